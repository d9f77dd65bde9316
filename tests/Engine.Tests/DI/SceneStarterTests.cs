/*
 * Loads a whole scene and checks the order of its start: bindings are installed, eager services
 * made and initialized, and only then do injected components wake. The installer and the
 * components report to the shared Journal.
 */
using Engine.DI;
using Engine.Tests.Support;

namespace Engine.Tests.DI;

public sealed class TestInstaller : SceneInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        Journal.Add("install");
        container.Bind<IGreeter>().To<Greeter>().AsSingle();
        container.BindInterfacesAndSelfTo<First>().AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<Later>().AsSingle();
    }
}

public sealed class SceneStarterTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_scene_starts_with_installers_then_services_then_injection_then_initialization_then_awake()
    {
        _t.LoadScene("scenes/di");
        // Later is bound as well but not eager, so it must be missing from this list.
        Assert.Equal(new[] { "install", "made First", "init First", "Consumer awake, injected: True" }, Journal.Lines);
        var consumer = SceneObject.Find("Consumer")!.GetComponent<Injected>()!;
        Assert.Same(Engine.Content.SceneStarter.Container!.Resolve<IGreeter>(), consumer.greeter);
        Assert.False(Engine.Content.SceneStarter.Container.IsMade<Later>());
    }
}
