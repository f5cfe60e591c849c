/*
 * Follows the game from launch to a playable farm: a new device, a returning player, a launch
 * link, a server that is down or under maintenance, a restart, and saving when the app goes to the
 * background. StartNewDeviceAsync begins with an empty device, while StartOnFarmAsync begins with
 * a player who is already through the tutorial. With wait set to false the start returns early,
 * and the test itself has to run the game until the expected popup appears. Persistent managers
 * outlive a reload but the game manager does not, so tests read game.Gm again after one.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Core;

public class GameStartTests
{
    [Fact]
    public async Task A_dead_server_shows_the_restart_message_above_the_loading_screen_and_its_button_takes_a_tap()
    {
        // a port nothing listens on
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Once its number is read and the listener
        // stopped, connections to it are refused.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The start can never reach the farm without a server, so waiting for it here would not
        // end well; the test polls for the message instead.
        await using var game = await TestGame.StartNewDeviceAsync(serverUrl: $"http://127.0.0.1:{port}", wait: false);
        // Looks the manager up on each poll, because it is null early in the start and a reload
        // puts a new one in its place.
        var fatal = () => game.Gm?.confirmPopupCtrl_top is { } top && top.GameObject.ActiveInHierarchy;
        game.RunUntil(fatal, "the restart message");
        game.Host.Frames(60);

        var top = game.Gm.confirmPopupCtrl_top!;
        Assert.True(game.Gm.introCtrl!.GameObject.ActiveInHierarchy);
        // The loading screen is still active, so the message's canvas needs the higher sorting
        // order to be seen and to get the tap.
        Assert.True(top.GameObject.GetComponentInParent<Canvas>()!.SortingOrder > game.Gm.introCtrl.GameObject.GetComponentInParent<Canvas>()!.SortingOrder);
        game.TapUi(top.closeBtn!).Host.Frames(5);
        Assert.Equal(1, game.Fakes.App.ReloadRequests);

        // the reload fails the same way and says so again, above its own loading screen
        game.RunUntil(() => game.Gm != null && game.Gm.confirmPopupCtrl_top != top && fatal(), "the restart message after the reload");
        game.Host.Frames(60);
        game.TapUi(game.Gm.confirmPopupCtrl_top!.closeBtn!).Host.Frames(5);
        // The counter adds up over the whole test, so two means that the second message's button
        // asked for one more reload.
        Assert.Equal(2, game.Fakes.App.ReloadRequests);
    }

    [Fact]
    public async Task A_launch_link_is_asked_about_over_the_farm_and_only_the_players_yes_signs_in()
    {
        // Filled while the server is set up and read when the device is prepared, so the link
        // exists only if the set-up runs first.
        string? address = null;
        await using var game = await TestGame.StartNewDeviceAsync(wait: false,
            serverSetUp: async server => address = await server.SignUpMemberAsync("heidi@example.com"),
            prepare: fakes => fakes.App.LaunchLink = address);
        game.RunUntil(() => game.Gm?.askPopupCtrl is { } ask && ask.GameObject.ActiveInHierarchy, "the question naming the link's account");
        // The question waits under the intro until the player is through it.
        game.PassIntro();
        game.Host.Frames(60);

        var ask = game.Gm.askPopupCtrl!;
        Assert.Contains("heidi@example.com", ask.text!.Value, StringComparison.Ordinal);
        // Showing the question must not sign anyone in: until the tap on its yes button the player
        // remains a guest.
        Assert.Equal(LoginType.Guest, game.Backend.loginType);
        game.TapUi(ask.okBtn!);
        // The sign-in needs the server's answer, so the login type changes some frames after the
        // tap.
        game.RunUntil(() => game.Backend.loginType == LoginType.Custom, "the confirmed sign-in");
    }

    [Fact]
    public async Task The_maintenance_notice_shows_above_the_loading_screen_and_closing_it_quits()
    {
        await using var game = await TestGame.StartNewDeviceAsync(wait: false, serverSetUp: async server =>
        {
            // One string carries all languages: entries are split by semicolons, and in each a
            // language code and a bar come before the text. The game has to pick its own
            // language's entry and drop the code and the line break, which leaves only "Closed for
            // repairs".
            await server.SetNoticeAsync("kr|\n점검 중;en|\nClosed for repairs;cn|\n维护中");
            await server.SetStatusAsync(2);
        });
        game.RunUntil(() => game.Gm?.TempNoticePopup is { } n && n.GameObject.ActiveInHierarchy, "the maintenance notice");
        game.Host.Frames(60);

        var notice = game.Gm.TempNoticePopup!;
        Assert.Equal("Closed for repairs", notice.text!.Value);
        // As with the restart message, the loading screen stays up behind the notice, so the tap
        // below also proves that the notice lies on top.
        Assert.True(game.Gm.introCtrl!.GameObject.ActiveInHierarchy);
        game.TapUi(notice.closeBtn!).Host.Frames(30);

        Assert.Equal(1, game.Fakes.App.QuitRequests);
    }

    [Fact]
    public async Task An_empty_device_reaches_the_farm_with_the_onboarding_and_the_look_choice_open()
    {
        await using var game = await TestGame.StartNewDeviceAsync();
        var gm = game.Gm;

        Assert.True(game.Backend.isTutorial);
        Assert.True(gm.isTutorial);
        Assert.Equal(GameMgr.NaviMode.Farm, gm.currentNaviMode);
        Assert.Equal(12, gm._fieldCtrl.Length);
        Assert.All(gm._fieldCtrl, f => Assert.NotNull(f.info));
        // A new farm has its first two fields ready to dig and the other ten locked.
        Assert.Equal([FieldStatus.Diggable, FieldStatus.Diggable], gm._fieldCtrl.Take(2).Select(f => f.info!.status));
        Assert.All(gm._fieldCtrl.Skip(2), f => Assert.Equal(FieldStatus.Lock, f.info!.status));
        // The time manager must hold the same fields in the same order as the game manager, since
        // it keeps a list of its own.
        Assert.Equal(gm._fieldCtrl, TimeMgr.instance._fieldCtrl);
        Assert.True(TimeMgr.instance.isInit);

        // The persistent data manager was made from the template, once, and survives a reload.
        var dataObj = game.World.Find("DataMgr")!;
        Assert.True(game.World.IsPersistent(dataObj));
        Assert.Equal(60, game.World.Clock.TargetFrameRate);
        Assert.True(DataMgr.instance.isLoadDataComplete);

        // First start: both popups come from the same start, and the mark is stored.
        Assert.True(gm.onboardingPopup!.GameObject.ActiveSelf);
        Assert.True(gm.avatarPopupCtrl!.GameObject.ActiveSelf);
        // The mark is kept in the device's settings, not in the player's record on the server.
        Assert.Equal(1, game.Fakes.Settings.GetInt("isShowOnboarding", 0));
        Assert.False(gm.introCtrl!.GameObject.ActiveSelf);

        Assert.Contains(game.Fakes.Audio.Players, p => p.Clip == "KelvraDaviza_bgm" && p.IsPlaying && p.Loop);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task Choosing_the_look_sets_up_the_farm_and_the_tutorial_starts_at_step_one_behind_its_blocker()
    {
        await using var game = await TestGame.StartNewDeviceAsync();
        var gm = game.Gm;

        // Invoking the click directly skips the touch handling, so the onboarding that is open at
        // the same time cannot get in the way.
        gm.avatarPopupCtrl!.closeBtn!.OnClick.Invoke();

        // Closing the popup without picking anything still settles on look 0; −1 is the value for
        // no look chosen.
        Assert.Equal(0, game.User.Avatar);
        Assert.Equal([1], gm.tutorialCtrl!._requestedSteps);
        Assert.True(gm.tutorialTouchBlocker!.ActiveSelf);
        Assert.Equal(20, gm._wayPoint.Count);
        // Nothing is saved while the tutorial runs.
        game.Settle();
        Assert.True(gm.tutorialCtrl.GameObject.ActiveSelf);
        // Settling gives a pending save time to reach the server, so a missing row means that none
        // was sent.
        Assert.Null(game.ServerRow());
    }

    [Fact]
    public async Task A_returning_player_comes_back_to_the_farm_with_the_saved_look_grid_and_level()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;

        Assert.False(game.Backend.isTutorial);
        Assert.False(gm.isTutorial);
        Assert.Equal(0, game.User.Avatar);
        // Neither first-start popup may come back for a player who has a saved look and has
        // finished the tutorial.
        Assert.False(gm.onboardingPopup!.GameObject.ActiveSelf);
        Assert.False(gm.avatarPopupCtrl!.GameObject.ActiveSelf);
        Assert.Equal(20, gm._wayPoint.Count);
        Assert.Equal("Lv.1", gm.levelText!.Value);
        Assert.Equal(1, gm.currentLevelInfo!.Level);
        // The character starts on the second point of the grid, so the grid has to be built before
        // the character is placed.
        Assert.Same(gm._wayPoint[1], gm.quilloCtrl!.currentWayPoint);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task The_onboarding_shows_how_to_play_opens_the_item_page_and_its_start_button_closes_it()
    {
        await using var game = await TestGame.StartNewDeviceAsync();
        var onboarding = game.Gm.onboardingPopup!;
        Assert.Equal("How to play", onboarding.text_how!.Value);
        Assert.Equal("Display flowers in the shop and sell them to customers.", onboarding.text_4!.Value);
        Assert.Equal("Let's go!", onboarding.text_go!.Value);

        onboarding.linkBtn!.OnClick.Invoke();
        // The address comes from the loaded configuration, and the next check ties it to the
        // test's own server.
        Assert.Equal([game.Backend.config!.ItemPage], game.Fakes.Browser.OpenedUrls);
        Assert.StartsWith(game.Server.Url, game.Backend.config.ItemPage);

        onboarding.goBtn!.OnClick.Invoke();
        // Closing takes some frames because the popup fades out before it is switched off.
        game.RunUntil(() => !onboarding.GameObject.ActiveSelf, "the onboarding to close");
        Assert.Empty(game.T.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_onboarding_starts_the_game_again_once_it_is_switched_off_whichever_way(bool byCloseButton)
    {
        await using var game = await TestGame.StartNewDeviceAsync();
        var gm = game.Gm;
        gm.avatarPopupCtrl!.closeBtn!.OnClick.Invoke();
        // The first start has already asked for step one, so a second start needs a different sign
        // to be noticed.
        Assert.Equal([1], gm.tutorialCtrl!._requestedSteps);

        // With no look chosen, the start sequence opens the look choice again: the sign that it ran.
        game.RunUntil(() => !gm.avatarPopupCtrl.GameObject.ActiveSelf, "the look choice to close");
        game.User.Avatar = -1;
        var onboarding = gm.onboardingPopup!;
        if (byCloseButton)
        {
            onboarding.closeBtn!.OnClick.Invoke();
            // Still fading out: the game has not started again yet.
            Assert.True(onboarding.GameObject.ActiveSelf);
            Assert.False(gm.avatarPopupCtrl.GameObject.ActiveSelf);
            game.RunUntil(() => !onboarding.GameObject.ActiveSelf, "the onboarding to close");
        }
        else onboarding.GameObject.SetActive(false);

        // When the object is switched off directly, no frame runs before this check, so the start
        // sequence has to follow from the switch-off itself and not from the close button's
        // handler.
        Assert.True(gm.avatarPopupCtrl.GameObject.ActiveSelf);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task A_restart_builds_a_new_game_manager_on_the_same_persistent_managers()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var data = DataMgr.instance;
        var backend = game.Backend;

        game.Restart();

        // The data and backend managers must be the very same objects after the restart, while the
        // backend's link to the game has to move to the new manager.
        Assert.Same(data, DataMgr.instance);
        Assert.Same(backend, BackendMgr.instance);
        Assert.Same(game.Gm, backend.game);
        // The new scene could create the data manager from its template again; a single root shows
        // that it did not.
        Assert.Single(game.World.Roots, r => r.Name == "DataMgr");
        Assert.Equal(12, TimeMgr.instance._fieldCtrl.Count);
        // The time manager's list must be refilled on a restart, or it would go on updating fields
        // of the destroyed farm.
        Assert.All(TimeMgr.instance._fieldCtrl, f => Assert.False(f.GameObject.IsDestroyed));
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task Going_to_the_background_saves_the_players_row()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        // Changed in memory only, so the value can reach the server through nothing but the save
        // that the pause starts.
        game.User.GoldenFlowerCount = 7;

        game.World.NotifyApplicationPause(true);
        game.Settle();

        var row = game.ServerRow()!.Value;
        Assert.Equal("7", BackendMgr.GetValue(row.GetProperty("GoldenFlowerCount")));
        game.World.NotifyApplicationPause(false);
        game.Settle();
    }

    [Fact]
    public async Task Before_the_game_is_set_up_going_to_the_background_saves_nothing()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        // Clearing the flag puts the manager back in its state before set-up, when the player's
        // data may not be complete and must not overwrite the stored row.
        game.Gm.isInit = false;
        game.User.GoldenFlowerCount = 9;

        game.World.NotifyApplicationPause(true);
        game.Settle();

        // The row itself exists from the earlier start, so the test looks at its value and not at
        // whether there is one.
        Assert.NotEqual("9", BackendMgr.GetValue(game.ServerRow()!.Value.GetProperty("GoldenFlowerCount")));
    }
}
