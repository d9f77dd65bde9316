using Engine.Content;

namespace Engine.Tests.Support;

/// <summary>A headless host on the stepped clock over a fixture content folder, with its own data folder.</summary>
public sealed class TestHost : IDisposable
{
    readonly TempDir _data = new();

    public TestHost(string? contentRoot = null, Engine.Platform.Backends? backends = null, Engine.Services.IPreferenceStore? prefs = null)
    {
        Journal.Clear();
        Host = new EngineHost(new HostOptions { ContentRoot = contentRoot ?? Fixtures.Content, DataDir = _data.Path, Backends = backends, Prefs = prefs });
    }

    public EngineHost Host { get; }
    public Scene Scene => Host.Scene;
    public ResourceStore Resources => Host.Resources;
    public IEnumerable<string> Errors => Host.LogCapture.Errors;

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(); }

    /// <summary>Loads a scene file of the fixture content into the host's scene and starts it.</summary>
    public List<SceneObject> LoadScene(string path)
    {
        var roots = SceneLoader.LoadSceneResource(path, Host.Resources);
        SceneStarter.Start(Host, roots);
        return roots;
    }

    public SceneObject Template(string path) => Host.Resources.LoadTemplate(path) ?? throw new InvalidOperationException("no template " + path);

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}

public static class Fixtures
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");
}
