namespace Engine.Content;

/// <summary>A resource path that cannot be used: empty, holding a NUL, leaving the content folder (through "..", a rooted path or a link) or not resolvable. The store logs it and loads nothing.</summary>
public sealed class ResourcePathException : Exception
{
    /// <summary>Makes the exception with a message naming the refused path.</summary>
    public ResourcePathException(string message) : base(message) { }
}
