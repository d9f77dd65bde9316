using Engine.Content;

namespace Engine.Tests.Support;

/// <summary>A headless host on the stepped clock over a fixture content folder, with its own data folder.</summary>
public sealed class TestHost : HeadlessHost
{
    public TestHost(string? contentRoot = null, Engine.Platform.Backends? backends = null, Engine.Services.IPreferenceStore? prefs = null)
        : base(Options(contentRoot: contentRoot ?? Fixtures.Content, backends: backends, prefs: prefs))
    {
        Journal.Clear();
    }

    public ResourceStore Resources => Host.Resources;

    /// <summary>Loads a scene file of the fixture content into the host's scene and starts it.</summary>
    public List<SceneObject> LoadScene(string path)
    {
        var roots = SceneLoader.LoadSceneResource(path, Host.Resources);
        SceneStarter.Start(Host, roots);
        return roots;
    }

    public SceneObject Template(string path) => Host.Resources.LoadTemplate(path) ?? throw new InvalidOperationException("no template " + path);
}

public static class Fixtures
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");
}
