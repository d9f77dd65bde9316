namespace Engine.DI;

public sealed class DiException : Exception
{
    public DiException(string message) : base(message) { }
}
