/*
 * Checks which player a sound goes to, at what volume, and what is logged when a clip is missing.
 * Make builds a small world without the game and loads a SoundMgr in it; the fake audio records
 * each play and the fake log each message. Short effects go to the low-latency player, while music
 * and long sounds have a player each, kept by name in _sound. PlaySfx tries the effects first and
 * falls back to those players.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.Tests.Core;

public class SoundMgrTests
{
    /// <summary>
    /// The clips passed in are those the host can supply, while the manager's own two lists stay
    /// fixed; a difference between them makes a clip missing.
    /// </summary>
    private static (TestWorld t, SoundMgr sound) Make(string[] clips, float? sfxVol = null)
    {
        var t = new TestWorld(clips);
        // Must come before LoadSound, which reads the volumes. Without a stored value effects play
        // at full volume.
        if (sfxVol is { } v) t.Fakes.Settings.SetFloat("sfxVol", v);
        var go = t.World.Create("SoundMgr");
        var sound = go.AddComponent(new SoundMgr
        {
            _sfxAudioClip = ["cutSheep_effect", "Pop_Up"],
            _bgmAudioClip = ["KelvraDaviza_bgm", "Filling_Water_2"],
        });
        sound.LoadSound();
        return (t, sound);
    }

    private static readonly string[] AllClips = ["cutSheep_effect", "Pop_Up", "KelvraDaviza_bgm", "Filling_Water_2"];

    [Fact]
    public void Effects_play_at_the_stored_volume_on_the_low_latency_player_and_music_loops_on_its_own_player()
    {
        var (t, sound) = Make(AllClips, sfxVol: 0.8f);
        using var _ = t;
        Assert.Equal(3, t.Fakes.Audio.Effects.TrackCount);
        Assert.NotNull(t.World.Find("Sound")?.Transform.Find("KelvraDaviza_bgm"));

        sound.PlaySfx("cutSheep_effect", false, 0.5f);
        sound.PlayBgm("KelvraDaviza_bgm", true);

        // The effect's volume is the stored one times the call's: 0.8 × 0.5 = 0.4. The two flags
        // tell whether the sound loops and whether it went to the low-latency player.
        Assert.Equal(
            [new("cutSheep_effect", 0.4f, false, true), new("KelvraDaviza_bgm", 1f, true, false)],
            t.Fakes.Audio.Plays);
        Assert.Empty(t.Fakes.Log.MessagesOf(LogKind.Log));
    }

    [Fact]
    public void Effect_volume_zero_plays_nothing_at_all()
    {
        var (t, sound) = Make(AllClips, sfxVol: 0f);
        using var _ = t;
        sound.PlaySfx("Pop_Up");
        sound.PlaySfx("Filling_Water_2");
        // At volume zero the call ends before any player is started, for short and long effects
        // alike.
        Assert.Empty(t.Fakes.Audio.Plays);
    }

    [Fact]
    public void Effect_known_only_as_a_long_sound_plays_through_its_player_after_one_log_line()
    {
        var (t, sound) = Make(AllClips);
        using var _ = t;
        sound.PlaySfx("Filling_Water_2", false, 0.5f);
        // The last flag is false because this clip is only in the music list, so the effect lookup
        // fails, logs its line and hands over to the clip's own player.
        Assert.Equal([new("Filling_Water_2", 0.5f, false, false)], t.Fakes.Audio.Plays);
        Assert.Equal(["NO SOUND -> Filling_Water_2"], t.Fakes.Log.MessagesOf(LogKind.Log));
    }

    [Fact]
    public void Missing_sounds_are_logged_and_a_missing_music_stops_the_current_one()
    {
        var (t, sound) = Make(AllClips);
        using var _ = t;
        sound.PlayBgm("KelvraDaviza_bgm", true);
        sound.PlaySfx("Nope");
        sound.PlayBgm("No_Music", true);

        Assert.False(sound._sound["KelvraDaviza_bgm"].IsPlaying);
        // The unknown effect is logged twice, once by the effect lookup and once by the fallback
        // to the long sounds. The music has one lookup and so one line.
        Assert.Equal(["NO SOUND -> Nope", "NO SOUND -> Nope", "NO SOUND -> No_Music"], t.Fakes.Log.MessagesOf(LogKind.Log));
        Assert.Single(t.Fakes.Audio.Plays);
    }

    [Fact]
    public void Clips_the_host_lacks_are_reported_and_never_crash()
    {
        // Three of the four clips the manager lists cannot be loaded here, which has to end in
        // warnings and silence, not in an exception.
        var (t, sound) = Make(["cutSheep_effect"]);
        using var _ = t;
        sound.PlaySfx("Pop_Up");
        sound.PlayBgm("KelvraDaviza_bgm", true);
        Assert.Empty(t.Fakes.Audio.Plays);
        Assert.Contains("NO SOUND -> Pop_Up", t.Fakes.Log.MessagesOf(LogKind.Warning));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Ignoreless_sound_runs_silently_at_effect_volume_zero_and_loops_stop_by_name()
    {
        var (t, sound) = Make(AllClips, sfxVol: 0f);
        using var _ = t;
        // Unlike PlaySfx, this starts the sound even at volume zero and returns its player, so a
        // caller can follow a sound that nobody hears.
        var player = sound.PlayIgnorelessSfx("Filling_Water_2");
        Assert.NotNull(player);
        Assert.True(player!.IsPlaying);
        Assert.Equal(0f, player.Volume);

        sound.PlayLoopSfx("KelvraDaviza_bgm", true);
        sound.StopLoopSfx("KelvraDaviza_bgm");
        Assert.False(sound._sound["KelvraDaviza_bgm"].IsPlaying);
    }

    [Fact]
    public void Reloading_sounds_reuses_the_sound_objects_and_rereads_the_volumes()
    {
        var (t, sound) = Make(AllClips);
        using var _ = t;
        // The manager keeps the volume it read earlier; the new value counts only after the next
        // LoadSound.
        t.Fakes.Settings.SetFloat("bgmVol", 0.25f);
        sound.LoadSound();
        Assert.Equal(0.25f, sound.bgmVol);
        // A second load must find the existing child by name, or each reload would add another
        // player for the same clip.
        Assert.Single(t.World.Find("Sound")!.Transform.Children, c => c.GameObject.Name == "KelvraDaviza_bgm");
        Assert.Equal(2, t.Fakes.Audio.Effects.InitCount - 1);
    }
}
