/*
 * Measures how many managed bytes the engine allocates per frame once a scene has settled, and
 * requires zero. The tests build an empty scene, one full of sprites and one that mixes sprites,
 * scripts, routines, colliders and preference reads, then hand it to MeasureSteadyFrames. That
 * method warms the host up, steps it a fixed number of frames and returns the growth of the
 * thread's allocation counter. Scene building has to be finished before it is called, or its
 * allocations would be counted.
 */
using System.Collections;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Engine.Tests.Support;
using Xunit.Abstractions;

namespace Engine.Tests.Bench;

/// <summary>Turns its object a little every frame (dirty world matrices all the way down).</summary>
public sealed class Spinner : Component
{
    public float speed = 30;
    protected internal override void Update() => transform.localRotation += speed * Time.deltaTime;
}

/// <summary>Reads preferences and input every frame, as game code does.</summary>
public sealed class Reader : Component
{
    /// <summary>
    /// Gathers what is read, so the reads have a result that is used. With the preferences of the
    /// busy test, a frame without input adds 2 for number_doll and 3 for the length of "Ana".
    /// </summary>
    public int seen;
    protected internal override void Update()
    {
        seen += Engine.Services.Prefs.GetInt("number_doll") + Engine.Services.Prefs.GetString("name").Length;
        if (Engine.Input.Input.GetMouseButtonDown(0) || Engine.Input.Input.touchCount > 0) seen++;
    }

    protected internal override void LateUpdate() => seen += Camera.main != null ? 1 : 0;
}

/// <summary>
/// A steady-state frame allocates nothing on the managed heap. Allocation counts are deterministic,
/// so these assert the figure (and print it); frame times are left to benchmarks.
/// </summary>
public sealed class FrameAllocationTests
{
    /// <summary>
    /// Enough frames that one small allocation per frame stands out: a 24-byte object each time
    /// would show as 7200 bytes.
    /// </summary>
    const int Frames = 300;
    readonly ITestOutputHelper _out;
    public FrameAllocationTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// The counter covers the calling thread only, so the figure speaks for work done on the thread
    /// that steps the host.
    /// </summary>
    long MeasureSteadyFrames(TestHost t)
    {
        t.Step(120); // warm-up: first-frame starts, list growth, JIT
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the engine host directly, which keeps the test wrapper's own Step out of the
        // measured stretch.
        for (int i = 0; i < Frames; i++) t.Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void An_empty_scene_frame_allocates_nothing()
    {
        using var t = new TestHost();
        var bytes = MeasureSteadyFrames(t);
        // The text is formatted after the measurement, so its strings are not part of the figure.
        // The same holds in the other tests.
        _out.WriteLine($"empty scene: {bytes} bytes over {Frames} frames");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_frame_with_500_sprite_renderers_allocates_nothing()
    {
        using var t = new TestHost();
        BuildSpriteScene(t, 500);
        var bytes = MeasureSteadyFrames(t);
        // The cast fails with an exception if the test host ever runs another render backend; the
        // triangle count is read from this one.
        var renderer = (Engine.Platform.NullRenderBackend)t.Host.Backends.Renderer;
        _out.WriteLine($"500 sprite renderers: {bytes} bytes over {Frames} frames; {t.Host.Render.lastDrawCalls} draw calls, {renderer.TrianglesLastFrame} triangles in the last frame");
        Assert.True(t.Host.Render.lastDrawCalls > 400); // they really are drawn
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_busy_frame_with_updates_routines_colliders_and_preference_reads_allocates_nothing()
    {
        // Declared before the host so that it is disposed after it: the folder with the database
        // goes last.
        using var dir = new TempDir();
        var prefs = new SqlitePreferenceStore(dir.File("prefs.db"));
        prefs.SetInt("number_doll", 2);
        prefs.SetString("name", "Ana");
        using var t = new TestHostWithPrefs(prefs);
        BuildSpriteScene(t.T, 200);
        for (int i = 0; i < 50; i++)
        {
            var o = t.T.Scene.CreateObject("busy" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Reader>();
            // The collider sits on the object that Spinner turns, so its placement changes on each
            // frame and physics has something to update.
            o.AddComponent<BoxCollider2D>();
            var host = o.AddComponent<RoutineHost>();
            host.Run(Forever());
            // Two routines per object give the 100 named in the printed line.
            host.Run(Nested());
        }
        var bytes = MeasureSteadyFrames(t.T);
        _out.WriteLine($"busy scene (200 sprites, 50 spinners, 100 routines, colliders, prefs reads): {bytes} bytes over {Frames} frames");
        Assert.Equal(0, bytes);

        static IEnumerator Forever() { while (true) yield return null; }
        // The inner routine never ends, so the outer one yields once and its enumerator is created
        // during warm-up. If the outer were resumed on each frame, it would create a new
        // enumerator each time and the test would fail.
        static IEnumerator Nested() { while (true) yield return Forever(); }
    }

    static void BuildSpriteScene(TestHost t, int count)
    {
        var cam = t.Scene.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>().orthographicSize = 5;
        var sprites = t.Resources.LoadAllSprites("art/set");
        var parent = t.Scene.CreateObject("sprites").transform;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("s" + i);
            o.transform.SetParent(parent);
            // Lays the sprites out in rows of 25, using integer division for the row. Number 26 is
            // column 1, row 1, at (-2.3, -1.8); 500 sprites reach from -2.5 to 2.3 across and from
            // -2 to 1.8 up.
            o.transform.localPosition = new Vector3(i % 25 * 0.2f - 2.5f, i / 25 * 0.2f - 2, 0);
            var r = o.AddComponent<SpriteRenderer>();
            // Cycles through the folder's pictures. The folder must hold at least one, or the
            // remainder divides by zero.
            r.sprite = sprites[i % sprites.Length];
            // Neighbours get different orders, 0 to 6, and every third sprite is flipped, so the
            // renderer has real sorting and mirrored quads to handle.
            r.sortingOrder = i % 7;
            r.flipX = i % 3 == 0;
        }
    }

    /// <summary>
    /// Owns the TestHost it builds around the given store, so one using declaration in the test
    /// closes it.
    /// </summary>
    sealed class TestHostWithPrefs : IDisposable
    {
        public readonly TestHost T;
        public TestHostWithPrefs(IPreferenceStore prefs) { T = new TestHost(prefs: prefs); }
        public void Dispose() => T.Dispose();
    }
}
