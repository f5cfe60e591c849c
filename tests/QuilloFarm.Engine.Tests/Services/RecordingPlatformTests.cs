/*
 * Exercises the recording fakes that stand in for the platform services. Tests act through the
 * Platform facade as game code would, then read what was recorded from the RecordingPlatform
 * behind it. Completions such as a gallery save or a web reply wait in the Callbacks queue, so a
 * test has to call RunPending before expecting them, unless it passed its own post delegate.
 * Screen captures wait for EndOfFrame instead. xUnit builds a new instance of the class per test,
 * so recordings and the temp folder are not shared between tests.
 */
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Engine.Tests.Services;

public sealed class RecordingPlatformTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingPlatform _fakes;
    private readonly Platform _platform;

    public RecordingPlatformTests()
    {
        // The clip list is what the audio fake accepts; loading or assigning another name throws,
        // which the "Missing" cases below rely on.
        _fakes = new RecordingPlatform(_folder.Path, seed: 3, clips: ["Pop_Up", "KelvraDaviza_bgm"]);
        _platform = _fakes.Platform;
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Completions_arrive_only_when_the_queue_runs_and_ones_queued_meanwhile_wait()
    {
        var heard = new List<string>();
        _platform.Gallery.SavePng([1, 2], "Kelvra Daviza", "photocard.png", (ok, path) =>
        {
            heard.Add($"{ok} {path}");
            // Requested while the queue is already running, so the reply has to wait for the
            // second RunPending. No answer was registered for this address, hence the 404.
            _platform.WebGet.GetText("http://echo.test/", r => heard.Add($"{r.Status}"));
        });

        Assert.Empty(heard);
        _fakes.Callbacks.RunPending();
        Assert.Equal(["True gallery/Kelvra Daviza/photocard.png"], heard);
        _fakes.Callbacks.RunPending();
        Assert.Equal(["True gallery/Kelvra Daviza/photocard.png", "404"], heard);
    }

    [Fact]
    public void Completions_can_go_to_the_hosts_main_thread_queue()
    {
        var posted = new List<Action>();
        // With a post delegate, completions go to it in place of the Callbacks queue. PendingCount
        // therefore stays 0, and the test delivers the reply itself by invoking the one posted
        // action.
        var fakes = new RecordingPlatform(_folder.Path, post: posted.Add);
        var result = (WebGetResult?)null;
        fakes.WebGet.Answer("http://echo.test/", "1.2.3.4");

        fakes.Platform.WebGet.GetText("http://echo.test/", r => result = r);

        Assert.Null(result);
        Assert.Equal(0, fakes.Callbacks.PendingCount);
        Assert.Single(posted).Invoke();
        Assert.Equal(new WebGetResult(true, 200, "1.2.3.4", null), result);
    }

    [Fact]
    public void A_refused_gallery_permission_saves_nothing_and_never_completes()
    {
        _fakes.Gallery.Permission = GalleryPermission.Denied;
        var completed = false;

        // The permission is the return value and is known at once, while the callback reports the
        // outcome of a save. A refusal queues nothing, so a caller that waits for the callback
        // alone would wait forever.
        var answer = _platform.Gallery.SavePng([1], "a", "b.png", (_, _) => completed = true);
        _fakes.Callbacks.RunPending();

        Assert.Equal(GalleryPermission.Denied, answer);
        Assert.False(completed);
        Assert.Empty(_fakes.Gallery.Saves);
    }

    [Fact]
    public void Effect_handles_die_with_the_next_init_and_unknown_clips_are_refused()
    {
        var effects = _platform.Audio.Effects;
        // Loading before Init throws, even for a clip that exists.
        Assert.Throws<InvalidOperationException>(() => effects.Load("Pop_Up"));
        effects.Init(3);
        var popUp = effects.Load("Pop_Up");
        Assert.Throws<ArgumentException>(() => effects.Load("Missing"));
        effects.Play(popUp, 0.5f, loop: false);

        effects.Init(3);
        // The second Init has invalidated popUp although its clip is still known, so the clip must
        // be loaded again for a new handle. The refused play leaves no record, which is why Plays
        // holds two entries and not three.
        Assert.Throws<ArgumentException>(() => effects.Play(popUp, 0.5f, false));
        var again = effects.Load("Pop_Up");
        effects.Play(again, 0.25f, loop: true);

        // The last flag separates effect plays (true) from the plays of ordinary players (false).
        Assert.Equal([new AudioPlay("Pop_Up", 0.5f, false, true), new AudioPlay("Pop_Up", 0.25f, true, true)], _fakes.Audio.Plays);
        Assert.Equal(["Pop_Up"], _fakes.Audio.Effects.Looping);
        effects.Stop(again);
        Assert.Empty(_fakes.Audio.Effects.Looping);
    }

    [Fact]
    public void Ordinary_players_play_from_the_start_until_stopped()
    {
        var music = _platform.Audio.CreatePlayer();
        music.Play();
        // Playing without a clip neither starts the player nor leaves a record: the two plays
        // counted below both come after the clip is set.
        Assert.False(music.IsPlaying);

        music.Clip = "KelvraDaviza_bgm";
        music.Loop = true;
        music.Volume = 0.8f;
        music.Play();
        // Play on a player that is already playing counts as a new play, so the record holds two
        // identical entries.
        music.Play();
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);

        Assert.Equal(2, _fakes.Audio.Plays.Count);
        Assert.All(_fakes.Audio.Plays, p => Assert.Equal(new AudioPlay("KelvraDaviza_bgm", 0.8f, true, false), p));
        Assert.Throws<ArgumentException>(() => music.Clip = "Missing");
    }

    [Fact]
    public void Web_view_reports_only_listed_schemes_and_reopening_closes_the_old_view()
    {
        var events = new List<string>();
        // Each event carries the address its view was opened with, so the list shows which view a
        // callback belongs to. An absent error prints as nothing, which leaves the trailing space
        // in the expected strings.
        WebViewRequest Request(string url) => new(url, new WebViewOptions { FullScreen = true, Title = "LOGIN" },
            ["reruvizezora://"], (data, error) => events.Add($"scheme {data} {error}"),
            error => events.Add($"opened {url} {error}"), error => events.Add($"closed {url} {error}"));

        _platform.WebView.Open(Request("https://a.test/"));
        // Navigate returns whether the address matched a listed scheme. A match raises the scheme
        // callback with the whole address, stray ? and # included; a plain page load raises no
        // event.
        Assert.False(_fakes.WebView.Navigate("https://a.test/next"));
        Assert.True(_fakes.WebView.Navigate("reruvizezora://?u?p#e#t"));
        // Opening over an open view closes that one first, so "closed a" comes before "opened b".
        // Of the two Close calls that follow, the second finds nothing open and adds no event.
        _platform.WebView.Open(Request("https://b.test/"));
        _platform.WebView.Close();
        _platform.WebView.Close();
        _fakes.Callbacks.RunPending();

        Assert.Equal(
            ["opened https://a.test/ ", "scheme reruvizezora://?u?p#e#t ", "closed https://a.test/ ",
             "opened https://b.test/ ", "closed https://b.test/ "],
            events);
        Assert.False(_platform.WebView.IsOpen);
        Assert.Throws<InvalidOperationException>(() => _fakes.WebView.Navigate("reruvizezora://x"));
    }

    [Fact]
    public void Notifications_fire_at_device_time_plus_delay_and_cancel_all_clears_them()
    {
        var reminder = new LocalNotification(90, "Rose", "Rose\nHarvest", "default.mp3", new Dictionary<string, string> { ["data"] = "x" });
        var start = _fakes.Device.Now;

        var id = _platform.Notifications.Schedule(reminder);
        _fakes.Device.Advance(TimeSpan.FromMinutes(1));
        _platform.Notifications.Schedule(reminder with { FireAfterSeconds = 10 });

        // Fire times count from the device clock at the moment of scheduling: 0 + 90 = 90 seconds
        // for the first, 60 + 10 = 70 for the second. The list keeps the order of the calls, not
        // of firing.
        Assert.Equal([start.AddSeconds(90), start.AddSeconds(70)], _fakes.Notifications.Scheduled.Select(n => n.FiresAt));
        Assert.NotEqual(id, _fakes.Notifications.Scheduled[1].Id);
        _platform.Notifications.CancelAll();
        Assert.Empty(_fakes.Notifications.Scheduled);
    }

    [Fact]
    public void Screen_capture_completes_at_end_of_frame_with_the_rect_it_was_asked_for()
    {
        RgbImage? image = null;
        _platform.ScreenCapture.Capture(new PixelRect(10, 20, 4, 2), i => image = i);
        Assert.Null(image);

        _fakes.ScreenCapture.EndOfFrame();

        Assert.NotNull(image);
        Assert.Equal((4, 2), (image.Width, image.Height));
        // The last pixel holds its own screen position: x = 10 + 4 − 1 = 13 and y = 20 + 2 − 1 =
        // 21. A capture that ignored the rect's offset or mixed up its axes would give other
        // bytes.
        Assert.Equal([13, 21, 0], image.Pixels[^3..]);
        // The first rect reaches x = 1000 + 81 = 1081, past the edge of the fake screen; the
        // second has no width. Both are refused by Capture itself, without waiting for the end of
        // the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => _platform.ScreenCapture.Capture(new PixelRect(1000, 0, 81, 1), _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => _platform.ScreenCapture.Capture(new PixelRect(0, 0, 0, 1), _ => { }));
    }

    [Fact]
    public void App_requests_and_links_are_recorded_and_pause_events_reach_listeners()
    {
        var pauses = new List<bool>();
        var reloadsHeard = 0;
        _platform.App.PauseChanged += pauses.Add;
        _fakes.App.ReloadRequested += () => reloadsHeard++;

        _platform.App.OpenUrl("https://brand.test/privacy");
        _platform.Browser.Open("https://brand.test/item");
        _platform.App.Quit();
        _platform.App.ReloadWorld();
        _platform.App.ReloadWorld();
        _fakes.App.Pause();
        _fakes.App.Resume();
        _platform.Haptics.Play(HapticKind.Selection);
        _platform.Haptics.Play(HapticKind.Failure);

        // App.OpenUrl and Browser.Open feed the same list, in call order.
        Assert.Equal(["https://brand.test/privacy", "https://brand.test/item"], _fakes.Browser.OpenedUrls);
        // Each ReloadWorld call is both counted and announced through ReloadRequested. The
        // announcement is immediate, since the callback queue is not run in this test.
        Assert.Equal((1, 2, 2), (_fakes.App.QuitRequests, _fakes.App.ReloadRequests, reloadsHeard));
        Assert.Equal([true, false], pauses);
        Assert.Equal([HapticKind.Selection, HapticKind.Failure], _fakes.Haptics.Played);
    }

    [Fact]
    public void Push_readiness_is_chosen_by_the_test_and_topic_changes_are_kept_in_order()
    {
        _fakes.Push.ReadySucceeds = false;
        _fakes.Push.ReadyStatus = "UnavailableMissing";
        (bool, string)? ready = null;
        _platform.Push.CheckReady((ok, status) => ready = (ok, status));
        _platform.Push.Subscribe("kr");
        _platform.Push.Subscribe("en");
        _platform.Push.Unsubscribe("kr");
        _fakes.Callbacks.RunPending();

        Assert.Equal((false, "UnavailableMissing"), ready);
        // Topics is the current set and Changes the full history. Subscribing to kr and then
        // dropping it leaves no trace in the first but two entries in the second.
        Assert.Equal(["en"], _fakes.Push.Topics);
        Assert.Equal(["+kr", "+en", "-kr"], _fakes.Push.Changes);
    }
}
