namespace Engine.DI;

/// <summary>Marks a field, constructor or method (such as Construct) the container fills.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true, a field or property is left as it is if nothing is registered for its type, instead of failing.</summary>
    public bool Optional { get; init; }
}
