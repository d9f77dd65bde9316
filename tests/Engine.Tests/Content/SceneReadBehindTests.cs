/*
 * Tests the work done ahead of time while a program starts: SceneReadBehind makes a host and reads
 * its scene on another thread, SceneFileAhead parses a scene file early, and PicturesAhead makes
 * pictures before they are drawn. The scene tests write a small scenes/S.yaml into a temporary
 * folder, start the early work, then wait for the host first and the objects after it. A component
 * placed in that scene records its surroundings while it is being constructed, which is how a test
 * learns what the reading thread saw.
 */
using Engine.Content;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>What a scene read on its own thread saw when it made its objects.</summary>
public sealed class ReadBehindProbe : Component
{
    /// <summary>
    /// Field initialisers run during construction, so this and the thread id below belong to the
    /// thread that made the component, not to the one that later looks at it.
    /// </summary>
    public readonly EngineHost? current = EngineHost.CurrentOrNull;
    public readonly int thread = Environment.CurrentManagedThreadId;
    public readonly bool backendsReachable;
    public string label = "";

    public ReadBehindProbe()
    {
        // A host without backends throws here and leaves the flag false. With no current host the
        // ?. skips the call and the flag becomes true, so a false flag also shows that a host was
        // current.
        try { _ = current?.Backends; backendsReachable = true; }
        catch (InvalidOperationException) { }
    }
}

