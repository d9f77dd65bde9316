using System.Reflection;

namespace Engine.DI;

/// <summary>Marks a field, constructor or method (such as Construct) the container fills.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    public bool Optional { get; init; }
}

/// <summary>A single instance that wants a step after every registration exists and the services made at start are made.</summary>
public interface IInitializable
{
    void Initialize();
}

public interface IInstaller
{
    void InstallBindings(DiContainer container);
}

/// <summary>Scene component that registers services when the scene starts.</summary>
public abstract class SceneInstaller : Component, IInstaller
{
    [NonSerialized] public DiContainer? Container;
    public abstract void InstallBindings(DiContainer container);
}

public sealed class DiException : Exception
{
    public DiException(string message) : base(message) { }
}

/// <summary>
/// Single-instance dependency container. Registrations name their contracts and how the instance
/// is made: from an existing object, a plain new object (constructor injection), a new component on
/// a new scene object, or the component of a new copy of a template. Instances made "at start"
/// (<see cref="BindingBuilder.NonLazy"/>) are made by <see cref="ResolveNonLazy"/> in registration order;
/// the others on first request. After making an object the container fills its [Inject] fields and
/// calls its [Inject] methods. It fails loudly on duplicates, missing registrations and cycles.
/// </summary>
public sealed class DiContainer
{
    readonly Dictionary<Type, Binding> _byContract = new();
    readonly List<Binding> _bindings = new();
    readonly Stack<Type> _resolving = new();
    readonly HashSet<object> _injected = new(ReferenceEqualityComparer.Instance);
    readonly List<IInitializable> _initialized = new();

    public DiContainer()
    {
        Bind<DiContainer>().FromInstance(this);
    }

    /// <summary>Scene that receives objects made from components and templates.</summary>
    public Scene? Scene { get; set; }

    public BindingBuilder Bind<T>() => Bind(typeof(T));
    public BindingBuilder Bind(params Type[] contracts) => new(this, contracts, contracts.Length == 1 ? contracts[0] : null);

    public BindingBuilder BindInterfacesTo<T>() => new(this, typeof(T).GetInterfaces(), typeof(T), concreteIsFinal: true);

    public BindingBuilder BindInterfacesAndSelfTo<T>() => new(this, typeof(T).GetInterfaces().Prepend(typeof(T)).ToArray(), typeof(T), concreteIsFinal: true);

    readonly List<BindingBuilder> _pendingConflicts = new();

    readonly Dictionary<Type, List<Binding>> _ambiguous = new();

    /// <summary>
    /// The registration already holding one of the contracts of <paramref name="b"/>, if that is a fault.
    /// Interfaces that come with a class-wide registration (BindInterfacesTo: IInitializable, IDisposable,
    /// shared roles) may be held by several classes; only a request for such an interface alone is refused.
    /// </summary>
    internal Binding? ConflictOf(Binding b)
    {
        foreach (var c in b.Contracts)
            if (_byContract.TryGetValue(c, out var existing) && !MayShare(c, existing, b)) return existing;
        return null;
    }

    static bool MayShare(Type contract, Binding a, Binding b) =>
        contract.IsInterface && (a.Wide && a.Concrete != contract || b.Wide && b.Concrete != contract);

    internal void Register(Binding b)
    {
        foreach (var c in b.Contracts)
        {
            if (_byContract.TryGetValue(c, out var existing))
            {
                if (!_ambiguous.TryGetValue(c, out var holders)) _ambiguous[c] = holders = new List<Binding> { existing };
                holders.Add(b);
            }
            else _byContract[c] = b;
        }
        _bindings.Add(b);
    }

    // A duplicate seen at Bind<I>() is reported by the next step of its chain (when the second class is known);
    // a chain left at Bind<I>() is reported by the next resolve.
    internal void NotePendingConflict(BindingBuilder b) => _pendingConflicts.Add(b);
    internal void ForgetPendingConflict(BindingBuilder b) => _pendingConflicts.Remove(b);

    void ThrowIfConflicts()
    {
        if (_pendingConflicts.Count > 0) _pendingConflicts[0].ThrowConflict();
    }

    public bool HasBinding<T>() => _byContract.ContainsKey(typeof(T));

    /// <summary>True once the single instance behind the contract exists.</summary>
    public bool IsMade<T>() => _byContract.TryGetValue(typeof(T), out var b) && b.Instance != null;

    public T Resolve<T>() => (T)Resolve(typeof(T), null);

    public T? TryResolve<T>() where T : class => _byContract.ContainsKey(typeof(T)) ? (T)Resolve(typeof(T), null) : null;

