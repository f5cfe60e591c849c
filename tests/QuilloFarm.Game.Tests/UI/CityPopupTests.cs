using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Tests.Shop;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

public sealed class CityPopupTests
{
    /// <summary>
    /// A level from which the second city may be chosen but not the third (returned), with the second city's shop
    /// and sign pictures, which the headless art lacks.
    /// </summary>
    private static CityInfo AtTheSecondCitysLevel(TestGame game)
    {
        var cities = DataMgr.instance._cityInfo;
        var second = cities.Single(c => c.No == 2);
        var third = cities.Single(c => c.No == 3);
        Assert.True(third.NeedLevel > second.NeedLevel);
        game.Gm.currentLevelInfo = DataMgr.instance._levelInfo.First(l => l.CityChangeUnlock && l.Level >= second.NeedLevel && l.Level < third.NeedLevel);
        var bg = ResMgr.instance!.bg_sa ??= new SpriteAtlas("bg_sa");
        foreach (var part in new[] { "_shop", "_sign" })
            bg.Add(new Sprite("shanghi" + part, new Texture("bg", 1, 1, new byte[4]), new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f)));
        return third;
    }

    [Fact]
    public async Task A_city_opens_by_level_and_choosing_it_moves_the_shop_backdrop_there_while_a_locked_one_cannot_be_chosen()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var third = AtTheSecondCitysLevel(game);
        var popup = (CityPopupCtrl)gm.cityPopupCtrl!;
        popup.Show();
        game.Host.Frame();
        Assert.Equal(0, popup.currentIdx);
        Assert.False(popup.arrow_L!.ActiveSelf);
        Assert.False(popup._lockIcon[1].ActiveSelf);
        Assert.True(popup._lockIcon[2].ActiveSelf);
        Assert.Equal($"LV.{third.NeedLevel}", popup._lvText[2].Value);

        // The locked third city: the OK button is inert.
        popup.SetCurrentContent(2, true);
        Assert.False(popup.okBtn!.Interactable);
        popup.okBtn.OnClick.Invoke();
        Assert.Equal(1, game.User.City);
        Assert.NotEqual("shanghi_shop", gm.shopCtrl!.shopSr!.Sprite?.Name);

        popup.SetCurrentContent(1, true);
        Assert.True(popup.okBtn.Interactable);
        popup.okBtn.OnClick.Invoke();
        Assert.Equal(2, game.User.City);
        Assert.Equal("shanghi_shop", gm.shopCtrl!.shopSr!.Sprite?.Name);
        game.RunUntil(() => !popup.GameObject.ActiveSelf, "the city popup to close");
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task A_finger_flick_turns_one_city_and_the_strip_never_goes_past_the_first_city()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var popup = (CityPopupCtrl)game.Gm.cityPopupCtrl!;
        popup.Show();
        game.Host.Frames(40);

        // A quick flick to the left, far less than a page.
        game.Host.Press(new Vector2(700, 960)).Move(new Vector2(650, 960)).Move(new Vector2(450, 960)).Release();
        game.Host.Frames(30);
        Assert.Equal(1, popup.currentIdx);
        Assert.Equal(-CityPopupCtrl.Spacing, popup.scrollRt!.AnchoredPosition.X, 1);

        // Dragged right well past the first city, slowly: held at the first city and settles there.
        game.Host.Press(new Vector2(200, 960)).Move(new Vector2(210, 960));
        for (var i = 0; i < 40; i++) game.Host.Move(new Vector2(210 + i * 30, 960));
        Assert.True(popup.scrollRt.AnchoredPosition.X <= 0);
        game.Host.Release().Frames(30);
        Assert.Equal(0, popup.currentIdx);
        Assert.Equal(0f, popup.scrollRt.AnchoredPosition.X, 1);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task Choosing_a_city_by_finger_moves_the_shop_its_sign_and_its_street_there_while_the_counter_keeps_its_customer()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        AtTheSecondCitysLevel(game);

        game.EnterShop();
        var shop = game.Shop();
        var served = game.PasserBy(1);
        game.Tap(served.GameObject);
        Assert.True(served.isDone);
        game.RunUntil(() => shop._customer.Exists(c => !c.isDone && MathF.Abs(c.Transform.LocalPosition.X) < 5f), "a passer-by in the middle of the street");
        var passersBy = shop._customer.Where(c => !c.isDone).ToList();

        // The sign opens the choice on the city in use.
        game.Tap(game.World.Find("sign")!);
        var popup = (CityPopupCtrl)gm.cityPopupCtrl!;
        game.RunUntil(() => popup.GameObject.ActiveSelf, "the city popup");
        game.Wait(0.6);
        Assert.Equal(0, popup.currentIdx);

        // Two flicks to the locked third city: OK does nothing there.
        for (var i = 0; i < 2; i++)
        {
            game.Host.Sweep(new Vector2(760, 960), new Vector2(740, 960), new Vector2(500, 960));
            game.Host.Frames(20);
        }
        Assert.Equal(2, popup.currentIdx);
        game.TapUi(popup.okBtn!);
        game.Host.Frames(10);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(1, game.User.City);

        // One back to the second, and OK.
        game.Host.Sweep(new Vector2(300, 960), new Vector2(320, 960), new Vector2(560, 960));
        game.Host.Frames(20);
        Assert.Equal(1, popup.currentIdx);
        game.TapUi(popup.okBtn!);
        Assert.Equal(2, game.User.City);
        Assert.Equal("shanghi_shop", shop.shopSr!.Sprite?.Name);
        Assert.Equal("shanghi_sign", shop.signSr!.Sprite?.Name);

        // The old street's passers-by are gone; the new street's come in from its ends; the counter's customer stays.
        Assert.Contains(served, shop._customer);
        var walking = shop._customer.Where(c => !c.isDone).ToList();
        Assert.Equal(gm.currentLevelInfo!.CustomerAmount, walking.Count);
        Assert.All(walking, c => Assert.True(MathF.Abs(c.Transform.LocalPosition.X) > 6.5f, $"a passer-by at x {c.Transform.LocalPosition.X}"));
        Assert.All(passersBy, c => Assert.True(!shop._customer.Contains(c) || walking.Contains(c)));
        game.RunUntil(() => !popup.GameObject.ActiveSelf, "the city popup to close");

        // The city in use, chosen again, keeps its street.
        game.Tap(game.World.Find("sign")!);
        game.RunUntil(() => popup.GameObject.ActiveSelf, "the city popup again");
        game.Wait(0.6);
        Assert.Equal(1, popup.currentIdx);
        walking = shop._customer.Where(c => !c.isDone).ToList();
        game.TapUi(popup.okBtn!);
        Assert.Equal(2, game.User.City);
        Assert.Equal(walking, shop._customer.Where(c => !c.isDone));
        Assert.Empty(game.T.Errors);
    }
}
