/// <summary>Filled from the companion component(s) of its type on the same object, when the class requires that type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutoLinkAttribute : Attribute { }

/// <summary>An empty text or array is fine here.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeEmptyAttribute : Attribute { }

/// <summary>Missing array elements are fine here.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanHaveNullElementsAttribute : Attribute { }

/// <summary>A negative number is fine here.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeNegativeAttribute : Attribute { }

/// <summary>For components created while the game runs: no validation at creation.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CanBeAddedInRuntimeAttribute : Attribute { }
