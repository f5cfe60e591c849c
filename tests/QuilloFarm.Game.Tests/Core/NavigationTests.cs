/*
 * Checks how the game manager switches between farm, shop and ranking, and which buttons take a
 * touch in each. SetNaviMode does the switch and is called directly where only its results matter;
 * TapUi goes through the touch handling, so blockers and the tutorial's guard count as well. The
 * tutorial flag and the player's level are set by hand on the running manager to reach a state
 * without playing up to it. Hints depend on the mode being entered, so those tests leave a mode
 * and come back.
 */
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using static QuilloFarm.Game.Core.GameMgr;

namespace QuilloFarm.Game.Tests.Core;

public class NavigationTests
{
    [Theory]
    [InlineData(NaviMode.Farm, true, false, 0, 30f, -30f, false)]
    [InlineData(NaviMode.Shop, true, true, 130, 0f, -30f, false)]
    [InlineData(NaviMode.Rank, false, false, 0, 30f, 0f, true)]
    public async Task Each_mode_sets_buttons_blockers_backgrounds_and_the_shop_drop_layer(
        NaviMode mode, bool buttonsOn, bool touchBlock, int shopDropOrder, float shopX, float rankX, bool rankingShown)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        // Come from another mode, so every value is really set by the switch.
        gm.SetNaviMode(mode == NaviMode.Shop ? NaviMode.Rank : NaviMode.Shop);

        gm.SetNaviMode(mode);

        Assert.Equal(mode, gm.currentNaviMode);
        Assert.All(new[] { gm.setttingsBtn, gm.photoBtn, gm.collectionBtn, gm.goldBtn, gm.levelUpBtn }, b => Assert.Equal(buttonsOn, b!.Interactable));
        Assert.Equal(touchBlock, gm.uiTouchBlock!.ActiveSelf);
        // Drops in the shop are raised to order 130 only while the shop is open; in the other
        // modes their layer goes back to 0.
        Assert.Equal(shopDropOrder, gm.dropItemParent_shop_sg!.SortingOrder);
        // The chosen mode's background sits at 0. The shop's waits 30 units to one side and the
        // ranking's 30 to the other, and on the farm both are away.
        Assert.Equal(shopX, gm.shopBg!.LocalPosition.X);
        Assert.Equal(rankX, gm.rankingBg!.LocalPosition.X);
        Assert.Equal(rankingShown, gm.rankingCtrl!.rankingPanel!.ActiveSelf);

