using Engine;

namespace TestKit;

/// <summary>A headless host on a stepped clock; disposed at the end of each test.</summary>
internal static class TestHost
{
    public static EngineHost Make(string language = "en-US", int width = 1080, int height = 1920, Rect? safeArea = null, double step = 1.0 / 60) =>
        new EngineHost(HeadlessHost.Options(language: language, width: width, height: height, safeArea: safeArea, step: step)).EnterUntilDisposed();

    public static SceneObject Add(this EngineHost host, string name) => host.Scene.CreateObject(name);
}
