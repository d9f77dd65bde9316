using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.DI;

/// <summary>
/// What the container does to a class, worked out once per class and kept for the process: its
/// [Inject] fields, properties and methods in order (base classes first, each class's fields, then
/// properties, then methods), and the constructor it makes it with. A scene of a thousand
/// components of forty classes then reads the classes' members forty times, not a thousand.
/// </summary>
internal sealed class InjectPlan
{
    public readonly MemberInfo Member;
    public readonly bool Optional;
    /// <summary>A method's parameter types; null for fields and properties.</summary>
    public readonly Type[]? Parameters;

    InjectPlan(MemberInfo member, bool optional, Type[]? parameters) { Member = member; Optional = optional; Parameters = parameters; }

    public sealed record Ctor(ConstructorInfo Constructor, Type[] Parameters);

    static readonly ConcurrentDictionary<Type, InjectPlan[]> s_steps = new();
    static readonly ConcurrentDictionary<Type, Ctor?> s_ctors = new();

    public static InjectPlan[] Of(Type type) => s_steps.GetOrAdd(type, Build);

    public static Ctor? ConstructorOf(Type type) => s_ctors.GetOrAdd(type, static t =>
    {
        var ctors = t.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var ctor = ctors.FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute), inherit: false))
                   ?? ctors.Where(c => c.IsPublic).OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
        return ctor == null ? null : new Ctor(ctor, Array.ConvertAll(ctor.GetParameters(), p => p.ParameterType));
    });

    static InjectPlan[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var steps = new List<InjectPlan>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a) steps.Add(new InjectPlan(f, a.Optional, null));
            foreach (var p in t.GetProperties(flags))
                if (p.CanWrite && p.GetCustomAttribute<InjectAttribute>() is { } a) steps.Add(new InjectPlan(p, a.Optional, null));
            foreach (var m in t.GetMethods(flags))
                if (m.GetCustomAttribute<InjectAttribute>() is { } a)
                    steps.Add(new InjectPlan(m, a.Optional, Array.ConvertAll(m.GetParameters(), p => p.ParameterType)));
        }
        return steps.ToArray();
    }
}
