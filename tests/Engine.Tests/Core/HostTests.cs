/*
 * Checks two duties of EngineHost: who owns the data folder, and what a window in the background
 * does to time and sound. A folder the host made itself goes when the host is disposed, while one
 * passed in DataDir stays for the next host. The focus test drives a headless window frame by
 * frame and compares the game clock, the real clock and the audio backend with PauseWhenUnfocused
 * on and off.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class HostTests
{
    [Fact]
    public void A_host_without_a_data_folder_removes_the_temporary_one_it_made()
    {
        string path;
        using (var host = new EngineHost(new HostOptions { ContentRoot = Fixtures.Content }))
        {
            path = host.Data.Path;
            // Puts a file in the folder, so the cleanup has to remove a folder that is not empty.
            host.Data.WriteAllText("RemotePriority.json", "{}");
            Assert.True(Directory.Exists(path));
        }
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_given_data_folder_outlives_the_host()
    {
        using var dir = new TempDir();
        using (var host = new EngineHost(new HostOptions { ContentRoot = Fixtures.Content, DataDir = dir.Path }))
            host.Data.WriteAllText("keep.txt", "x");
        using (var again = new EngineHost(new HostOptions { ContentRoot = Fixtures.Content, DataDir = dir.Path }))
            Assert.Equal("x", again.Data.ReadAllText("keep.txt"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_in_the_background_stops_game_time_and_sound_but_not_real_time_when_asked(bool pauseWhenUnfocused)
    {
        var audio = new Engine.Platform.NullAudioBackend();
        var device = new Engine.Services.DeviceInfo();
        var backends = Engine.Platform.HeadlessBackend.Create(device);
        using var host = new EngineHost(new HostOptions
        {
            ContentRoot = Fixtures.Content,
            Device = device,
            Backends = new Engine.Platform.Backends { Window = backends.Window, Renderer = backends.Renderer, Audio = audio },
            PauseWhenUnfocused = pauseWhenUnfocused,
        });
        host.RunFrames(10);
        var (game, real) = (host.Clock.timeAsDouble, host.Clock.realtimeSinceStartup);
        var window = (Engine.Platform.HeadlessWindow)host.Backends.Window;
        window.HasFocus = false;
        host.RunFrames(31); // the frame that notices the focus change still moves
        game += 1 / 60.0;
        // Of the 31 frames, the first moves game time by 1/60 s in both cases. The other 30 add
        // 30/60 = 0.5 s unless the host pauses; real time gets all 31.
        Assert.Equal(pauseWhenUnfocused ? game : game + 0.5, host.Clock.timeAsDouble, 6);
        Assert.Equal(real + 31 / 60.0, host.Clock.realtimeSinceStartup, 6);
        Assert.Equal(pauseWhenUnfocused, audio.Paused);

        // the player's own mute is kept apart: focus back does not unmute it
        host.Audio.pause = true;
        window.HasFocus = true;
        host.RunFrames(7);
        Assert.True(audio.Paused);
        // With pausing, the first of the 7 frames just notices the focus and the other 6 add 6/60
        // = 0.1 s. Without it all 7 count, on top of the 0.5 s from before.
        Assert.Equal(pauseWhenUnfocused ? game + 0.1 : game + 0.5 + 7 / 60.0, host.Clock.timeAsDouble, 6);
    }
}
