/*
 * Holds one registration: BindingBuilder fills it in step by step, and DiContainer reads it to
 * choose how to make the object.
 */
namespace Engine.DI;

internal enum BindingKind { Instance, New, NewComponentOnNewObject, ComponentInNewCopy }

internal sealed class Binding
{
    internal Binding(Type[] contracts, Type? concrete) { Contracts = contracts; Concrete = concrete; }
    public Type[] Contracts { get; }
    public Type? Concrete { get; internal set; }
    /// <summary>Made by BindInterfacesTo / BindInterfacesAndSelfTo: its interfaces may be shared with other classes.</summary>
    public bool Wide { get; internal set; }
    public BindingKind Kind { get; internal set; } = BindingKind.New;
    /// <summary>
    /// Null until given or made; once set, DiContainer returns it instead of making another.
    /// </summary>
    public object? Instance { get; internal set; }
    public SceneObject? Template { get; internal set; }
    public bool NonLazy { get; internal set; }
}
