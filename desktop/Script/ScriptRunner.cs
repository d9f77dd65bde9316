using System.Numerics;
using Engine;
using Engine.Input;

namespace DressUp.Desktop.Script;

/// <summary>
/// Plays a script against a running host. Pointer and key input go in through the host's input
/// queue, one frame per action (down in one frame, up in the next), as a real mouse's would.
/// </summary>
public sealed class ScriptRunner
{
    readonly EngineHost _host;
    readonly GameScript _script;
    readonly int? _frameLimit;
    long _framesRun;
    int _line;
    bool _ended;

    public ScriptRunner(EngineHost host, GameScript script, int? frameLimit = null)
    {
        _host = host; _script = script; _frameLimit = frameLimit;
    }

    /// <summary>Asked in order to find where a named object is on screen.</summary>
    public List<IScreenLocator> Locators { get; } = ScreenLocators.CreateDefault();

    /// <summary>Frames stepped by the script so far.</summary>
    public long FramesRun => _framesRun;

    /// <summary>Runs every step; throws <see cref="ScriptFailure"/> at the first that fails. Returns normally on quit, at the end, or when the window closes.</summary>
    public void Run()
    {
        foreach (var step in _script.Steps)
        {
            _line = step.Line;
            if (_host.QuitRequested) return;
            step.Run(this);
            if (_ended) return;
        }
    }

    internal EngineHost Host => _host;

    /// <summary>Ends the script after the current step.</summary>
    internal void End() => _ended = true;

    internal Vector2 Locate(string name)
    {
        var obj = _host.Scene.Find(name) ?? throw Fail($"no object named '{name}' in the scene");
        if (!obj.activeInHierarchy) throw Fail($"'{name}' is not active");
        foreach (var l in Locators)
            if (l.TryLocate(obj, out var p)) return p;
        throw Fail($"cannot tell where '{name}' is on screen (it has no picture, collider or interface rectangle)");
    }

    internal Vector2 FromTopLeft(float x, float y)
    {
        int w = _host.Device.screenWidth, h = _host.Device.screenHeight;
        if (x >= w || y >= h) throw Fail($"point {x},{y} is outside the {w}x{h} screen");
        return new Vector2(x, h - y);
    }

    internal void Tap(Vector2 p)
    {
        _host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); });
        _host.Input.Enqueue(s => { s.SetMousePosition(p); s.ReleaseMouse(0); });
        Drain();
    }

    internal void Drag(Vector2 from, Vector2 to, double seconds)
    {
        var dt = _host.Options.FixedStep ?? 1.0 / 60;
        int moves = Math.Max(1, (int)Math.Round(seconds / dt));
        _host.Input.Enqueue(s => { s.SetMousePosition(from); s.PressMouse(0); });
        for (int i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / moves);
            _host.Input.Enqueue(s => s.SetMousePosition(p));
        }
        _host.Input.Enqueue(s => { s.SetMousePosition(to); s.ReleaseMouse(0); });
        Drain();
    }

    internal void PressKey(Key key)
    {
        _host.Input.Enqueue(s => s.PressKey(key));
        _host.Input.Enqueue(s => s.ReleaseKey(key));
        Drain();
    }

    /// <summary>Steps until every queued input frame was applied.</summary>
    void Drain()
    {
        while (_host.Input.QueuedFrames > 0 && !_host.QuitRequested) Frame();
    }

    internal void Frame()
    {
        if (_frameLimit is int limit && _framesRun >= limit) throw Fail($"the frame limit of {limit} was reached");
        _host.Step();
        _framesRun++;
    }

    internal ScriptFailure Fail(string problem) => new(_line, problem);
}
