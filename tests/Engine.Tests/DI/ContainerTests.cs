/*
 * Tests the dependency container: refusing double registrations, naming what is missing or
 * circular, the order of making and initializing services, and injection into classes, given
 * instances and components. The small classes at the top are the subjects; several write to the
 * shared Journal, and the tests compare that log to prove order. At start-up, bindings come first,
 * then ResolveNonLazy makes the eager services, then InitializeAll initializes them. A service
 * first requested after that is made and initialized on the spot.
 */
using Engine.DI;
using Engine.Tests.Support;

namespace Engine.Tests.DI;

public interface IGreeter { }
/// <summary>
/// No class here implements it and no test registers it, so a need for it cannot be met.
/// </summary>
public interface IMissing { }
public sealed class Greeter : IGreeter { }
public sealed class OtherGreeter : IGreeter { }

public sealed class NeedsMissingByConstructor { public NeedsMissingByConstructor(IMissing m) { } }
/// <summary>
/// The field is private, so the container has to look beyond public members to notice the need.
/// </summary>
public sealed class NeedsMissingByField { [Inject] IMissing? _m = null; public IMissing? M => _m; }
public sealed class NeedsMissingByConstruct { [Inject] public void Construct(IMissing m) { } }

/// <summary>
/// A needs B, B needs C and C needs A, all through constructors, so none of the three can be made
/// first.
/// </summary>
public sealed class CycleA { public CycleA(CycleB b) { } }
public sealed class CycleB { public CycleB(CycleC c) { } }
public sealed class CycleC { public CycleC(CycleA a) { } }

/// <summary>Notes when it is made and initialized, in the journal.</summary>
public abstract class Noted : IInitializable
{
    /// <summary>
    /// GetType gives the concrete class even inside a base constructor, so the line reads "made
    /// First" and not "made Noted".
    /// </summary>
    protected Noted() => Journal.Add("made " + GetType().Name);
    /// <summary>
    /// Counts per object, which the journal cannot do, as its lines carry only the class name.
    /// </summary>
    public int initializations;
    public void Initialize() { initializations++; Journal.Add("init " + GetType().Name); }
}
public sealed class First : Noted { }
public sealed class Second : Noted { }
public sealed class Later : Noted { }

public class ServiceBase
{
    /// <summary>
    /// Declared in the base class and not public: it is filled only if the container also walks up
    /// the inheritance chain.
    /// </summary>
    [Inject] protected IGreeter? baseGreeter;
    public IGreeter? BaseGreeter => baseGreeter;
}
public sealed class Service : ServiceBase
{
    public IGreeter? constructed;
    public DiContainer? container;
    [Inject] public IGreeter? Property { get; set; }
    /// <summary>
    /// Also asks for the container itself, which the test never binds, so the container must offer
    /// itself.
    /// </summary>
    [Inject] public void Construct(IGreeter g, DiContainer c)
    {
        // fields (base class first) are filled before the method runs
        Journal.Add(BaseGreeter == g ? "construct after fields" : "construct before fields");
        constructed = g; container = c;
    }
}

/// <summary>Knows at Awake whether it was injected.</summary>
public class Injected : Component
{
    [Inject] public IGreeter? greeter;
    /// <summary>
    /// Logs the object's name together with the state of the field, so one line proves both who
    /// woke and whether injection came first.
    /// </summary>
    protected internal override void Awake() => Journal.Add($"{name} awake, injected: {greeter != null}");
}

/// <summary>Checks at Initialize that everything made at start exists.</summary>
public sealed class Checker : IInitializable
{
    readonly DiContainer _c;
    public Checker(DiContainer c) { _c = c; }
    /// <summary>
    /// Asks IsMade instead of resolving Second, because a resolve could make the service and so
    /// hide a wrong order.
    /// </summary>
    public void Initialize() => Journal.Add($"checker init, second made: {_c.IsMade<Second>()}");
}

public sealed class GivenInstance { [Inject] public IGreeter? greeter; }

public sealed class ContainerTests : IDisposable
{
    readonly TestHost _t = new();
    readonly DiContainer _c;

