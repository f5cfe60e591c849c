/*
 * Drives the whole game through its popups: a test starts a TestGame, takes a popup from game.Gm,
 * invokes its buttons and runs frames until the effect shows. Results are then read where they
 * ended up: the user in memory, the player's row on the server, or the recording platform's
 * settings, browser, secure store and notifications. Saving and loading take time, so a test
 * settles the game before it trusts the server row or the state after a restart. A restart or a
 * change of account starts the game over, so popups and managers are taken from game.Gm again
 * afterwards.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Tests.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The avatar and profile choices, the settings and the harvest reminders, in the whole game against the real backend.</summary>
public sealed class AccountScreensTests
{
    /// <summary>
    /// Walks the avatar popup through its two modes: the forced first choice, which also sets the
    /// profile picture, and the later visit with Show(true), which can be closed and leaves the
    /// profile alone.
    /// </summary>
    [Fact]
    public async Task The_first_look_is_chosen_with_OK_sets_the_profile_saves_the_row_and_comes_back_after_a_restart()
    {
        await using var game = await TestGame.StartNewDeviceAsync();
        var avatar = game.Gm.avatarPopupCtrl!;
        game.RunUntil(() => avatar.GameObject.ActiveSelf, "the first look");
        // The first choice cannot be declined: the close button is hidden and OK stands alone at x
        // 0.
        Assert.False(avatar.closeBtn!.GameObject.ActiveSelf);
        Assert.Equal(0, avatar.btn!.Rect().AnchoredPosition.X);
        avatar.btn_quillo[2].OnClick.Invoke();
        avatar.btn_sunglasses[1].OnClick.Invoke();
        // White draws a picture in its own colours and Clear has no alpha, so these two lines tell
        // which sunglasses overlay is visible as a preview, before OK has stored anything.
        Assert.Equal(Color.White, avatar._sunglasses_1[0].Color);
        Assert.Equal(Color.Clear, avatar._sunglasses_2[0].Color);
        avatar.btn!.OnClick.Invoke();
        game.RunUntil(() => !avatar.GameObject.ActiveSelf, "the popup to close");
        // Skin and sunglasses are stored as zero-based button indexes, while profile pictures
        // count from 1. Skin button 2 therefore gives avatar 2 and profile 3.
        Assert.Equal((2, 1, 3), (game.User.Avatar, game.User.Sunglasses, game.User.Profile));
        Assert.True(game.Gm.isInit);
        game.Close(game.Gm.onboardingPopup!);
        game.SkipTutorial();
        game.Settle();
        // The row is read only after Settle, so that the save has reached the server; its cells
        // come back as text, hence the quoted numbers.
        var row = game.ServerRow()!.Value;
        Assert.Equal(("2", "1", "3"), (BackendMgr.GetCell(row, "Avatar"), BackendMgr.GetCell(row, "Sunglasses"), BackendMgr.GetCell(row, "Profile")));

        game.Restart();
        game.Settle();
        Assert.False(game.Gm.avatarPopupCtrl!.GameObject.ActiveSelf);
        // The popup is read through game.Gm anew, so these indexes come from the loaded save and
        // not from the popup used before the restart.
        Assert.Equal((2, 1), (game.Gm.avatarPopupCtrl.skinIdx, game.Gm.avatarPopupCtrl.sunglassIdx));

        // later, from the house: closing after a confirmed choice keeps the look, a new choice keeps the profile
        var again = game.Gm.avatarPopupCtrl;
        again.Show(true);
        game.Host.Frames(2);
        Assert.True(again.closeBtn!.GameObject.ActiveSelf);
        again.btn_quillo[0].OnClick.Invoke();
        again.btn!.OnClick.Invoke();
        game.Settle();
        // Avatar goes from 2 to 0 while the profile stays 3. If the later choice set the profile
        // as the first one does, it would be 1 here.
        Assert.Equal((0, 3), (game.User.Avatar, game.User.Profile));
        again.Show(true);
        game.Host.Frames(2);
        again.btn_quillo[1].OnClick.Invoke();
        game.Close(again);
        // Skin 1 was picked but not confirmed with OK, so closing drops it and the stored avatar
        // is still 0.
        Assert.Equal(0, game.User.Avatar);
    }

    /// <summary>
    /// Compares the lock state of the picture buttons with the thumbnail table at the player's
    /// current level, then follows one choice into memory and into the server row.
    /// </summary>
    [Fact]
    public async Task Profile_pictures_unlock_with_the_level_and_OK_saves_the_choice()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var popup = game.Gm.profilePopupCtrl!;
        popup.Show();
        game.Host.Frames(2);
        var level = game.Gm.currentLevelInfo!.Level;
        var thumbnails = DataMgr.instance._thumbnailinfo;
        for (var i = 0; i < popup._profileBtn.Length; i++)
        {
            // Button i belongs to the table row numbered i + 1. A button without a row is expected
            // to be locked, just like one whose NeedLevel is above the player's level.
            var row = thumbnails.Find(t => t.No == i + 1);
            Assert.Equal(row != null && level >= row.NeedLevel, popup._profileBtn[i].Interactable);
        }
        // Keeps the loop above meaningful: if the starting level unlocked all the pictures, the
        // locked case would go untested.
        Assert.Contains(popup._profileBtn, b => !b.Interactable);
        popup._profileBtn[1].OnClick.Invoke();
        popup.okBtn!.OnClick.Invoke();
        game.Settle();
        // The button at index 1 is picture number 2, and that number is what gets stored.
        Assert.Equal(2, game.User.Profile);
        Assert.Equal("2", BackendMgr.GetCell(game.ServerRow()!.Value, "Profile"));
    }

    [Fact]
    public async Task Volumes_apply_at_once_a_tap_on_the_effect_slider_changes_nothing_and_closing_stores_both()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var settings = game.Gm.settingsPopupCtrl!;
        var sound = SoundMgr.instance;
        settings.Show();
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        // Setting Value stands in for a drag and has to reach the sound manager without closing
        // the popup. The playing track's volume is the slider value scaled by BgmVolAdjust,
        // compared to three decimals because it is a float product.
        settings.bgmSlider!.Value = 0.25f;
        Assert.Equal(0.25f, sound.bgmVol);
        Assert.Equal(sound.BgmVolAdjust * 0.25f, sound.currentBgm!.Volume, 3);

        var sfx = settings.sfxSlider!;
        var before = sound.sfxVol;
        var track = sfx.Rect().WorldRect;
        var canvas = sfx.GameObject.GetComponentInParent<QuilloFarm.Engine.UI.Canvas>()!;
        // The host's taps take screen positions, so points at 10% and 60% of the track's width are
        // converted from world space through the slider's canvas.
        var left = canvas.WorldToScreen(new System.Numerics.Vector3(track.Min.X + track.Size.X * 0.1f, track.Center.Y, 0));
        var right = canvas.WorldToScreen(new System.Numerics.Vector3(track.Min.X + track.Size.X * 0.6f, track.Center.Y, 0));
        game.Host.Tap(left);
        // Had the tap moved the handle to the finger, the value would now be near 0.1. Both the
        // volume and the slider must still hold what they held before.
        Assert.Equal(before, sound.sfxVol);
        Assert.Equal(before, sfx.Value);
        game.Host.Sweep(left, (left + right) / 2, right);
        // The sweep starts at 10%, passes 35% and ends at 60% of the track, so the volume should
        // land near 0.6; the range allows 0.05 either way.
        Assert.InRange(sound.sfxVol, 0.55f, 0.65f);

        game.Close(settings);
        var stored = game.Fakes.Settings;
        // The default of -1 is no possible volume, so a key that was not written fails here
        // instead of passing by chance.
        Assert.Equal((0.25f, sound.sfxVol), (stored.GetFloat("bgmVol", -1), stored.GetFloat("sfxVol", -1)));
    }

    /// <summary>
    /// Takes the language choice through refusal and then confirmation, and looks at a label on the
    /// open screen as well as one on a screen that was hidden during the switch.
    /// </summary>
    [Fact]
    public async Task The_language_is_switched_only_by_OK_and_every_table_label_is_redrawn()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var settings = game.Gm.settingsPopupCtrl!;
        // Fixes the starting language, so the English title expected below does not depend on what
        // the game started with.
        DataMgr.instance.Language = "en";
        settings.Show();
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        var title = settings.Transform.Find("Frame")!.Find("Title")!.GameObject.GetComponent<QuilloFarm.Engine.UI.Text>()!;
        Assert.Equal("Settings", title.Value);

        settings.languageBtn!.OnClick.Invoke();
        settings.chBtn!.OnClick.Invoke();
        settings.lanNoBtn!.OnClick.Invoke();
        Assert.Equal("en", DataMgr.instance.Language);
        settings.languageBtn.OnClick.Invoke();
        // Reopening the choice starts from the language in use, so the Chinese pick refused with
        // No leaves no trace that a later OK could apply.
        Assert.Equal("en", settings.selectedLan);

        settings.krBtn!.OnClick.Invoke();
        settings.lanOkBtn!.OnClick.Invoke();
        // The labels get one frame to redraw before the title is read.
        game.Host.Frame();
        Assert.Equal("kr", game.Fakes.Settings.GetString("language", ""));
        Assert.Equal("설정", title.Value);
        // a label of a hidden screen shows the new language when it is shown
        game.Close(settings);
        game.Gm.SetNaviMode(GameMgr.NaviMode.Rank);
        game.Host.Frame();
        var ranking = game.Gm.rankingCtrl!.rankingPanel!.Transform.Find("Title")!.GameObject.GetComponent<QuilloFarm.Engine.UI.Text>()!;
        Assert.Equal("랭킹", ranking.Value);
        // The language choice has handed the panel back to the ordinary settings, so the next
        // opening starts there.
        Assert.True(settings.settingsGroup!.ActiveSelf);
    }

    [Fact]
    public async Task A_guests_login_button_reads_LOGIN_and_the_policy_and_designer_buttons_open_the_brand_sites_pages_unless_the_build_names_its_own()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var settings = game.Gm.settingsPopupCtrl!;
        settings.Show();
        game.Host.Frames(2);
        Assert.Equal("LOGIN", settings.loginText!.Value);
        Assert.False(settings.privacyBtn!.Interactable);
        // The policy button depends on the language: it opens the terms at first and the privacy
        // page once the language is Chinese. That gives the order terms, designer, privacy.
        settings.policyBtn!.OnClick.Invoke();
        settings.designerBtn!.OnClick.Invoke();
        DataMgr.instance.Language = "cn";
        settings.policyBtn.OnClick.Invoke();
        var site = game.Backend.config!.BrandSiteUrl;
        Assert.Equal([site + "/terms", site + "/designer", site + "/privacy"], game.Fakes.Browser.OpenedUrls);
        using var http = new HttpClient();
        // A real request for each opened page proves that the test server serves it, which
        // comparing addresses alone would not.
        foreach (var page in game.Fakes.Browser.OpenedUrls)
            Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync(page)).StatusCode);

        settings.termsUrl = "https://brand.example/terms";
        settings.privacyUrl = "https://brand.example/privacy";
        settings.designerUrl = "https://social.example/designer";
        // The language is still Chinese here, so the privacy address opens first; after the change
        // to Korean the same button opens the terms.
        settings.policyBtn.OnClick.Invoke();
        DataMgr.instance.Language = "kr";
        settings.policyBtn.OnClick.Invoke();
        settings.designerBtn.OnClick.Invoke();
        // OpenedUrls keeps growing through the test, so the three pages opened earlier are
        // skipped.
        Assert.Equal(["https://brand.example/privacy", "https://brand.example/terms", "https://social.example/designer"], game.Fakes.Browser.OpenedUrls.Skip(3));
    }

    [Fact]
    public async Task Only_in_test_mode_the_settings_open_the_test_panel_whose_link_page_is_served_and_whose_test_account_comes_from_the_configuration()
    {
        await using var plain = await TestGame.StartOnFarmAsync();
        plain.Gm.settingsPopupCtrl!.Show();
        plain.Host.Frames(2);
        Assert.False(plain.Gm.settingsPopupCtrl.testBtn!.GameObject.ActiveSelf);
        // Managers are reached through static instances, so the first game must be gone before the
        // second starts. The await using disposes it once more at the end of the test, which means
        // DisposeAsync has to bear a second call.
        await plain.DisposeAsync();

        WebMember? tester = null;
        // The callback fills tester while the game is starting, so it may only be used after this
        // await. SignUpMemberAsync returns the address from which the member's key and password
        // are parsed.
        await using var game = await TestGame.StartNewDeviceAsync(isTestMode: true,
            serverSetUp: async server => tester = WebMember.Parse(await server.SignUpMemberAsync("tester@example.com")));
        game.Close(game.Gm.avatarPopupCtrl!);
        game.Close(game.Gm.onboardingPopup!);
        game.SkipTutorial();
        var settings = game.Gm.settingsPopupCtrl!;
        var panel = game.Gm.testPanelCtrl!;
        Assert.False(panel.GameObject.ActiveSelf);
        settings.Show();
        game.Host.Frames(2);
        Assert.True(settings.testBtn!.GameObject.ActiveSelf);
        settings.testBtn.OnClick.Invoke();
        // The panel takes the place of the settings, so the test waits for them to close before it
        // looks at the panel.
        game.RunUntil(() => !settings.GameObject.ActiveSelf, "the settings to close");
        Assert.True(panel.GameObject.ActiveInHierarchy);
        game.Host.Frames(2);

        panel.schemeBtn!.OnClick.Invoke();
        var page = Assert.Single(game.Fakes.Browser.OpenedUrls);
        Assert.Equal(game.Backend.config!.BrandSiteUrl + "/link-test", page);
        using var http = new HttpClient();
        Assert.Contains("href=\"reruvizezora://", await http.GetStringAsync(page));

        // without a configured account the button signs nobody in; with one it signs in to it
        panel.customLoginBtn!.OnClick.Invoke();
        Assert.Equal(LoginType.Guest, game.Backend.loginType);
        // The configuration is replaced while the panel is already open, so the button has to read
        // the account when pressed and not when the panel was shown.
        game.Backend.config = game.Backend.config with { TestUserKey = tester!.UserKey, TestPassword = tester.Password };
        panel.customLoginBtn.OnClick.Invoke();
        game.RunUntil(() => game.Backend.loginType == LoginType.Custom, "the test account's sign-in");
        // Looked at after the sign-in has finished, so that the log entries of the sign-in itself
        // are covered.
        Assert.DoesNotContain(game.Fakes.Log.Entries, e => e.Message.Contains(tester.Password, StringComparison.Ordinal));
        panel.closeBtn!.OnClick.Invoke();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Leaves unsaved experience and an unwritten score behind, logs out, then signs in again as
    /// the same member to see that both were written before the account was left.
    /// </summary>
    [Fact]
    public async Task Logging_out_writes_the_flagged_score_and_the_pending_save_first_and_logging_in_again_finds_them()
    {
        await using var game = await ScreensTests.MemberOnFarmAsync("leaving@example.com");
        var member = game.member!;
        game.User.Exp += 7;
        var exp = game.User.Exp;
        game.Backend.AddScore(120);
        // Shows that the score is only flagged at this point; were it already written, the logout
        // would have nothing to prove.
        Assert.True(game.Backend.isAddScore[0]);
        var settings = game.Gm.settingsPopupCtrl!;
        settings.Show();
        game.Host.Frames(2);
        Assert.Equal("LOGOUT", settings.loginText!.Value);
        var before = game.Gm;
        settings.loginBtn!.OnClick.Invoke();
        // The old manager is already initialised, so waiting for isInit alone would end at once.
        // The new instance has to differ from the one remembered above.
        game.RunUntil(() => GameMgr.instance != before && GameMgr.instance is { isInit: true }, "the restart as a guest");
        game.Settle();
        Assert.Equal(LoginType.Guest, game.Backend.loginType);
        // The default "x" tells an emptied key from a missing one: the logout is expected to leave
        // an empty string, while the password is gone from the secure store.
        Assert.Equal("", game.Fakes.Settings.GetString("UserKey", "x"));
        Assert.Null(game.Fakes.SecureStore.Get("PW"));

        // Puts back by hand what a stored sign-in consists of: key, address and login type in the
        // settings, the password in the secure store. The restart then signs in from these.
        game.Fakes.Settings.SetString("UserKey", member.UserKey);
        game.Fakes.SecureStore.Set("PW", member.Password);
        game.Fakes.Settings.SetString("Email", member.Email);
        game.Fakes.Settings.SetString("MabrelLoginType", member.LoginType);
        game.Restart();
        game.Settle();
        Assert.Equal(LoginType.Custom, game.Backend.loginType);
        // The experience was noted after the 7 were added, so equality means the pending save was
        // written. The score has to appear both in the player's data and in the ranking entry.
        Assert.Equal((120, exp), (game.User.Score_1, game.User.Exp));
        Assert.Equal(120, game.Backend._myRankInfo[0]!.coin);
    }

    /// <summary>
    /// Follows one field from digging to harvest and pauses the game at two points: while the
    /// flower grows, when one reminder is due, and after the harvest, when none is.
    /// </summary>
    [Fact]
    public async Task Going_away_schedules_a_reminder_per_growing_field_at_its_whole_second_and_a_harvested_field_gets_none()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = game.Gm._fieldCtrl.First(f => f.info!.status == FieldStatus.Diggable);
        game.Tap(field.GameObject);
        game.RunUntil(() => field.info!.status == FieldStatus.Seedable, "the dig");
        game.Sow(field);
        game.RunUntil(() => field.info!.status == FieldStatus.Growing_seed, "the sowing");
        // Leaves the remaining time at a fraction of a second, so the rounding below matters: 28.4
        // seconds left would give a reminder after 28.
        game.Host.Advance(TimeSpan.FromSeconds(1.5));

        var notes = game.Fakes.Notifications;
        game.World.NotifyApplicationPause(true);
        // Single also shows that fields without a growing plant add no reminder of their own.
        var reminder = Assert.Single(notes.Scheduled).Notification;
        Assert.Equal((long)Math.Floor(field.info!.remainTime), reminder.FireAfterSeconds);
        var title = Common.GetLocalText(field.info.flowerInfo!.TextId_Push);
        Assert.Equal((title, title + "\n" + Common.GetLocalText("Push_Harvest")), (reminder.Title, reminder.Body));
        game.World.NotifyApplicationPause(false);
        // Coming back to the game withdraws the reminder, so it cannot fire while the player is
        // looking at the field.
        Assert.Empty(notes.Scheduled);

        game.RunUntil(() => field.info.status == FieldStatus.Harvestable, "the flower", 120);
        game.Tap(field.GameObject);
        game.RunUntil(() => field.info.status == FieldStatus.ReDiggable, "the harvest");
        game.World.NotifyApplicationPause(true);
        Assert.Empty(notes.Scheduled);
        game.World.NotifyApplicationPause(false);

        // with push off nothing is scheduled and the topic is left
        game.User.IsPushOn = false;
        // Changing the flag alone is not enough; SwitchPush acts on it, leaving the topic and
        // storing an empty name.
        PushMgr.instance!.SwitchPush();
        Assert.Equal("", game.Fakes.Settings.GetString("topic", "x"));
        Assert.Empty(game.Fakes.Push.Topics);
    }

    [Fact]
    public async Task Without_a_push_client_a_message_posted_to_the_players_topic_shows_as_a_notification_and_other_topics_do_not()
    {
        // The server posts the old message during set-up, before the game can listen. Making the
        // push client fail sends the game to the backend's own topics, and the stored language
        // decides that the topic is "en".
        await using var game = await TestGame.StartNewDeviceAsync(serverSetUp: s => s.PostTopicAsync("en", "Old news"), prepare: f =>
        {
            f.Push.ReadySucceeds = false;
            f.Settings.SetString("language", "en");
        });
        var remote = RemotePushMgr.instance!;
        // Messages posted before the subscription are not shown, so posting has to wait until the
        // topic is really being listened to.
        game.RunUntil(() => remote.isCheck && remote.backendTopics!.IsListening("en"), "the subscription", 20);
        Assert.Equal(["en"], remote.backendTopics!.Topics);
        Assert.Equal("en", game.Fakes.Settings.GetString("topic", ""));
        var notes = game.Fakes.Notifications;
        // the message posted before the subscription is not shown, only later ones
        await game.Server.PostTopicAsync("kr", "새 시즌이 시작됐어요!");
        await game.Server.PostTopicAsync("en", "A new season has begun!");
        game.RunUntil(() => notes.Scheduled.Count > 0, "the topic message", 20);
        // The Korean message was posted first. Thirty more frames after the English one give a
        // wrongly delivered message time to show up before Single counts.
        game.Host.Frames(30);
        var note = Assert.Single(notes.Scheduled).Notification;
        Assert.Equal(("Quillo's Flower Farm", "A new season has begun!", 0L), (note.Title, note.Body, note.FireAfterSeconds));

        // push switched off: the topic is left and its messages no longer reach the game
        game.User.IsPushOn = false;
        PushMgr.instance!.SwitchPush();
        Assert.Empty(remote.backendTopics.Topics);
        await game.Server.PostTopicAsync("en", "Nobody hears this");
        // Something that must not happen cannot be waited for, so the game runs for 1.5 seconds of
        // real time, because the server delivers independently of game frames. The one
        // notification left is the earlier one.
        var until = DateTime.UtcNow.AddSeconds(1.5);
        while (DateTime.UtcNow < until) game.Host.Frame();
        Assert.Single(notes.Scheduled);
    }

    /// <summary>
    /// Covers the sign-in that leaves the game: the site opens in the browser, no web view is
    /// requested, and the returning link signs in only after the player agrees.
    /// </summary>
    [Fact]
    public async Task Where_the_browser_signs_in_the_login_opens_the_site_there_and_its_app_link_signs_in_once_confirmed()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        game.Backend.config = game.Backend.config! with { WebLoginInBrowser = true };
        var settings = game.Gm.settingsPopupCtrl!;
        settings.Show();
        game.Host.Frames(2);
        settings.loginBtn!.OnClick.Invoke();
        Assert.Equal([game.Backend.config.LoginPageUrl], game.Fakes.Browser.OpenedUrls);
        Assert.Empty(game.Fakes.WebView.Requests);

        // the player signs up in the browser; the site's return address comes back to the running game
        var member = Online.WebMember.Parse(await game.Server.SignUpMemberAsync("browser@example.com"));
        game.Fakes.App.OpenLink(member.Address);
        var ask = game.Gm.askPopupCtrl!;
        // The link alone does not switch accounts; the game first asks, and the sign-in starts
        // with the OK below.
        game.RunUntil(() => ask.GameObject.ActiveSelf, "the question naming the account");
        ask.okBtn!.OnClick.Invoke();
        game.RunUntil(() => game.Backend.loginType == LoginType.Custom && GameMgr.instance is { isInit: true }, "the sign-in");
        game.Settle();
        Assert.Equal("BROWSER", game.Backend.nickname);
    }

    [Fact]
    public async Task The_prize_popup_shows_the_seven_texts_and_its_link_counts_the_click_and_opens_the_prize_page()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        game.Gm.rankingCtrl!.ShowPrize();
        var prize = game.Gm.prizePopupCtrl!;
        game.RunUntil(() => prize.GameObject.ActiveSelf, "the prize popup");
        game.Host.Frames(2);
        // Compares whole sequences, so a missing, extra or misplaced text fails as well as a wrong
        // one.
        Assert.Equal(Enumerable.Range(1, 7).Select(i => Common.GetLocalText("Popup_prize_" + i)), prize._text.Select(t => t.Value));
        Assert.Equal(1, game.Fakes.Settings.GetInt("ShowPrize", 0));
        prize.linkBtn!.OnClick.Invoke();
        Assert.Equal(1, game.User.PrizeClickCount);
        Assert.Equal([game.Backend.config!.PrizePageUrl], game.Fakes.Browser.OpenedUrls);
    }

    /// <summary>
    /// The password is the second field after the path. It is masked by as many stars as it has
    /// characters, 9 for the first case, and it ends at an encoded hash sign as well as at a
    /// question mark: "pw12" becomes four stars and the "%23" stays. An address without fields
    /// comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("reruvizezora://login?KEY1?secret-pw?ann@example.com?web", "reruvizezora://login?KEY1?*********?ann@example.com?web")]
    [InlineData("reruvizezora://login?KEY1?pw12%23ann@example.com?web", "reruvizezora://login?KEY1?****%23ann@example.com?web")]
    [InlineData("reruvizezora://login", "reruvizezora://login")]
    public void The_test_panel_masks_the_password_of_a_return_address(string address, string shown) =>
        Assert.Equal(shown, TestPanelCtrl.MaskPassword(address));
}
