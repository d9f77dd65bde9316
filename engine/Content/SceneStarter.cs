using Engine.DI;

namespace Engine.Content;

/// <summary>
/// Starts a scene the way system code expects: the installers found in the scene register their
/// services, the services marked as made at start are made, every scene component gets its
/// injections, the initialization steps run, and only then do the scene's objects enter the scene
/// (Awake, OnEnable; Start on the first frame).
/// </summary>
public static class SceneStarter
{
    /// <summary>Starts <paramref name="roots"/> in <paramref name="host"/>'s scene in that order and returns the filled container. Exceptions from installers or the container propagate; no object has entered the scene then.</summary>
    public static DiContainer Start(EngineHost host, IReadOnlyList<SceneObject> roots)
    {
        using var starting = EngineHost.Enter(host);
        var container = new DiContainer { Scene = host.Scene };
        foreach (var r in roots)
            foreach (var installer in r.GetComponentsInChildren<SceneInstaller>(includeInactive: true))
            {
                installer.Container = container;
                installer.InstallBindings(container);
            }
        container.ResolveNonLazy();
        foreach (var r in roots)
            foreach (var c in r.GetComponentsInChildren<Component>(includeInactive: true))
                container.Inject(c);
        container.InitializeAll();
        foreach (var r in roots) host.Scene.Add(r);
        Container = container;
        return container;
    }

    /// <summary>Replaces the host's scene with the scene resource at <paramref name="path"/> and starts it.</summary>
    public static DiContainer LoadAndStart(EngineHost host, string path)
    {
        using var starting = EngineHost.Enter(host);
        var roots = SceneLoader.LoadSceneResource(path, host.Resources);
        host.NewScene(path);
        return Start(host, roots);
    }

    static readonly HostSlot<DiContainer?> s_containerSlot = new();

    /// <summary>Container of the scene the current host started last (for tools and tests).</summary>
    public static DiContainer? Container { get => s_containerSlot.Value; set => s_containerSlot.Value = value; }
}
