/*
 * Sends touches into a running farm game and checks what they open, collect or change in the farm,
 * shop and ranking modes. Each test starts its own game on the farm, switches mode with
 * SetNaviMode where needed, and turns world positions into screen points before tapping, pressing
 * or sweeping. Where an open popup covers the target, or the mode hides it, the touch goes
 * straight to GameMgr.CheckTouch and EndTouch, past the interface check. A drop's collider shows
 * whether it was collected: it is switched off at once, while the object may stay active longer.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Shop;
using QuilloFarm.Game.Tests.Shop;
using static QuilloFarm.Game.Core.GameMgr;

namespace QuilloFarm.Game.Tests.Core;

public class TouchTests
{
    /// <summary>
    /// A spot on the farm where drops are placed and where the sweep begins; it has to stay clear
    /// of other touchable objects, or they would take the touch.
    /// </summary>
    private static readonly Vector3 OnGround = new(-1.5f, -1.9f, 0);

    [Fact]
    public async Task Farm_objects_react_to_a_touch_by_their_tag()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;

        // The visiting animals have had the intro's seconds to wander: none may stand in front of the fountain.
        foreach (var visitor in gm._pet) visitor.Transform.Position = new Vector3(-30f, -30f, visitor.Transform.Position.Z);
        // Starting from zero makes the expected 1 the yield of exactly one tap.
        game.User.Water = 0;
        game.Tap(gm.fountainCtrl!.GameObject);
        Assert.Equal(1, game.User.Water);

        var pet = gm._pet[0];
        pet.Set(DataMgr.instance._petInfo[0]);
        pet.Transform.Position = new Vector3(1.25f, -0.35f, pet.Transform.Position.Z);   // a path crossing, clear of the fields
        var heart = pet.Transform.Find("PetHeart")!.GameObject;
        // The animal's body and its heart must both lead to petting. The heart and the status are
        // set again in each round, so the second tap cannot pass on the result of the first.
        foreach (var target in new[] { pet.GameObject, heart })
        {
            // The heart is showing: the animal may be petted.
            pet.StopHeartTimer();
            pet.heartPeriod = 0;
            heart.SetActive(true);
            gm.quilloCtrl!.status = "none";
            game.Tap(target);
            Assert.Equal("pet", gm.quilloCtrl.status);
            Assert.False(heart.ActiveSelf);
        }

        game.Tap(game.World.Find("House")!);
        Assert.True(gm.avatarPopupCtrl!.GameObject.ActiveSelf);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task A_field_and_the_balloon_over_it_both_reach_the_field()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var (first, second) = (gm._fieldCtrl[0], gm._fieldCtrl[1]);
        Assert.Equal(FieldStatus.Diggable, first.info!.status);

        game.Tap(first.GameObject);
        // Digging takes time, so the status is read only after the game has run on for a moment.
        game.Host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(FieldStatus.Seedable, first.info.status);

        var balloon = second.iconSr.GameObject;
        Assert.True(balloon.ActiveInHierarchy);
        Assert.Equal(TouchTags.FieldIcon, balloon.Tag);
        // Makes sure the ray at this screen point meets the balloon itself. If it met the field
        // behind, the tap below would only repeat the first half of the test.
        var hit = Physics2D.RaycastFromScreen(Camera.Main(game.World)!, game.ScreenOf(balloon));
        Assert.Same(balloon, hit?.GameObject);
        game.Tap(balloon);
        game.Host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(FieldStatus.Seedable, second.info!.status);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task The_truck_on_the_farm_opens_and_closes_the_luggage_with_the_confirm_sound()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        // The truck is switched on by hand, because an inactive object could not be hit by the
        // tap.
        gm.truckCtrl!.GameObject.SetActive(true);
        var luggage = gm.luggagePopupCtrl!;

        // Forgets earlier sounds, so the clip found below was played by this tap.
        game.Fakes.Audio.ClearPlays();
        game.Tap(gm.truckCtrl.GameObject);
        Assert.True(luggage.GameObject.ActiveSelf);
        Assert.Contains("cutSheep_effect", game.Fakes.Audio.PlayedClips);

        // The second touch lands on the truck through the open popup's world: the popup covers the screen, so the
        // touch is sent the way the dispatch receives it.
        gm.CheckTouch(new Vector3(game.ScreenOf(gm.truckCtrl.GameObject), 0), true);
        // The popup need not be gone in the same frame, so the test runs the game until it is,
        // within a limit.
        game.Host.RunUntil(() => !luggage.GameObject.ActiveSelf, 120, "the luggage to close");
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task The_truck_in_the_shop_opens_the_luggage_on_release_over_it_only()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        gm.SetNaviMode(NaviMode.Shop);
        var truck = game.World.Find("ShopTruck_1")!;
        var luggage = gm.luggagePopupCtrl_shop!;

        // In the shop, pressing only marks the truck as touched; the luggage waits for the
        // release.
        game.Host.Press(game.ScreenOf(truck));
        Assert.True(gm.isTruckTouch);
        Assert.False(luggage.GameObject.ActiveSelf);
        // Letting go 400 screen units to the side must cancel the opening and also clear both
        // touch flags, or the next touch would start from stale state.
        game.Host.Move(game.ScreenOf(truck) + new Vector2(400, 0)).Release();
        Assert.False(luggage.GameObject.ActiveSelf);
        Assert.False(gm.isTruckTouch);
        Assert.False(gm.isTouch);

        game.Tap(truck);
        Assert.True(luggage.GameObject.ActiveSelf);

        // In the ranking the truck is not there to touch; even sent directly it does nothing.
        game.Close(luggage);
        gm.SetNaviMode(NaviMode.Rank);
        gm.CheckTouch(new Vector3(game.ScreenOf(truck), 0), true);
        // The release is sent as well, because the shop truck acts on release and CheckTouch alone
        // would prove nothing.
        gm.EndTouch(new Vector3(game.ScreenOf(truck), 0));
        Assert.False(luggage.GameObject.ActiveSelf);
        Assert.False(gm.luggagePopupCtrl!.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task Shop_and_ranking_objects_react_by_their_tag_and_the_city_only_when_its_level_allows()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        gm.SetNaviMode(NaviMode.Shop);

        // Every passer-by wants a flower, so whichever one the finger lands on steps up to the counter.
        var customer = game.PasserBy(1);
        foreach (var c in game.Shop()._customer) c.wantFlowerNum = 1;
        game.Tap(customer.GameObject);
        // Any customer may satisfy this, as the tap can land on a passer-by standing in front of
        // the chosen one. A slot index of -1 means that no place at the counter was given.
        Assert.Contains(game.Shop()._customer, c => c.isDone && c.tradeSlotIdx != -1);

        var city = game.World.Find("sign")!;
        game.Tap(city);
        Assert.False(gm.cityPopupCtrl!.GameObject.ActiveSelf);
        // The first tap on the sign had no effect. Swapping in the first level that unlocks the
        // city change alters only that condition, so the second tap isolates the level rule.
        gm.currentLevelInfo = DataMgr.instance._levelInfo.First(l => l.CityChangeUnlock);
        game.Tap(city);
        Assert.True(gm.cityPopupCtrl.GameObject.ActiveSelf);
        game.Close(gm.cityPopupCtrl);

        gm.SetNaviMode(NaviMode.Rank);
        game.Tap(game.World.Find("Prize")!);
        Assert.True(gm.prizePopupCtrl!.GameObject.ActiveSelf);
        game.Close(gm.prizePopupCtrl);
        game.Tap(game.World.Find("Catalog")!);
        Assert.True(gm.catalogPopupCtrl!.GameObject.ActiveSelf);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task A_sweep_from_empty_ground_collects_every_farm_drop_it_crosses_in_farm_mode_only()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        // The 1.5 cancels the x of OnGround, so the drops lie at x = -0.5, 0.5 and 1.5, in a row
        // to the right of the starting point.
        var drops = new[] { -0.5f, 0.5f, 1.5f }.Select(dx => game.Drop(OnGround + new Vector3(dx + 1.5f, 0, 0))).ToArray();
        // The sweep starts on bare ground and then passes through the centre of each drop's
        // collider, flattened to z = 0.
        var path = new[] { OnGround }.Concat(drops.Select(d => Flat(d.coll.WorldBounds.Center))).Select(p => game.Host.ScreenOf(p)).ToArray();
        var exp = game.User.Exp;

        gm.SetNaviMode(NaviMode.Shop);
        gm.shopBg!.LocalPosition = new Vector3(30, 0, 0);    // the shop out of the way: only the mode rule decides
        game.Host.Sweep(path);
        // A collider that is still enabled means the drop was not collected.
        Assert.All(drops, d => Assert.True(d.coll.Enabled));

        gm.SetNaviMode(NaviMode.Farm);
        game.Host.Sweep(path);
        Assert.All(drops, d => Assert.False(d.coll.Enabled));
        // Collected drops first travel to the display, and the experience is checked after the
        // last one has arrived: one point for each of the three.
        game.RunUntil(() => drops.All(d => !d.GameObject.ActiveSelf), "the drops to reach the display");
        Assert.Equal(exp + 3, game.User.Exp);
    }

    [Fact]
    public async Task Shop_drops_are_collected_in_the_shop_only_and_no_drop_while_a_popup_is_open()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        // The game is still in farm mode here, so the shop drop has to ignore the tap.
        var shopDrop = game.Drop(OnGround, isShopDrop: true);
        Assert.True(shopDrop.isShopDrop);
        game.Host.Tap(At(game, shopDrop));
        Assert.True(shopDrop.coll.Enabled);

        var farmDrop = game.Drop(OnGround + new Vector3(3, 0, 0));
        gm.settingsPopupCtrl!.Show();
        // Gives the popup time to enter its close button in _closeBtns, which the next check
        // requires before the touches are sent.
        game.Host.Frames(2);
        Assert.NotEmpty(QuilloFarm.Game.UI.PopupMgr.instance!._closeBtns);
        // Sent directly, since a tap could be stopped by the popup's own surface. Both values of
        // the flag are tried, so neither a beginning nor a continuing touch may collect the drop.
        gm.CheckTouch(new Vector3(At(game, farmDrop), 0), true);
        gm.CheckTouch(new Vector3(At(game, farmDrop), 0), false);
        Assert.True(farmDrop.coll.Enabled);

        game.Close(gm.settingsPopupCtrl);
        // The same drop is collected once the popup is closed, which shows that the popup was what
        // blocked it.
        game.Host.Tap(At(game, farmDrop));
        Assert.False(farmDrop.coll.Enabled);
    }

    [Theory]
    [InlineData(DropItemType.GoldenSeed)]
    [InlineData(DropItemType.Collection)]
    public async Task Golden_seeds_and_collection_items_stop_their_timer_and_open_their_popup(DropItemType type)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var item = game.Drop(OnGround, type);
        // A collection drop has to name an existing table row, so the first one is used.
        if (type == DropItemType.Collection) item.collectionId = DataMgr.instance._collectionItemInfo[0].key;

        game.Host.Tap(At(game, item));

        Assert.False(item.coll.Enabled);
        // The two popups have different types, so one is cast to their common base to give the
        // conditional expression a type.
        var popup = type == DropItemType.GoldenSeed ? (QuilloFarm.Game.UI.PopupCtrl)gm.goldenSeedPopupCtrl! : gm.getPopupCtrl!;
        Assert.True(popup.GameObject.ActiveSelf);
        // Left alone, a drop goes after 13 seconds; this one waits for its popup.
        game.Host.Advance(TimeSpan.FromSeconds(14));
        Assert.True(item.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task A_touch_that_begins_on_the_interface_is_ignored_with_all_its_later_phases()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var drop = game.Drop(OnGround);
        // The cover lies over the drop, so the press meets the interface first.
        var cover = UiBuildCover(game, Flat(drop.coll.WorldBounds.Center));

        game.Host.Press(At(game, drop));
        Assert.False(gm.isTouch);
        // With the cover gone, nothing lies between finger and drop any more. The drop must still
        // stay, because the start of the touch decides for its move and release too.
        cover.SetActive(false);
        game.Host.Move(At(game, drop) + new Vector2(1, 0)).Release();
        Assert.True(drop.coll.Enabled);
    }

    [Fact]
    public async Task Two_fingers_on_the_screen_stop_all_touch_handling()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var drop = game.Drop(OnGround);
        var at = At(game, drop);

        // Both fingers arrive in the same frame, the first right on the drop. It would be
        // collected if the first pointer were handled alone.
        game.World.Input.SetPointers([new(0, at, true), new(1, at + new Vector2(300, 300), true)]);
        game.Host.Frame();
        Assert.False(gm.isTouch);
        Assert.True(drop.coll.Enabled);
        game.Host.Release();
        Assert.Empty(game.T.Errors);
    }

    private static Vector3 Flat(Vector2 v) => new(v.X, v.Y, 0);

    /// <summary>
    /// Aims at the centre of the collider and not at the object's position, since the two may
    /// differ and the ray has to meet the collider.
    /// </summary>
    private static Vector2 At(TestGame game, DropItemCtrl item) => game.Host.ScreenOf(Flat(item.coll.WorldBounds.Center));

    // A raycast-target image over the screen point of a world position.
    private static GameObject UiBuildCover(TestGame game, Vector3 over)
    {
        var canvas = game.Gm.canvasRt!;
        var go = game.World.CreateUi("Cover", canvas);
        var rt = go.Rect();
        // Both anchors are the same point, so SizeDelta below is the full size of the cover.
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(300, 300);
        // Takes x and y from the target but keeps the canvas depth, so that the cover stays in the
        // plane of the interface.
        rt.Position = over with { Z = canvas.Position.Z };
        go.AddComponent(new Image { Color = Color.Clear });
        return go;
    }
}
