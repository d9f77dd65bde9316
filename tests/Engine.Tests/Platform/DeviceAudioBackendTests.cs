/*
 * Checks the bookkeeping that DeviceAudioBackend does around a device, without any real sound.
 * FakeDevice fills in the backend's device hooks and records each call, and Voice carries the
 * flags a test sets or reads. A test plays clips through the public methods, flips a voice's ended
 * flag by hand, calls Update, and then compares the handles with what the hooks saw. Nothing
 * advances between Update calls, so the order of pause, end and update decides each result.
 */
using Engine.Audio;
using Engine.Platform;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class DeviceAudioBackendTests : IDisposable
{
    readonly TestHost _t = new();
    /// <summary>
    /// GetTempFileName creates an empty file, so the clip's path exists; the fake never reads it.
    /// </summary>
    readonly string _file = Path.GetTempFileName();
    public void Dispose() { _t.Dispose(); File.Delete(_file); }

    sealed class Voice { public bool ended, freed; public int ticks; public float volume; }

    /// <summary>A device whose voices end when told to, and which records what it was asked.</summary>
    sealed class FakeDevice : DeviceAudioBackend<Voice>
    {
        public readonly List<Voice> started = new();
        public int closes, pauses;
        public FakeDevice(bool ready) => DeviceOpened(ready);
        protected override Voice? Start(string path, float volume, bool loop) { var v = new Voice { volume = volume }; started.Add(v); return v; }
        protected override void SetVoiceVolume(Voice v, float volume) => v.volume = volume;
        protected override bool Sounding(Voice v) => !v.ended;
        protected override void PauseDevice(bool paused, IEnumerable<Voice> voices) => pauses++;
        protected override bool Tick(Voice v) { v.ticks++; return !v.ended; }
        /// <summary>
        /// The assertion sits in the hook itself, so a second free from Update, Stop or Dispose
        /// fails whichever test caused it.
        /// </summary>
        protected override void Free(Voice v) { Assert.False(v.freed, "a voice was freed twice"); v.freed = true; }
        protected override void CloseDevice() => closes++;
    }

    AudioClip Clip() => new("tap", _file, 0.1f);

    [Fact]
    public void An_ended_effect_is_freed_once_a_paused_one_still_counts_and_closing_frees_the_rest()
    {
        var audio = new FakeDevice(ready: true);
        // A volume of 3 must reach the device as 1, the top of the range.
        int a = audio.Play(Clip(), 3f, false), b = audio.Play(Clip(), 0.5f, true);
        Assert.NotEqual(a, b);
        Assert.Equal(1f, audio.started[0].volume);

        audio.SetPaused(true);
        audio.SetPaused(true);
        audio.started[0].ended = true;
        audio.Update();
        Assert.True(audio.IsPlaying(a), "a voice paused with the rest stopped counting as playing");
        // Two SetPaused(true) calls reach the device once, and Update while paused ticks no voice,
        // so the ended one goes unnoticed until play resumes.
        Assert.Equal((1, 0), (audio.pauses, audio.started[0].ticks));

        audio.SetPaused(false);
        audio.Update();
        Assert.False(audio.IsPlaying(a));
        Assert.True(audio.started[0].freed);
        audio.Stop(a);  // already gone: nothing more happens

        audio.Dispose();
        audio.Dispose();
        Assert.True(audio.started[1].freed);
        Assert.Equal(1, audio.closes);
    }

    [Fact]
    public void Without_a_device_or_a_file_nothing_plays_and_the_log_says_why()
    {
        var silent = new FakeDevice(ready: false);
        Assert.False(silent.HasDevice);
        Assert.Contains(_t.Host.LogCapture.Infos, l => l == "Audio: no audio device; sounds are silent.");
        silent.Play(Clip(), 1, false);
        Assert.Empty(silent.started);
        silent.Dispose();
        // A device that did not open must not be closed either.
        Assert.Equal(0, silent.closes);

        var audio = new FakeDevice(ready: true);
        int missing = audio.Play(new AudioClip("none", _file + ".none"), 1, false);
        Assert.False(audio.IsPlaying(missing));
        Assert.Empty(audio.started);
        Assert.Contains(_t.Host.LogCapture.Errors, l => l.Contains("no file for clip 'none'"));
    }
}