public sealed class SceneReadBehindTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("dressup-readbehind-").FullName;
    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// BackendsLater leaves the host without backends until AttachBackends is called. The tests of
    /// SceneReadBehind pass this method as a delegate, so the host is made by the code under test.
    /// </summary>
    EngineHost MakeHost() => new(new HostOptions { ContentRoot = _content, BackendsLater = true });

    void Scene(string text)
    {
        // Does nothing if the folder exists, so a test may call this again to overwrite the same
        // scene.
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "S.yaml"), text);
    }

    [Fact]
    public void The_read_makes_detached_objects_on_its_own_thread_with_the_host_current_and_no_backends_within_reach()
    {
        Scene("objects:\n  - name: A\n    components:\n      - type: ReadBehindProbe\n        label: read\n");
        var read = SceneReadBehind.Begin(MakeHost, _ => "scenes/S");
        using var host = read.WaitForHost();
        var roots = read.Wait();
        var probe = Assert.Single(roots).GetComponent<ReadBehindProbe>()!;
        Assert.Equal("read", probe.label);
        Assert.Same(host, probe.current);
        // The test's thread is still running, so its id cannot have been reused and a different id
        // means a different thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, probe.thread);
        Assert.False(probe.backendsReachable, "the read could reach the window while it was opening");
        Assert.Null(roots[0].scene);
        Assert.Equal("scenes/S", read.Path);

        // once attached the host plays them as a host made with its backends would
        host.AttachBackends(HeadlessBackend.Create(host.Device));
        // Backends can be attached only once; a second call throws instead of replacing them.
        Assert.Throws<InvalidOperationException>(() => host.AttachBackends(HeadlessBackend.Create(host.Device)));
        // The scene that is to receive the roots is made first. Start then puts the objects
        // already read into it, and the Same check below proves that they were not read again or
        // copied.
        host.NewScene("scenes/S");
        SceneStarter.Start(host, roots);
        host.Step();
        Assert.Same(roots[0], host.Scene.roots.Single());
    }

    public static TheoryData<string?, string> Faults => new()
    {
        { "objects:\n  - name: A\n    components:\n      - type: NoSuchComponent\n", "S.yaml:4: unknown component type 'NoSuchComponent'" },
        { "objects: [unclosed\n", "S.yaml:" },
        { null, "scenes/S: no such scene resource" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_scene_is_thrown_by_Wait_with_its_place_and_the_host_is_still_there_to_close(string? text, string expected)
    {
        if (text != null) Scene(text);
        var read = SceneReadBehind.Begin(MakeHost, _ => "scenes/S");
        using var host = read.WaitForHost();
        var ex = Assert.Throws<SceneLoadException>(() => read.Wait());
        Assert.Contains(expected, ex.Message);
        // WaitQuietly gives back the host instead of throwing the load fault again, so closing
        // code can still get hold of it.
        Assert.Same(host, read.WaitQuietly());
    }

    [Fact]
    public void A_host_that_cannot_be_made_is_thrown_as_it_was_and_nothing_is_read()
    {
        bool read = false;
        var behind = SceneReadBehind.Begin(() => throw new IOException("the data folder is read-only"), _ => { read = true; return "scenes/S"; });
        // Assert.Throws accepts only the exact type, so an IOException wrapped in another
        // exception would fail here.
        Assert.Equal("the data folder is read-only", Assert.Throws<IOException>(() => behind.WaitForHost()).Message);
        Assert.Throws<IOException>(() => behind.Wait());
        Assert.Null(behind.WaitQuietly());
        // The second delegate, which names the scene, sets the flag; it must not run when there is
        // no host to read for.
        Assert.False(read);
    }

    const string Labelled = "objects:\n  - name: A\n    components:\n      - type: ReadBehindProbe\n        label: {0}\n";

    public static TheoryData<string, string> Edits => new()
    {
        // the same length: only the bytes tell the files apart
        { string.Format(Labelled, "new"), "label new" },
        { "objects:\n  - name: A\n    components:\n      - type: NoSuchThing\n", "S.yaml:4: unknown component type 'NoSuchThing'" },
        { "objects: [unclosed\n", "S.yaml:" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public async Task A_scene_file_changed_after_its_early_parse_is_read_as_it_stands_now(string edited, string expected)
    {
        Scene(string.Format(Labelled, "old"));
        var file = Path.Combine(_content, "scenes", "S.yaml");
        var ahead = SceneFileAhead.Begin(file)!;
        // The early parse must be finished before the file is rewritten. Otherwise it might read
        // the edited text itself, and the test would prove nothing.
        await ahead.Parsed;
        File.WriteAllText(file, edited);
        using var host = MakeHost();
        // Entered after the last await, so the load below runs on the thread that entered. Using
        // variables are disposed in reverse order, so the host is left before it is disposed.
        using var entered = EngineHost.Enter(host);
        try
        {
            var roots = SceneLoader.LoadSceneResource("scenes/S", host.Resources, ahead);
            // One check serves good and bad edits: a bad edit that loaded would give a label
            // unlike the expected message, and a good edit that threw would lack "label new" in
            // the catch.
            Assert.Equal(expected, "label " + Assert.Single(roots).GetComponent<ReadBehindProbe>()!.label);
        }
        catch (SceneLoadException ex) { Assert.Contains(expected, ex.Message); }
    }

    [Fact]
    public async Task An_early_parse_is_taken_once_for_its_own_unchanged_file_and_a_pipe_is_never_opened_early()
    {
        Scene(string.Format(Labelled, "old"));
        var file = Path.Combine(_content, "scenes", "S.yaml");
        var ahead = SceneFileAhead.Begin(file)!;
        await ahead.Parsed;
        // Asking for another file gives null and must not use up the parse, since the next line
        // still takes it. That line spells the path with a "." in it, so paths cannot be compared
        // as raw text.
        Assert.Null(ahead.TryTake(Path.Combine(_content, "scenes", "Other.yaml")));
        Assert.NotNull(ahead.TryTake(Path.Combine(_content, "scenes", ".", "S.yaml")));
        Assert.Null(ahead.TryTake(file)); // a second load reads the file

        // a pipe gives its contents once: opening it early would leave the load nothing (or nobody to write to)
        var pipe = Path.Combine(_content, "scenes", "P.yaml");
        // mkfifo is a Unix command, so this test needs a system that has it.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();
        Assert.Null(SceneFileAhead.Begin(pipe));
        Assert.Null(SceneFileAhead.Begin(Path.Combine(_content, "scenes", "Missing.yaml")));
    }

    [Fact]
    public void A_host_waiting_for_its_backends_refuses_to_be_reached_for_them_and_closes_without_them()
    {
        var host = MakeHost();
        Assert.Throws<InvalidOperationException>(() => host.Backends);
        host.Dispose();
    }
}

public sealed class PicturesAheadTests
{
    [Fact]
    public void The_pictures_of_what_is_active_are_made_on_other_threads_and_nothing_hidden_is()
    {
        using var t = new Engine.Tests.Support.TestHost();
        // Asks the store anew at each call; the polling below relies on the same path giving the
        // same sprite.
        Sprite Sprite(string path) => t.Resources.LoadSpriteDeferred(path)!;
        SceneObject Renderer(string name, string picture, Transform? parent = null, bool enabled = true, float alpha = 1)
        {
            var o = new SceneObject(name);
            var r = o.AddComponent<SpriteRenderer>();
            (r.sprite, r.enabled, r.color) = (Sprite(picture), enabled, new Color(1, 1, 1, alpha));
            if (parent != null) o.transform.SetParent(parent);
            return o;
        }
        var shown = Renderer("Shown", "art/square");
        var panel = new SceneObject("Panel");
        var icon = new SceneObject("Icon");
        // Covers a second kind of component, one level down: Panel has no picture of its own, so
        // its children must be searched.
        icon.AddComponent<Engine.UI.Image>().sprite = Sprite("art/box");
        icon.transform.SetParent(panel.transform);
        var hidden = new SceneObject("Hidden");
        // UnderHidden itself stays active; only its parent is switched off, so the parent's state
        // has to count.
        hidden.SetActive(false);
        Renderer("UnderHidden", "art/dot", hidden.transform);
        var off = Renderer("Off", "art/flat/panel", enabled: false);
        var clear = Renderer("Clear", "art/set/a", alpha: 0);

        // Two are begun, the square of Shown and the box of Icon. The count matters because a
        // wrongly begun picture might not be finished yet when isLoaded is checked below.
        Assert.Equal(2, Engine.Rendering.PicturesAhead.Begin(new[] { shown, panel, hidden, off, clear }));
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!(Sprite("art/square").isLoaded && Sprite("art/box").isLoaded) && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(Sprite("art/square").isLoaded && Sprite("art/box").isLoaded, "the shown pictures were not made");
        Assert.False(Sprite("art/dot").isLoaded, "a picture under an inactive parent was made");
        Assert.False(Sprite("art/flat/panel").isLoaded, "a disabled renderer's picture was made");
        Assert.False(Sprite("art/set/a").isLoaded, "a clear renderer's picture was made");
    }
}
