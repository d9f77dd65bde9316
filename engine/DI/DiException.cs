namespace Engine.DI;

/// <summary>A registration or resolution the container refuses: a duplicate, a missing contract, a cycle, a class without a public constructor. The message names the classes involved.</summary>
public sealed class DiException : Exception
{
    /// <summary>Makes the exception with a message naming the classes involved.</summary>
    public DiException(string message) : base(message) { }
}
