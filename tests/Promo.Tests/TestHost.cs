using Engine;
using Engine.Services;

namespace Promo.Tests;

/// <summary>A headless host on a stepped clock; disposed at the end of each test.</summary>
static class TestHost
{
    public static EngineHost Make(string language = "en-US", int width = 1080, int height = 1920, Rect? safeArea = null, double step = 1.0 / 60)
    {
        var device = new DeviceInfo { language = language, screenWidth = width, screenHeight = height, safeAreaOverride = safeArea };
        return new EngineHost(new HostOptions { Device = device, FixedStep = step });
    }

    public static SceneObject Add(this EngineHost host, string name) => host.Scene.CreateObject(name);
}
