namespace Engine.DI;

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

    /// <summary>Sets the class the container makes for the bound contracts. Throws <see cref="DiException"/> if it does not implement every contract.</summary>
    public BindingBuilder To<T>() => To(typeof(T));

    /// <summary>Sets the class the container makes for the bound contracts. Throws <see cref="DiException"/> if it does not implement every contract.</summary>
    public BindingBuilder To(Type concrete)
    {
        foreach (var c in _binding.Contracts)
            if (!c.IsAssignableFrom(concrete)) throw new DiException($"{concrete.Name} does not implement {c.Name}.");
        _binding.Concrete = concrete;
        CheckConflict();
        return this;
    }

    /// <summary>Hands out this existing object; it gets its [Inject] fields and methods once, the first time it is handed out. Null is refused.</summary>
    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _binding.Kind = BindingKind.Instance;
        _binding.Instance = instance;
        if (_binding.Concrete == null || _binding.Concrete.IsInterface || _binding.Concrete.IsAbstract) _binding.Concrete = instance.GetType();
        CheckConflict();
        return this;
    }

    /// <summary>Makes a plain object through its public constructor, whose parameters are resolved from the container.</summary>
    public BindingBuilder FromNew() { CheckConflict(); _binding.Kind = BindingKind.New; return this; }

    /// <summary>Makes the component on a new scene object (named after the class) added to <see cref="DiContainer.Scene"/>, or the running scene when that is null.</summary>
    public BindingBuilder FromNewComponentOnNewSceneObject() { CheckConflict(); _binding.Kind = BindingKind.NewComponentOnNewObject; return this; }

    /// <summary>Copies <paramref name="template"/> into the scene and hands out the first component of the bound class in the copy; every component of the copy is injected.</summary>
    public BindingBuilder FromComponentInNewCopy(SceneObject template)
    {
        CheckConflict();
        _binding.Kind = BindingKind.ComponentInNewCopy;
        _binding.Template = template ?? throw new DiException($"No template given for {_binding.Concrete?.Name}.");
        return this;
    }

    /// <summary>Every registration holds one instance; this only states it and reports a duplicate registration seen earlier in the chain.</summary>
    public BindingBuilder AsSingle() { CheckConflict(); return this; }

    /// <summary>Made at start (by ResolveNonLazy) rather than on first request.</summary>
    public BindingBuilder NonLazy() { CheckConflict(); _binding.NonLazy = true; return this; }

    /// <summary>Made on first request (the default), undoing <see cref="NonLazy"/>.</summary>
    public BindingBuilder Lazy() { CheckConflict(); _binding.NonLazy = false; return this; }
}
