using System.Numerics;
using Engine;
using Engine.Input;

namespace DressUp.Desktop.Script;

/// <summary>Why a script stopped early.</summary>
public sealed class ScriptFailure : Exception
{
    // the problem quotes script text, which is outside text: one line, cut
    public ScriptFailure(int line, string problem) : base($"script line {line}: {Engine.OutsideText.OneLine(problem)}") { Line = line; Problem = problem; }
    public int Line { get; }
    public string Problem { get; }
}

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
            if (step is QuitStep) return;
            Execute(step);
        }
    }

    void Execute(ScriptStep step)
    {
        switch (step)
        {
            case TapObjectStep t: Tap(Locate(t.Name)); break;
            case TapPointStep t: Tap(FromTopLeft(t.X, t.Y)); break;
            case DragStep d: Drag(FromTopLeft(d.X1, d.Y1), FromTopLeft(d.X2, d.Y2), d.Seconds); break;
            case KeyStep k: PressKey(k.Key); break;
            case WaitFramesStep w: for (int i = 0; i < w.Frames && !_host.QuitRequested; i++) Frame(); break;
            case WaitSecondsStep w:
            {
                var end = _host.Clock.realtimeSinceStartup + w.Seconds - 1e-9;
                while (_host.Clock.realtimeSinceStartup < end && !_host.QuitRequested) Frame();
                break;
            }
            case ScreenshotStep s:
                try { Screenshots.Save(_host.Backends.Renderer, s.Path); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
                { throw Fail($"screenshot {s.Path}: {ex.Message}"); }
                _host.Log.Write(LogLevel.Info, "Script: screenshot saved to " + s.Path);
                break;
            case ExpectLogStep e:
                if (!_host.LogCapture.Contains(e.Text)) throw Fail($"no log line contains '{e.Text}'");
                break;
            case FocusStep f:
                // held until the script says otherwise; the next frame tells the game
                _host.FocusOverride = f.HasFocus;
                Frame();
                break;
            default: throw Fail($"cannot run {step.GetType().Name}");
        }
    }

    Vector2 Locate(string name)
    {
        var obj = _host.Scene.Find(name) ?? throw Fail($"no object named '{name}' in the scene");
        if (!obj.activeInHierarchy) throw Fail($"'{name}' is not active");
        foreach (var l in Locators)
            if (l.TryLocate(obj, out var p)) return p;
        throw Fail($"cannot tell where '{name}' is on screen (it has no picture, collider or interface rectangle)");
    }

    Vector2 FromTopLeft(float x, float y)
    {
        int w = _host.Device.screenWidth, h = _host.Device.screenHeight;
        if (x >= w || y >= h) throw Fail($"point {x},{y} is outside the {w}x{h} screen");
        return new Vector2(x, h - y);
    }

    void Tap(Vector2 p)
    {
        _host.Input.Enqueue(s => { s.SetMousePosition(p); s.PressMouse(0); });
        _host.Input.Enqueue(s => { s.SetMousePosition(p); s.ReleaseMouse(0); });
        Drain();
    }

    void Drag(Vector2 from, Vector2 to, double seconds)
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

    void PressKey(Key key)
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

    void Frame()
    {
        if (_frameLimit is int limit && _framesRun >= limit) throw Fail($"the frame limit of {limit} was reached");
        _host.Step();
        _framesRun++;
    }

    ScriptFailure Fail(string problem) => new(_line, problem);
}
