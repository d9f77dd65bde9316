using System.Numerics;
using Engine;
using Engine.UI;
using Sdks.Sim;

namespace Sdks.Tests;

/// <summary>A headless phone-sized host with an event system and the stand-ins' hub on the given settings.</summary>
public sealed class SimTestHost : IDisposable
{
    public readonly EngineHost host;
    public readonly SimHub hub;

    public SimTestHost(SimSettings? settings = null, int width = 720, int height = 1280, string? dataDir = null, string language = "en-US", Engine.Platform.IRenderBackend? renderer = null)
    {
        host = new EngineHost(HeadlessHost.Options(width: width, height: height, language: language, dataDir: dataDir, renderer: renderer)).EnterUntilDisposed();
        host.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        hub = SimHub.For(host);
        hub.Settings = settings ?? new SimSettings();
    }

    public static SimSettings Yaml(string text) => SimSettings.Parse(text, "test.yaml", json: false);

    public void Frames(int n = 1) => host.RunFrames(n);
    public void Seconds(double s) => host.RunSeconds(s);

    /// <summary>
    /// Press and release are queued for separate frames, so a tap advances the host by two steps
    /// and the interface sees the button held in between.
    /// </summary>
    public void Tap(Vector2 p)
    {
        host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); });
        host.Step();
        host.Input.Enqueue(s => { s.SetMousePosition(p); s.ReleaseMouse(0); });
        host.Step();
    }

    /// <summary>
    /// Falls back to the recursive search when the scene's own lookup finds nothing, and fails the
    /// test if the object has no screen position.
    /// </summary>
    public void Tap(string name)
    {
        var o = host.Scene.Find(name) ?? FindDeep(name) ?? throw new InvalidOperationException("no object " + name);
        Assert.True(UiLocator.TryGetScreenCenter(o, out var p), name + " is not on screen");
        Tap(p);
    }

    public SceneObject? FindDeep(string name)
    {
        foreach (var r in host.Scene.roots)
        {
            var t = FindIn(r, name);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>
    /// Depth-first, parent before children; an inactive object with the right name is passed over
    /// and the search goes on.
    /// </summary>
    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.name == name && o.activeInHierarchy) return o;
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var f = FindIn(o.transform.GetChild(i).sceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Uses two opposite corners: bottom-left (0, 1180) and top-right (720, 1280) give x 0, y 1180,
    /// width 720, height 100.
    /// </summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    public void Dispose() => host.Dispose();
}
