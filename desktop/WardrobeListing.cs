using Engine.Content;

namespace DressUp.Desktop;

/// <summary>
/// "--wardrobe": every character's wardrobe from the game scene, one item a line (character, group,
/// saved id, locked or open, tab-separated), for people who make content and for checks.
/// The scene is read but not started: no ads, no window, no data written.
/// </summary>
public static class WardrobeListing
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        ComponentAssemblies.EnsureLoaded();
        var store = new ResourceStore(ContentLocator.Find());
        var scene = options.Scene ?? DesktopApp.DefaultScene(store);
        List<Engine.SceneObject> roots;
        try { roots = SceneLoader.LoadSceneResource(scene, store); }
        catch (SceneLoadException ex)
        {
            stderr.WriteLine("DressUp: " + ex.Message);
            return DesktopApp.ExitFailed;
        }
        var game = roots.SelectMany(r => r.GetComponentsInChildren<GameDressUp>(includeInactive: true)).FirstOrDefault();
        if (game == null)
        {
            stderr.WriteLine($"DressUp: --wardrobe: {scene} has no dress-up controller");
            return DesktopApp.ExitFailed;
        }
        foreach (var e in WardrobeCatalog.Entries(game)) stdout.WriteLine(WardrobeCatalog.Line(e));
        return DesktopApp.ExitOk;
    }
}
