using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;
using TestAds.Core;
using Tovi_common.AdsService;

namespace TestKit;

/// <summary>
/// The real play scene, from the content folder and started by its own composition root (the
/// scene's installer), on a headless host. A test swaps parts through its own host only: an ads
/// service in place of the framework's, or the adapter set the ads service starts with.
/// </summary>
public class PlaySceneHost : HeadlessHost
{
    public const string ScenePath = "scenes/Play";

    /// <param name="ads">Registered in place of the framework's ads service (no network is made).</param>
    /// <param name="adapters">Makes the adapter set the ads service starts with from the one the build carries.</param>
    /// <param name="prepare">Runs on the new host before the scene loads (the stand-ins' settings of this host, say).</param>
    /// <param name="frames">Frames played once the scene has started.</param>
    internal PlaySceneHost(HostOptions options, IAdsService? ads = null,
        Func<IReadOnlyList<IAdsImplementation>, IEnumerable<IAdsImplementation>>? adapters = null, Action<EngineHost>? prepare = null, int frames = 0)
        : base(options)
    {
        prepare?.Invoke(Host);
        // Scene files name components; the loader only sees assemblies already loaded.
        _ = typeof(GameDressUp).Assembly;
        var roots = SceneLoader.LoadSceneResource(ScenePath, Host.Resources);
        Host.NewScene(ScenePath);
        var installers = roots.SelectMany(r => r.GetComponentsInChildren<BootStrapInstaller>(includeInactive: true)).ToList();
        // Nothing is patched: a scene without the framework's installer has no ads and fails here.
        Assert.NotEmpty(installers);
        foreach (var installer in installers)
        {
            installer.AdsServiceInPlace = ads;
            installer.SwapAdapters = adapters;
        }
        SceneStarter.Start(Host, roots);
        Host.RunFrames(frames);
    }

    public SceneObject Find(string name) => Host.Scene.Find(name) ?? throw new InvalidOperationException("No object named " + name);

    public Vector2 ScreenCenterOf(string name) => ScreenCenterOf(Find(name));

    public static Vector2 ScreenCenterOf(SceneObject o)
    {
        Assert.True(UiLocator.TryGetScreenCenter(o, out var p), o.name + " has no place on screen");
        return p;
    }

    /// <summary>Presses and releases the mouse over a named interface object, as a player would.</summary>
    public void Tap(string name)
    {
        Assert.True(Find(name).activeInHierarchy, name + " is not shown");
        Tap(Find(name));
    }

    public void Tap(SceneObject target) => TapAt(ScreenCenterOf(target));

    public void TapAt(Vector2 p) => Host.TapAt(p);
}