    /// <summary>
    /// Bindings that create scene objects put them into this scene, which is why tests look for
    /// them among its roots.
    /// </summary>
    public ContainerTests() { _c = new DiContainer { Scene = _t.Scene }; }
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The names pick a case in the switch below. A name without a case would register nothing,
    /// throw nothing and fail the test.
    /// </summary>
    public static TheoryData<string> Duplicates => new() { "bind-to", "instance-then-to", "self-twice" };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void A_second_registration_of_a_contract_is_refused_naming_both_classes(string how)
    {
        // Nothing is resolved inside the lambda, so the error has to come from the registration
        // calls themselves.
        var ex = Assert.Throws<DiException>(() =>
        {
            switch (how)
            {
                case "bind-to": _c.Bind<IGreeter>().To<Greeter>(); _c.Bind<IGreeter>().To<OtherGreeter>(); break;
                case "instance-then-to": _c.Bind<IGreeter>().FromInstance(new Greeter()); _c.Bind<IGreeter>().To<OtherGreeter>(); break;
                case "self-twice": _c.BindInterfacesAndSelfTo<Greeter>(); _c.BindInterfacesAndSelfTo<Greeter>(); break;
            }
        });
        // The same class is registered both times, so the message names Greeter on both sides and
        // the checks for OtherGreeter do not apply.
        if (how == "self-twice") { Assert.Contains("Greeter is registered twice: as Greeter and as Greeter", ex.Message); return; }
        Assert.Contains("IGreeter is registered twice", ex.Message);
        Assert.Contains("as Greeter", ex.Message);
        Assert.Contains("as OtherGreeter", ex.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Classes_registered_for_their_interfaces_may_share_one_but_asking_for_it_alone_names_both(bool firstExplicit)
    {
        if (firstExplicit) _c.Bind<IGreeter>().To<Greeter>().AsSingle();
        else _c.BindInterfacesAndSelfTo<Greeter>().AsSingle();
        // Unlike a second explicit Bind of IGreeter, this does not throw, although IGreeter now
        // has two candidates.
        _c.BindInterfacesAndSelfTo<OtherGreeter>().AsSingle();
        // every class stays reachable by its own name
        Assert.IsType<OtherGreeter>(_c.Resolve<OtherGreeter>());
        // The clash surfaces only when someone asks for the shared interface, where the container
        // would have to choose.
        var ex = Assert.Throws<DiException>(() => _c.Resolve<IGreeter>());
        Assert.Contains("IGreeter is offered by Greeter and by OtherGreeter", ex.Message);
    }

    [Fact]
    public void A_duplicate_left_unfinished_is_reported_by_the_next_resolve()
    {
        _c.Bind<Greeter>().AsSingle();
        // The binding stops here with no further call in the chain to check it, so the duplicate
        // is left for the next resolve to find. No service here is eager, and ResolveNonLazy must
        // still report it.
        _c.Bind<Greeter>();
        var ex = Assert.Throws<DiException>(() => _c.ResolveNonLazy());
        Assert.Contains("Greeter is registered twice", ex.Message);
    }

    [Theory]
    [InlineData(typeof(NeedsMissingByConstructor))]
    [InlineData(typeof(NeedsMissingByField))]
    [InlineData(typeof(NeedsMissingByConstruct))]
    public void A_missing_dependency_names_the_class_that_needs_it_and_what_is_missing(Type needy)
    {
        _c.Bind(needy).AsSingle();
        var ex = Assert.Throws<DiException>(() => _c.Resolve(needy, null));
        Assert.Contains($"{needy.Name} needs IMissing", ex.Message);
        // A direct request has no class in need of it, so the message states only what is not
        // registered.
        Assert.Contains("Nothing is registered for IMissing", Assert.Throws<DiException>(() => _c.Resolve<IMissing>()).Message);
    }

    [Fact]
    public void A_constructor_cycle_is_reported_with_its_path()
    {
        _c.Bind<CycleA>().AsSingle();
        _c.Bind<CycleB>().AsSingle();
        _c.Bind<CycleC>().AsSingle();
        // The path starts at the class asked for, not the first one registered, and ends when that
        // class comes up again.
        var ex = Assert.Throws<DiException>(() => _c.Resolve<CycleB>());
        Assert.Contains("Circular dependency: CycleB -> CycleC -> CycleA -> CycleB", ex.Message);
    }

    [Fact]
    public void Services_made_at_start_are_made_in_registration_order_and_the_others_on_first_request()
    {
        _c.BindInterfacesAndSelfTo<First>().AsSingle().NonLazy();
        // Registered between the two eager services, so a container that made it too early would
        // show it in the middle of the log.
        _c.BindInterfacesAndSelfTo<Later>().AsSingle();
        _c.BindInterfacesAndSelfTo<Second>().AsSingle().NonLazy();
        Assert.Empty(Journal.Lines); // registering makes nothing

        _c.ResolveNonLazy();
        Assert.Equal(new[] { "made First", "made Second" }, Journal.Lines);
        Assert.False(_c.IsMade<Later>());

        _c.InitializeAll();
        // The repeat must add no lines: services already initialized are passed over.
        _c.InitializeAll();
        Assert.Equal(new[] { "made First", "made Second", "init First", "init Second" }, Journal.Lines);

        // First request for Later, after start-up is over. The second request below returns the
        // same object and logs nothing more.
        var later = _c.Resolve<Later>();
        Assert.Same(later, _c.Resolve<Later>());
        // made after start-up: initialized once, at once
        Assert.Equal(new[] { "made First", "made Second", "init First", "init Second", "made Later", "init Later" }, Journal.Lines);
        Assert.Equal(1, later.initializations);
    }

    [Fact]
    public void Initialization_runs_after_every_service_made_at_start_exists()
    {
        // Registered ahead of Second and so made ahead of it. If Initialize ran straight after
        // each service was made, Second would not exist yet and the line would say False.
        _c.BindInterfacesAndSelfTo<Checker>().AsSingle().NonLazy();
        _c.BindInterfacesAndSelfTo<Second>().AsSingle().NonLazy();
        _c.ResolveNonLazy();
        _c.InitializeAll();
        Assert.Equal("checker init, second made: True", Journal.Lines.First(l => l.StartsWith("checker")));
    }

    [Fact]
    public void Fields_properties_and_the_Construct_method_are_injected_base_class_first()
    {
        _c.Bind<IGreeter>().To<Greeter>().AsSingle();
        _c.Bind<Service>().AsSingle();
        var s = _c.Resolve<Service>();
        // Bound as single, so this is the very object the service was given, and identity can be
        // checked on all the injected members.
        var g = _c.Resolve<IGreeter>();
        Assert.Same(g, s.BaseGreeter);
        Assert.Same(g, s.Property);
        Assert.Same(g, s.constructed);
        Assert.Same(_c, s.container);
        Assert.Equal(new[] { "construct after fields" }, Journal.Lines);

        // A second injection would run Construct again and add a line to the journal.
        _c.Inject(s); // each object once
        Assert.Single(Journal.Lines);
    }

    [Fact]
    public void A_given_instance_gets_its_injections_when_first_handed_out()
    {
        _c.Bind<IGreeter>().To<Greeter>().AsSingle();
        // Made by the test, so its greeter stays null until the container hands the object out and
        // fills it.
        var given = new GivenInstance();
        _c.Bind<GivenInstance>().FromInstance(given);
        Assert.Same(given, _c.Resolve<GivenInstance>());
        Assert.Same(_c.Resolve<IGreeter>(), given.greeter);
    }

    [Fact]
    public void A_new_component_on_a_new_object_is_injected_before_it_wakes()
    {
        _c.Bind<IGreeter>().To<Greeter>().AsSingle();
        _c.Bind<Injected>().FromNewComponentOnNewSceneObject().AsSingle();
        var comp = _c.Resolve<Injected>();
        // No name was given, and the log shows that the new object is called after its component
        // class.
        Assert.Equal(new[] { "Injected awake, injected: True" }, Journal.Lines);
        Assert.Contains(comp.sceneObject, _t.Scene.roots);
        Assert.True(comp.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_component_of_a_new_template_copy_is_injected_before_any_part_of_the_copy_wakes()
    {
        var template = new SceneObject("tpl");
        template.AddComponent<Injected>();
        // Carries the same component one level down. The binding returns only the one on the
        // copy's root, but this one must be injected before waking too.
        var child = new SceneObject("inner");
        child.AddComponent<Injected>();
        child.transform.SetParent(template.transform);
        _c.Bind<IGreeter>().To<Greeter>().AsSingle();
        _c.Bind<Injected>().FromComponentInNewCopy(template).AsSingle().NonLazy();

        _c.ResolveNonLazy();
        // The parent wakes before its child, and the template, which is in no scene, adds no
        // lines.
        Assert.Equal(new[] { "tpl awake, injected: True", "inner awake, injected: True" }, Journal.Lines);
        var made = _c.Resolve<Injected>();
        Assert.NotSame(template, made.sceneObject);
        Assert.Contains(made.sceneObject, _t.Scene.roots);
        Assert.Null(template.GetComponent<Injected>()!.greeter); // the template itself is untouched
        Assert.Null(template.scene);
    }
}
