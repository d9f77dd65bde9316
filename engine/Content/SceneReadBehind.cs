using System.Runtime.ExceptionServices;

namespace Engine.Content;

/// <summary>
/// A host made and its scene file read on a thread of their own while the caller opens the window,
/// so a start waits for the longer of the two instead of both. The read does what
/// <see cref="SceneLoader.LoadSceneResource"/> does, with the host current on that thread; its
/// objects stay detached (in no scene) until the caller starts them after <see cref="Wait"/>.
/// </summary>
/// <remarks>
/// Safe because the thread touches only what it makes (the host, its resource store, the scene's
/// detached objects, template files read ahead on pool threads) and the caller keeps away from all
/// of it until <see cref="WaitForHost"/>: it may open backends and the window, which the read never
/// reaches (a host made with <see cref="HostOptions.BackendsLater"/> throws if it did). Nothing is
/// made for the screen during a read (pictures are made when first drawn), so the raster size may
/// still be set after it.
/// </remarks>
public sealed class SceneReadBehind
{
    readonly Thread _thread;
    EngineHost? _host;
    List<SceneObject>? _roots;
    ExceptionDispatchInfo? _hostFault, _fault;

    SceneReadBehind(Func<EngineHost> makeHost, Func<EngineHost, string> path, Action? before, Action? after, string? parseAhead)
    {
        var ahead = parseAhead == null ? null : SceneFileAhead.Begin(parseAhead);
        _thread = new Thread(() =>
        {
            try { _host = makeHost(); }
            catch (Exception ex) { _hostFault = ExceptionDispatchInfo.Capture(ex); return; }
            try
            {
                using var reading = EngineHost.Enter(_host);
                before?.Invoke();
                Path = path(_host);
                _roots = SceneLoader.LoadSceneResource(Path, _host.Resources, ahead);
                after?.Invoke();
            }
            catch (Exception ex) { _fault = ExceptionDispatchInfo.Capture(ex); }
        }) { IsBackground = true, Name = "scene read" };
    }

    /// <summary>
    /// Starts making the host with <paramref name="makeHost"/> and reading the scene resource <paramref name="path"/>
    /// names for it; <paramref name="before"/> runs before the read and <paramref name="after"/> after a read
    /// without fault, both on the reading thread with the host current. <paramref name="parseAhead"/>, the
    /// file the scene is expected to resolve to, is parsed on a pool thread meanwhile and used if it is the
    /// one resolved and unchanged.
    /// </summary>
    public static SceneReadBehind Begin(Func<EngineHost> makeHost, Func<EngineHost, string> path, Action? before = null, Action? after = null, string? parseAhead = null)
    {
        var read = new SceneReadBehind(makeHost, path, before, after, parseAhead);
        read._thread.Start();
        return read;
    }

    /// <summary>The scene resource read (null when the host could not be made, or before it was).</summary>
    public string? Path { get; private set; }

    /// <summary>Waits for the read to end; returns the host, or throws what making it threw. A fault of the scene itself is kept for <see cref="Wait"/>.</summary>
    public EngineHost WaitForHost()
    {
        _thread.Join();
        _hostFault?.Throw();
        return _host!;
    }

    /// <summary>Waits for the read; returns the scene's roots, or throws what the read threw (a <see cref="SceneLoadException"/> for a faulty file) as it was thrown.</summary>
    public List<SceneObject> Wait()
    {
        _thread.Join();
        _hostFault?.Throw();
        _fault?.Throw();
        return _roots!;
    }

    /// <summary>Waits for the read to end, whatever its outcome, and returns the host if one was made (to close it after another fault).</summary>
    public EngineHost? WaitQuietly()
    {
        _thread.Join();
        return _host;
    }
}
