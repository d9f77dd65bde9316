namespace Engine.Content;

public sealed class ResourcePathException : Exception
{
    public ResourcePathException(string message) : base(message) { }
}