    public object Resolve(Type contract, Type? requester)
    {
        ThrowIfConflicts();
        if (_ambiguous.TryGetValue(contract, out var holders))
            throw new DiException($"{(requester == null ? "" : requester.Name + " needs " + contract.Name + ", but ")}{contract.Name} is offered by {string.Join(" and by ", holders.Select(h => h.Concrete?.Name ?? "?"))}; ask for one of them by its class.");
        if (!_byContract.TryGetValue(contract, out var b))
            throw new DiException(requester == null
                ? $"Nothing is registered for {contract.Name}."
                : $"{requester.Name} needs {contract.Name}, but nothing is registered for it.");
        return Make(b);
    }

    object Make(Binding b)
    {
        if (b.Instance != null)
        {
            // a given instance gets its injections too, once, the first time it is handed out
            if (b.Kind == BindingKind.Instance && b.Instance != this && !_injected.Contains(b.Instance)) Inject(b.Instance);
            return b.Instance;
        }
        var concrete = b.Concrete ?? throw new DiException($"Registration of {string.Join(", ", b.Contracts.Select(c => c.Name))} says nothing about what to make.");
        if (_resolving.Contains(concrete))
            throw new DiException($"Circular dependency: {string.Join(" -> ", _resolving.Reverse().Select(t => t.Name))} -> {concrete.Name}.");
        _resolving.Push(concrete);
        try
        {
            object made = b.Kind switch
            {
                BindingKind.Instance => b.Instance!,
                BindingKind.New => Construct(concrete),
                BindingKind.NewComponentOnNewObject => MakeComponentOnNewObject(concrete),
                BindingKind.ComponentInNewCopy => MakeFromTemplate(concrete, b.Template!),
                _ => throw new DiException("Unknown registration kind."),
            };
            b.Instance = made;
            if (b.Kind == BindingKind.New) Inject(made);
            // made on first request after the start-up initialization: its own step runs now, once
            if (_initializedAll && made is IInitializable late && !_initialized.Contains(late))
            {
                _initialized.Add(late);
                late.Initialize();
            }
            return made;
        }
        finally { _resolving.Pop(); }
    }

    object Construct(Type concrete)
    {
        var ctors = concrete.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var ctor = ctors.FirstOrDefault(c => c.GetCustomAttribute<InjectAttribute>() != null)
                   ?? ctors.Where(c => c.IsPublic).OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
                   ?? throw new DiException($"{concrete.Name} has no public constructor.");
        var args = ctor.GetParameters().Select(p => Resolve(p.ParameterType, concrete)).ToArray();
        return ctor.Invoke(args);
    }

    object MakeComponentOnNewObject(Type concrete)
    {
        var obj = new SceneObject(concrete.Name);
        obj.SetActiveSilently(false);
        var c = obj.AddComponent(concrete);
        (Scene ?? EngineHost.Current.Scene).Add(obj);
        Inject(c);
        obj.SetActive(true);
        return c;
    }

    object MakeFromTemplate(Type concrete, SceneObject template)
    {
        Component? found = null;
        TemplateCopier.Instantiate(template, null, false, copy =>
        {
            foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true)) Inject(c);
            found = copy.GetComponentsInChildren<Component>(includeInactive: true).FirstOrDefault(concrete.IsInstanceOfType);
        });
        return found ?? throw new DiException($"The template '{template.name}' has no {concrete.Name} component.");
    }

    /// <summary>Fills [Inject] fields and calls [Inject] methods, base classes first. Each object once.</summary>
    public void Inject(object target)
    {
        if (!_injected.Add(target)) return;
        var chain = new List<Type>();
        for (var t = target.GetType(); t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                var a = f.GetCustomAttribute<InjectAttribute>();
                if (a == null) continue;
                if (a.Optional && !_byContract.ContainsKey(f.FieldType)) continue;
                f.SetValue(target, Resolve(f.FieldType, target.GetType()));
            }
            foreach (var p in t.GetProperties(flags))
            {
                var a = p.GetCustomAttribute<InjectAttribute>();
                if (a == null || !p.CanWrite) continue;
                if (a.Optional && !_byContract.ContainsKey(p.PropertyType)) continue;
                p.SetValue(target, Resolve(p.PropertyType, target.GetType()));
            }
            foreach (var m in t.GetMethods(flags))
            {
                var a = m.GetCustomAttribute<InjectAttribute>();
                if (a == null) continue;
                var args = m.GetParameters().Select(p => Resolve(p.ParameterType, target.GetType())).ToArray();
                try { m.Invoke(target, args); }
                catch (TargetInvocationException ex) when (ex.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                }
            }
        }
    }

    /// <summary>Makes every registration marked as made at start, in registration order.</summary>
    public void ResolveNonLazy()
    {
        ThrowIfConflicts();
        foreach (var b in _bindings.ToArray())
            if (b.NonLazy) Make(b);
    }

    /// <summary>Calls Initialize once on every made single instance that wants it, in registration order.</summary>
    public void InitializeAll()
    {
        ThrowIfConflicts();
        _initializedAll = true;
        foreach (var b in _bindings.ToArray())
        {
            if (b.Instance is IInitializable i && !_initialized.Contains(i))
            {
                if (b.Kind == BindingKind.Instance && b.Instance != this && !_injected.Contains(b.Instance)) Inject(b.Instance);
                _initialized.Add(i);
                i.Initialize();
            }
        }
    }

    bool _initializedAll;

    /// <summary>Injects every component of the scene that asks for it.</summary>
    public void InjectScene(Scene scene)
    {
        foreach (var c in scene.FindComponents<Component>(includeInactive: true)) Inject(c);
    }

    /// <summary>
    /// Copies an object template under <paramref name="parent"/> with every component of the copy
    /// injected before it wakes (panels and other templates made at run time get their services).
    /// </summary>
    public SceneObject InstantiatePrefab(SceneObject template, Transform? parent)
    {
        return TemplateCopier.Instantiate(template, parent, false, copy =>
        {
            foreach (var c in copy.GetComponentsInChildren<Component>(includeInactive: true)) Inject(c);
        });
    }

    /// <summary>Makes a plain object of a type that need not be registered, with constructor and [Inject] injection.</summary>
    public T Instantiate<T>()
    {
        var o = Construct(typeof(T));
        Inject(o);
        return (T)o;
    }
}