        var res = ResMgr.instance!;
        for (var i = 0; i < 3; i++)
        {
            var image = gm._naviBtn[i].GetComponent<Image>()!;
            // The mode's number is used as the button's index, so the order of the enum, the
            // buttons and both sprite lists has to stay the same: farm, shop, ranking.
            var selected = i == (int)mode;
            Assert.Same(selected ? res._naviOn[i] : res._naviOff[i], image.Sprite);
            // The selected picture is also raised by 36.5; the other two must return to 0, or a
            // button left earlier would stay up.
            Assert.Equal(selected ? 36.5f : 0f, image.RectTransform.AnchoredPosition.Y);
        }
    }

    [Fact]
    public async Task Navigation_buttons_switch_modes_with_the_confirm_sound_but_not_to_the_current_mode_or_in_the_tutorial()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var audio = game.Fakes.Audio;

        // Starting the farm may have played sounds of its own, so the record is emptied before the
        // first tap.
        audio.ClearPlays();
        game.TapUi(gm._naviBtn[0]);
        Assert.Equal(NaviMode.Farm, gm.currentNaviMode);
        // A tap on the current mode's button is dropped before the confirm sound, not just before
        // the switch.
        Assert.DoesNotContain("cutSheep_effect", audio.PlayedClips);

        game.TapUi(gm._naviBtn[1]);
        Assert.Equal(NaviMode.Shop, gm.currentNaviMode);
        Assert.Contains("cutSheep_effect", audio.PlayedClips);

        game.TapUi(gm._naviBtn[2]);
        Assert.Equal(NaviMode.Rank, gm.currentNaviMode);

        // Set by hand on a finished player: the guard reads this flag at the moment of the tap.
        gm.isTutorial = true;
        game.TapUi(gm._naviBtn[0]);
        Assert.Equal(NaviMode.Rank, gm.currentNaviMode);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task Heads_up_buttons_open_their_popups_except_in_the_tutorial()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;

        // The same button is tapped with the flag on and then off, so the first result cannot come
        // from a tap that missed.
        gm.isTutorial = true;
        game.TapUi(gm.setttingsBtn!);
        Assert.False(gm.settingsPopupCtrl!.GameObject.ActiveSelf);

        gm.isTutorial = false;
        game.TapUi(gm.setttingsBtn!);
        Assert.True(gm.settingsPopupCtrl.GameObject.ActiveSelf);
        Assert.Equal(game.World.Platform.Device.AppVersion, gm.settingsPopupCtrl.Transform.FindPath("Frame/Version")?.GameObject.GetComponent<Text>()?.Value);
        // Each popup is closed before the next button is tapped, since an open one would lie over
        // the buttons.
        game.Close(gm.settingsPopupCtrl);
        game.TapUi(gm.collectionBtn!);
        Assert.True(gm.collectionPopupCtrl!.GameObject.ActiveSelf);
        game.Close(gm.collectionPopupCtrl);
        game.TapUi(gm.photoBtn!);
        Assert.True(gm.photoCardPopupCtrl!.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task In_the_shop_the_farms_side_buttons_take_no_touch()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        gm.SetNaviMode(NaviMode.Shop);

        // In the shop these buttons are still interactable, so it is the touch blocker over them
        // that has to swallow the taps.
        game.TapUi(gm.setttingsBtn!).TapUi(gm.collectionBtn!).TapUi(gm.photoBtn!);

        Assert.False(gm.settingsPopupCtrl!.GameObject.ActiveSelf);
        Assert.False(gm.collectionPopupCtrl!.GameObject.ActiveSelf);
        Assert.False(gm.photoCardPopupCtrl!.GameObject.ActiveSelf);
        // The navigation bar must stay reachable while the blocker is on, or the player could not
        // leave the shop.
        game.TapUi(gm._naviBtn[0]);
        Assert.Equal(NaviMode.Farm, gm.currentNaviMode);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    public async Task Entering_the_shop_asks_for_the_city_hint_from_the_second_citys_level(int level, bool hinted)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        gm.currentLevelInfo = DataMgr.instance.GetLevelInfo(level);
        // Guards the cases above: they put level 4 just below the second city's level and level 5
        // exactly on it, and would test nothing if the data changed.
        Assert.Equal(5, DataMgr.instance._cityInfo[1].NeedLevel);

        gm.SetNaviMode(NaviMode.Shop);
        gm.SetNaviMode(NaviMode.Farm);
        gm.SetNaviMode(NaviMode.Shop);

        // The shop is entered twice and each entry asks again, so a high enough level gives two
        // requests. Other steps in the list are ignored.
        Assert.Equal(hinted ? 2 : 0, gm.tutorialCtrl!._requestedSteps.Count(s => s == 30201));
    }

    [Fact]
    public async Task The_house_hint_shows_on_the_first_farm_visit_of_a_device_only()
    {
        // The hint comes up as the farm is set up, while the intro still covers it.
        await using var game = await TestGame.StartOnFarmAsync(passIntro: false);
        var gm = game.Gm;
        Assert.True(gm.houseIcon!.GameObject.ActiveSelf);
        // The mark is stored as soon as the hint shows, not when the player dismisses it.
        Assert.Equal(1, game.Fakes.Settings.GetInt("isShowHouseIcon", 0));
        game.PassIntro();
        game.DismissNotices();

        // Hidden first, so that it could only be visible at the end if the second farm visit had
        // shown it again.
        gm.houseIcon.Hide();
        gm.SetNaviMode(NaviMode.Shop);
        gm.SetNaviMode(NaviMode.Farm);
        Assert.False(gm.houseIcon.GameObject.ActiveSelf);
    }
}
