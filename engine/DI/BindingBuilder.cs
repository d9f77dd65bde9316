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
