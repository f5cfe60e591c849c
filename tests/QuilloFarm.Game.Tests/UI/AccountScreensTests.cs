using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The avatar and profile choices, the settings and the harvest reminders, in the whole game against the real backend.</summary>
public sealed class AccountScreensTests
{
    [Fact]
    public async Task The_first_look_is_chosen_with_OK_sets_the_profile_saves_the_row_and_comes_back_after_a_restart()
    {
        await using var game = await TestGame.StartNewDeviceAsync();
        var avatar = game.Gm.avatarPopupCtrl!;
        game.RunUntil(() => avatar.GameObject.ActiveSelf, "the first look");
        Assert.False(avatar.closeBtn!.GameObject.ActiveSelf);
        Assert.Equal(0, avatar.btn!.Rect().AnchoredPosition.X);
        avatar.btn_quillo[2].OnClick.Invoke();
        avatar.btn_sunglasses[1].OnClick.Invoke();
        Assert.Equal(Color.White, avatar._sunglasses_1[0].Color);
        Assert.Equal(Color.Clear, avatar._sunglasses_2[0].Color);
        avatar.btn!.OnClick.Invoke();
        game.RunUntil(() => !avatar.GameObject.ActiveSelf, "the popup to close");
        Assert.Equal((2, 1, 3), (game.User.Avatar, game.User.Sunglasses, game.User.Profile));
        Assert.True(game.Gm.isInit);
        game.Close(game.Gm.onboardingPopup!);
        game.RunUntil(() => !game.Backend.isTutorial, "the tutorial to end");
        game.Settle();
        var row = game.ServerRow()!.Value;
        Assert.Equal(("2", "1", "3"), (BackendMgr.GetCell(row, "Avatar"), BackendMgr.GetCell(row, "Sunglasses"), BackendMgr.GetCell(row, "Profile")));

        game.Restart();
        game.Settle();
        Assert.False(game.Gm.avatarPopupCtrl!.GameObject.ActiveSelf);
        Assert.Equal((2, 1), (game.Gm.avatarPopupCtrl.skinIdx, game.Gm.avatarPopupCtrl.sunglassIdx));

        // later, from the house: closing after a confirmed choice keeps the look, a new choice keeps the profile
        var again = game.Gm.avatarPopupCtrl;
        again.Show(true);
        game.Host.Frames(2);
        Assert.True(again.closeBtn!.GameObject.ActiveSelf);
        again.btn_quillo[0].OnClick.Invoke();
        again.btn!.OnClick.Invoke();
        game.Settle();
        Assert.Equal((0, 3), (game.User.Avatar, game.User.Profile));
        again.Show(true);
        game.Host.Frames(2);
        again.btn_quillo[1].OnClick.Invoke();
        game.Close(again);
        Assert.Equal(0, game.User.Avatar);
    }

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
            var row = thumbnails.Find(t => t.No == i + 1);
            Assert.Equal(row != null && level >= row.NeedLevel, popup._profileBtn[i].Interactable);
        }
        Assert.Contains(popup._profileBtn, b => !b.Interactable);
        popup._profileBtn[1].OnClick.Invoke();
        popup.okBtn!.OnClick.Invoke();
        game.Settle();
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
        settings.bgmSlider!.Value = 0.25f;
        Assert.Equal(0.25f, sound.bgmVol);
        Assert.Equal(sound.BgmVolAdjust * 0.25f, sound.currentBgm!.Volume, 3);

        var sfx = settings.sfxSlider!;
        var before = sound.sfxVol;
        var track = sfx.Rect().WorldRect;
        var canvas = sfx.GameObject.GetComponentInParent<QuilloFarm.Engine.UI.Canvas>()!;
        var left = canvas.WorldToScreen(new System.Numerics.Vector3(track.Min.X + track.Size.X * 0.1f, track.Center.Y, 0));
        var right = canvas.WorldToScreen(new System.Numerics.Vector3(track.Min.X + track.Size.X * 0.6f, track.Center.Y, 0));
        game.Host.Tap(left);
        Assert.Equal(before, sound.sfxVol);
        Assert.Equal(before, sfx.Value);
        game.Host.Sweep(left, (left + right) / 2, right);
        Assert.InRange(sound.sfxVol, 0.55f, 0.65f);

        game.Close(settings);
        var stored = game.Fakes.Settings;
        Assert.Equal((0.25f, sound.sfxVol), (stored.GetFloat("bgmVol", -1), stored.GetFloat("sfxVol", -1)));
    }

    [Fact]
    public async Task The_language_is_switched_only_by_OK_and_every_table_label_is_redrawn()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var settings = game.Gm.settingsPopupCtrl!;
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
        Assert.Equal("en", settings.selectedLan);

        settings.krBtn!.OnClick.Invoke();
        settings.lanOkBtn!.OnClick.Invoke();
        Assert.Equal("kr", game.Fakes.Settings.GetString("language", ""));
        Assert.Equal("설정", title.Value);
        // a label of a hidden screen is redrawn too
        var ranking = game.Gm.rankingCtrl!.rankingPanel!.Transform.Find("Title")!.GameObject.GetComponent<QuilloFarm.Engine.UI.Text>()!;
        Assert.Equal("랭킹", ranking.Value);
        Assert.True(settings.settingsGroup!.ActiveSelf);
    }

    [Fact]
    public async Task A_guests_login_button_reads_LOGIN_and_the_policy_button_opens_the_terms_or_for_cn_the_privacy_page()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var settings = game.Gm.settingsPopupCtrl!;
        settings.termsUrl = "https://brand.example/terms";
        settings.privacyUrl = "https://brand.example/privacy";
        settings.Show();
        game.Host.Frames(2);
        Assert.Equal("LOGIN", settings.loginText!.Value);
        Assert.False(settings.privacyBtn!.Interactable);
        settings.policyBtn!.OnClick.Invoke();
        DataMgr.instance.Language = "cn";
        settings.policyBtn.OnClick.Invoke();
        Assert.Equal(["https://brand.example/terms", "https://brand.example/privacy"], game.Fakes.Browser.OpenedUrls);
    }

    [Fact]
    public async Task Logging_out_writes_the_flagged_score_and_the_pending_save_first_and_logging_in_again_finds_them()
    {
        await using var game = await ScreensTests.MemberOnFarmAsync("leaving@example.com");
        var member = game.member!;
        game.User.Exp += 7;
        var exp = game.User.Exp;
        game.Backend.AddScore(120);
        Assert.True(game.Backend.isAddScore[0]);
        var settings = game.Gm.settingsPopupCtrl!;
        settings.Show();
        game.Host.Frames(2);
        Assert.Equal("LOGOUT", settings.loginText!.Value);
        var before = game.Gm;
        settings.loginBtn!.OnClick.Invoke();
        game.RunUntil(() => GameMgr.instance != before && GameMgr.instance is { isInit: true }, "the restart as a guest");
        game.Settle();
        Assert.Equal(LoginType.Guest, game.Backend.loginType);
        Assert.Equal("", game.Fakes.Settings.GetString("UserKey", "x"));
        Assert.Null(game.Fakes.SecureStore.Get("PW"));

        game.Fakes.Settings.SetString("UserKey", member.UserKey);
        game.Fakes.SecureStore.Set("PW", member.Password);
        game.Fakes.Settings.SetString("Email", member.Email);
        game.Fakes.Settings.SetString("MabrelLoginType", member.LoginType);
        game.Restart();
        game.Settle();
        Assert.Equal(LoginType.Custom, game.Backend.loginType);
        Assert.Equal((120, exp), (game.User.Score_1, game.User.Exp));
        Assert.Equal(120, game.Backend._myRankInfo[0]!.coin);
    }

    [Fact]
    public async Task Going_away_schedules_a_reminder_per_growing_field_at_its_whole_second_and_a_harvested_field_gets_none()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = game.Gm._fieldCtrl.First(f => f.info!.status == FieldStatus.Diggable);
        game.Tap(field.GameObject);
        game.RunUntil(() => field.info!.status == FieldStatus.Seedable, "the dig");
        game.Sow(field);
        game.RunUntil(() => field.info!.status == FieldStatus.Growing_seed, "the sowing");
        game.Host.Advance(TimeSpan.FromSeconds(1.5));

        var notes = game.Fakes.Notifications;
        game.World.NotifyApplicationPause(true);
        var reminder = Assert.Single(notes.Scheduled).Notification;
        Assert.Equal((long)Math.Floor(field.info!.remainTime), reminder.FireAfterSeconds);
        var title = Common.GetLocalText(field.info.flowerInfo!.TextId_Push);
        Assert.Equal((title, title + "\n" + Common.GetLocalText("Push_Harvest")), (reminder.Title, reminder.Body));
        game.World.NotifyApplicationPause(false);
        Assert.Empty(notes.Scheduled);

        game.RunUntil(() => field.info.status == FieldStatus.Harvestable, "the flower", 120);
        game.Tap(field.GameObject);
        game.RunUntil(() => field.info.status == FieldStatus.ReDiggable, "the harvest");
        game.World.NotifyApplicationPause(true);
        Assert.Empty(notes.Scheduled);
        game.World.NotifyApplicationPause(false);

        // with push off nothing is scheduled and the topic is left
        game.User.IsPushOn = false;
        PushMgr.instance!.SwitchPush();
        Assert.Equal("", game.Fakes.Settings.GetString("topic", "x"));
        Assert.Empty(game.Fakes.Push.Topics);
    }
}