public enum BindingKind { Instance, New, NewComponentOnNewObject, ComponentInNewCopy }

public sealed class Binding
{
    internal Binding(Type[] contracts, Type? concrete) { Contracts = contracts; Concrete = concrete; }
    public Type[] Contracts { get; }
    public Type? Concrete { get; internal set; }
    /// <summary>Made by BindInterfacesTo / BindInterfacesAndSelfTo: its interfaces may be shared with other classes.</summary>
    public bool Wide { get; internal set; }
    public BindingKind Kind { get; internal set; } = BindingKind.New;
    public object? Instance { get; internal set; }
    public SceneObject? Template { get; internal set; }
    public bool NonLazy { get; internal set; }
}

/// <summary>Fluent registration: Bind&lt;I&gt;().To&lt;C&gt;().FromNew().AsSingle().NonLazy().</summary>
public sealed class BindingBuilder
{
    readonly DiContainer _container;
    readonly Binding _binding;
    bool _registered;

    Binding? _conflict;

    internal BindingBuilder(DiContainer container, Type[] contracts, Type? concrete, bool concreteIsFinal = false)
    {
        _container = container;
        _binding = new Binding(contracts, concrete) { Wide = concreteIsFinal };
        if (contracts.Length == 0) throw new DiException($"{concrete?.Name ?? "?"} has no interfaces to register.");
        _conflict = container.ConflictOf(_binding);
        if (_conflict == null) Commit();
        else if (concreteIsFinal) ThrowConflict();
        else container.NotePendingConflict(this);
    }

    void Commit()
    {
        if (_registered) return;
        _registered = true;
        _container.Register(_binding);
    }

    /// <summary>Reports a second registration of a contract, naming both classes.</summary>
    internal void ThrowConflict()
    {
        var existing = _conflict!;
        _container.ForgetPendingConflict(this);
        var contract = _binding.Contracts.First(c => existing.Contracts.Contains(c));
        throw new DiException($"{contract.Name} is registered twice: as {existing.Concrete?.Name ?? "?"} and as {_binding.Concrete?.Name ?? "?"}.");
    }

    void CheckConflict()
    {
        if (_conflict != null) ThrowConflict();
    }

    public BindingBuilder To<T>() => To(typeof(T));

    public BindingBuilder To(Type concrete)
    {
        foreach (var c in _binding.Contracts)
            if (!c.IsAssignableFrom(concrete)) throw new DiException($"{concrete.Name} does not implement {c.Name}.");
        _binding.Concrete = concrete;
        CheckConflict();
        return this;
    }

    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _binding.Kind = BindingKind.Instance;
        _binding.Instance = instance;
        if (_binding.Concrete == null || _binding.Concrete.IsInterface || _binding.Concrete.IsAbstract) _binding.Concrete = instance.GetType();
        CheckConflict();
        return this;
    }

    public BindingBuilder FromNew() { CheckConflict(); _binding.Kind = BindingKind.New; return this; }

    public BindingBuilder FromNewComponentOnNewSceneObject() { CheckConflict(); _binding.Kind = BindingKind.NewComponentOnNewObject; return this; }

    public BindingBuilder FromComponentInNewCopy(SceneObject template)
    {
        CheckConflict();
        _binding.Kind = BindingKind.ComponentInNewCopy;
        _binding.Template = template ?? throw new DiException($"No template given for {_binding.Concrete?.Name}.");
        return this;
    }

    public BindingBuilder AsSingle() { CheckConflict(); return this; }

    /// <summary>Made at start (by ResolveNonLazy) rather than on first request.</summary>
    public BindingBuilder NonLazy() { CheckConflict(); _binding.NonLazy = true; return this; }

    public BindingBuilder Lazy() { CheckConflict(); _binding.NonLazy = false; return this; }
}
