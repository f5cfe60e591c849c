/*
 * Covers desktop audio in two ways. Muted instances run on a clock the test moves by hand, so
 * track choice, handles and playback times are checked without waiting; two tests then open the
 * real sound library and run in real time. The probe tests at the end feed made-up environment
 * values, sockets and device names to the check for a usable output.
 */
using QuilloFarm.Desktop.Audio;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop.Tests.Audio;

public class DesktopAudioTests
{
    /// <summary>
    /// The muted audio reads this through its clock delegate, so adding to it moves playback on at
    /// once.
    /// </summary>
    private TimeSpan _now;
    private readonly RecordingLog _log = new();

    /// <summary>
    /// Builds a quiet sine clip; the sample count is frames times channels, so a 2 s stereo tone
    /// holds 44100 frames and 88200 samples.
    /// </summary>
    private static PcmClip Tone(string name, double seconds, int channels = 1)
    {
        var frames = (int)(22050 * seconds);
        var samples = new short[frames * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.1) * 8000);
        return new PcmClip(name, 22050, channels, samples);
    }

    private DesktopAudio Muted() => new([Tone("tap", 0.5), Tone("bgm", 2, channels: 2)], _log, muted: true, clock: () => _now);

    [Fact]
    public void Effects_take_free_tracks_then_the_oldest_play()
    {
        var audio = Muted();
        var fx = (DesktopEffectPlayer)audio.Effects;
        fx.Init(2);
        var tap = fx.Load("tap");
        var bgm = fx.Load("bgm");
        fx.Play(tap, 1, loop: false);
        _now += TimeSpan.FromSeconds(0.1);
        fx.Play(bgm, 1, loop: false);
        _now += TimeSpan.FromSeconds(0.1);
        fx.Play(bgm, 1, loop: false); // both busy: the tap, started first, gives way
        // The tap began at 0 s and lasts 0.5 s, the first bgm began at 0.1 s and lasts 2 s, so at
        // 0.2 s neither track is free.
        Assert.Equal([(bgm, true), (bgm, true)], fx.Tracks);

        _now += TimeSpan.FromSeconds(3);
        Assert.All(fx.Tracks, t => Assert.False(t.Playing));
        fx.Play(tap, 1, loop: true);
        _now += TimeSpan.FromSeconds(30);
        // A 0.5 s clip still playing after 30 s shows that the loop flag is honoured, so it takes
        // Stop to end it.
        Assert.Contains((tap, true), fx.Tracks);
        fx.Stop(tap);
        Assert.DoesNotContain((tap, true), fx.Tracks);
    }

    [Fact]
    public void Handles_die_with_the_init_that_made_them()
    {
        var fx = Muted().Effects;
        Assert.Throws<InvalidOperationException>(() => fx.Load("tap"));
        fx.Init(3);
        var old = fx.Load("tap");
        fx.Init(3);
        var fresh = fx.Load("tap");
        Assert.NotEqual(old, fresh);
        // The old handle names the same clip as the fresh one, yet the second Init has made it
        // invalid.
        Assert.Throws<ArgumentException>(() => fx.Play(old, 1, false));
        Assert.Throws<ArgumentException>(() => fx.Load("missing"));
    }

    [Fact]
    public void A_player_restarts_its_clip_and_stops_when_the_clip_changes()
    {
        var audio = Muted();
        var player = audio.CreatePlayer();
        player.Play();
        Assert.False(player.IsPlaying); // no clip: nothing plays
        player.Clip = "bgm";
        player.Play();
        _now += TimeSpan.FromSeconds(1.5);
        player.Play(); // from the start again
        _now += TimeSpan.FromSeconds(1.5);
        // The clip lasts 2 s and 3 s have passed since the first Play, so it can be playing only
        // because the second Play restarted it.
        Assert.True(player.IsPlaying);
        player.Clip = "tap";
        Assert.False(player.IsPlaying);
        // An unknown name is accepted here without an exception; Play then simply starts nothing.
        player.Clip = "nothing-by-this-name";
        player.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Clips_are_known_by_name()
    {
        var audio = Muted();
        Assert.True(audio.HasClip("tap"));
        // Names are case-sensitive, so "Tap" can be added beside "tap".
        Assert.False(audio.HasClip("Tap"));
        audio.AddClip(Tone("Tap", 0.1));
        Assert.True(audio.HasClip("Tap"));
    }

    [Fact]
    public void Real_output_plays_a_clip_through_the_sound_library()
    {
        // The null output of the sound library plays in real time into nothing: the whole path runs with no device.
        SoundDeviceProbe.PrepareEnvironment();
        using var audio = new DesktopAudio([Tone("tap", 0.2), Tone("stereo", 0.2, channels: 2)], _log);
        var player = audio.CreatePlayer();
        player.Clip = "stereo";
        player.Volume = 0; // silent on a developer's speakers too
        player.Play();
        // Checked after Play, with the logged messages as the failure text, so a failed output
        // explains itself.
        Assert.False(audio.IsMuted, string.Join("\n", _log.Entries.Select(e => e.Message)));
        Assert.True(player.IsPlaying);
        // The clip lasts 0.2 s; the deadline keeps a stuck output from hanging the test run.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (player.IsPlaying && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Once_the_sound_library_holds_a_clip_its_samples_are_let_go_and_it_still_plays()
    {
        SoundDeviceProbe.PrepareEnvironment();
        var (audio, samples) = WithClipNobodyElseHolds();
        using (audio)
        {
            // Prepare hands the clip to the sound library before any player asks for it, after
            // which the managed samples may be collected.
            audio.Prepare(["bgm"]);
            Assert.False(audio.IsMuted, string.Join("\n", _log.Entries.Select(e => e.Message)));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Assert.False(samples.IsAlive);
            var player = audio.CreatePlayer();
            player.Clip = "bgm";
            player.Volume = 0;
            player.Play();
            Assert.True(player.IsPlaying);
            Assert.True(audio.HasClip("bgm"));
        }
    }

    // Not inlined, so no local of the test keeps the samples alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (DesktopAudio, WeakReference) WithClipNobodyElseHolds()
    {
        var clip = Tone("bgm", 0.3, channels: 2);
        // The weak reference tracks the sample array, not the clip, because the array is the
        // memory that should be released.
        return (new DesktopAudio([clip], _log), new WeakReference(clip.Samples));
    }
}

public class SoundDeviceProbeTests
{
    [Theory]
    [InlineData(null, null, new string[0], false)]
    [InlineData("unix:/run/pulse", null, new string[0], true)]
    [InlineData(null, "/run/user/1000/pulse/native", new string[0], true)]
    [InlineData(null, "/run/user/1000/pipewire-0", new string[0], true)]
    [InlineData(null, null, new[] { "controlC0", "pcmC0D0c", "timer" }, false)] // a capture device only
    [InlineData(null, null, new[] { "controlC0", "pcmC0D0p" }, true)]
    public void Sound_goes_somewhere_only_with_a_server_or_a_playback_device(string? pulseServer, string? socket, string[] devices, bool expected)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulseServer, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        // The three delegates stand in for environment lookup, the socket test and the device
        // listing, so the result doesn't depend on the machine.
        var has = SoundDeviceProbe.HasOutput(n => env.GetValueOrDefault(n), p => p == socket, _ => devices);
        Assert.Equal(expected, has);
    }
}
