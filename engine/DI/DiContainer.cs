using System.Reflection;

namespace Engine.DI;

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

    /// <summary>An empty container that already resolves itself as <see cref="DiContainer"/>.</summary>
    public DiContainer()
    {
        Bind<DiContainer>().FromInstance(this);
    }

    /// <summary>Scene that receives objects made from components and templates.</summary>
    public Scene? Scene { get; set; }

    /// <summary>Starts a registration for the contract <typeparamref name="T"/>; without <c>To</c>, the class made is <typeparamref name="T"/> itself.</summary>
    public BindingBuilder Bind<T>() => Bind(typeof(T));
    /// <summary>Starts one registration shared by several contracts; with more than one, name the class with <c>To</c> or give an instance.</summary>
    public BindingBuilder Bind(params Type[] contracts) => new(this, contracts, contracts.Length == 1 ? contracts[0] : null);

    /// <summary>Registers <typeparamref name="T"/> under every interface it implements (not under its own class). Throws <see cref="DiException"/> if it has none.</summary>
    public BindingBuilder BindInterfacesTo<T>() => new(this, typeof(T).GetInterfaces(), typeof(T), concreteIsFinal: true);

    /// <summary>Registers <typeparamref name="T"/> under its own class and every interface it implements.</summary>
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

    /// <summary>True if something is registered for <typeparamref name="T"/>; the instance need not be made yet.</summary>
    public bool HasBinding<T>() => _byContract.ContainsKey(typeof(T));

    /// <summary>True once the single instance behind the contract exists.</summary>
    public bool IsMade<T>() => _byContract.TryGetValue(typeof(T), out var b) && b.Instance != null;

    /// <summary>The single instance for <typeparamref name="T"/>, made now if needed. Throws <see cref="DiException"/> if nothing or more than one class offers it, or on a cycle.</summary>
    public T Resolve<T>() => (T)Resolve(typeof(T), null);

    /// <summary>Like <see cref="Resolve{T}"/>, but null when nothing is registered for <typeparamref name="T"/>.</summary>
    public T? TryResolve<T>() where T : class => _byContract.ContainsKey(typeof(T)) ? (T)Resolve(typeof(T), null) : null;

    /// <summary>The single instance for <paramref name="contract"/>; <paramref name="requester"/> (may be null) is the class that asked, named in the error when the contract is missing.</summary>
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
        var plan = InjectPlan.ConstructorOf(concrete) ?? throw new DiException($"{concrete.Name} has no public constructor.");
        var args = new object[plan.Parameters.Length];
        for (int i = 0; i < args.Length; i++) args[i] = Resolve(plan.Parameters[i], concrete);
        return plan.Constructor.Invoke(args);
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
        var type = target.GetType();
        foreach (var step in InjectPlan.Of(type))
        {
            switch (step.Member)
            {
                case FieldInfo f:
                    if (step.Optional && !_byContract.ContainsKey(f.FieldType)) continue;
                    f.SetValue(target, Resolve(f.FieldType, type));
                    break;
                case PropertyInfo p:
                    if (step.Optional && !_byContract.ContainsKey(p.PropertyType)) continue;
                    p.SetValue(target, Resolve(p.PropertyType, type));
                    break;
                case MethodInfo m:
                    var args = new object[step.Parameters!.Length];
                    for (int i = 0; i < args.Length; i++) args[i] = Resolve(step.Parameters[i], type);
                    try { m.Invoke(target, args); }
                    catch (TargetInvocationException ex) when (ex.InnerException != null)
                    {
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                    }
                    break;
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
