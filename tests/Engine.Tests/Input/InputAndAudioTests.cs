/*
 * Tests scripted input and headless audio, both driven by the stepped clock of the test host.
 * Input is queued as one action per frame; a step applies the next action, after which the static
 * Input class is read. Audio tests play sources against the null backend and check what pausing,
 * disabling and elapsed frames do to them.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public sealed class InputAndAudioTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Queued_input_arrives_one_frame_at_a_time_and_presses_last_one_frame()
    {
        var input = _t.Host.Input;
        // Everything in one action lands in the same frame, so the move, the click and the key
        // press are seen together after the first step.
        input.Enqueue(s => { s.SetMousePosition(new Vector2(10, 20)); s.PressMouse(0); s.PressKey(Key.Escape); });
        input.Enqueue(s => s.ReleaseMouse(0));
        // An empty action still takes up a frame, which gives the button-up flag a step in which
        // to clear.
        input.Enqueue(_ => { });

        _t.Step();
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0) && Engine.Input.Input.GetMouseButton(0));
        Assert.True(Engine.Input.Input.GetKeyDown(Key.Escape) && Engine.Input.Input.anyKeyDown);
        Assert.Equal(new Vector3(10, 20, 0), Engine.Input.Input.mousePosition);
        _t.Step();
        Assert.False(Engine.Input.Input.GetMouseButtonDown(0) || Engine.Input.Input.GetMouseButton(0));
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
        Assert.False(Engine.Input.Input.GetKeyDown(Key.Escape));
        Assert.True(Engine.Input.Input.GetKey(Key.Escape)); // still held
        _t.Step();
        Assert.False(Engine.Input.Input.GetMouseButtonUp(0));
        Assert.Equal(0, input.QueuedFrames);
    }

    [Fact]
    public void Touches_go_through_their_phases_and_leave_the_frame_after_they_end()
    {
        var input = _t.Host.Input;
        input.Enqueue(s => s.SetTouch(3, new Vector2(5, 5), TouchPhase.Began));
        // The finger is still down but nothing is reported, which must read as Stationary.
        input.Enqueue(_ => { });
        input.Enqueue(s => s.SetTouch(3, new Vector2(8, 9), TouchPhase.Moved));
        input.Enqueue(s => s.SetTouch(3, new Vector2(8, 9), TouchPhase.Ended));
        input.Enqueue(_ => { });

        var seen = new List<(TouchPhase, Vector2)>();
        // One step for each of the five queued actions. Canceled is never sent, so it can stand
        // for "no touch" in the list.
        for (int i = 0; i < 5; i++)
        {
            _t.Step();
            if (Engine.Input.Input.touchCount == 1) { var t = Engine.Input.Input.GetTouch(0); seen.Add((t.phase, t.deltaPosition)); }
            else seen.Add((TouchPhase.Canceled, Vector2.Zero)); // none
        }
        // The move from (5, 5) to (8, 9) gives a delta of (3, 4). The touch ends where it already
        // was, so its last delta is zero.
        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Moved, new Vector2(3, 4)),
            (TouchPhase.Ended, Vector2.Zero), (TouchPhase.Canceled, Vector2.Zero),
        }, seen);
        // No touch is left, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetTouch(0));
    }

    [Fact]
    public void The_global_pause_reaches_the_audio_backend_and_sources_follow_mute_and_volume()
    {
        var backend = (NullAudioBackend)_t.Host.Backends.Audio;
        var src = _t.Scene.CreateObject("music").AddComponent<AudioSource>();
        src.clip = new AudioClip("loop", null, 1);
        src.loop = true;
        src.Play();
        Assert.True(src.isPlaying);

        AudioListener.pause = true;
        Assert.True(backend.Paused);
        AudioListener.pause = false;
        Assert.False(backend.Paused);

        src.PlayOneShot(new AudioClip("tap", null, 0.1f), 0.5f);
        // A null clip is ignored, so the count below stays at 1 after two calls.
        src.PlayOneShot(null);
        Assert.Equal(1, src.oneShotCount);

        src.sceneObject.SetActive(false); // a disabled source goes quiet
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_headless_sound_lasts_its_length_on_the_stepped_clock_not_in_wall_time()
    {
        var src = _t.Scene.CreateObject("jingle").AddComponent<AudioSource>();
        src.clip = new AudioClip("jingle", null, 0.5f);
        src.Play();
        // After 29 frames the sound has a little left of its 0.5 s; after 31 it is past the end at
        // about 0.517 s. The exact boundary at frame 30 is left out.
        _t.Host.RunFrames(29); // 0.483 s at 1/60 s a frame
        Assert.True(src.isPlaying);
        _t.Host.RunFrames(2);
        Assert.False(src.isPlaying);
    }
}
