/*
 * Opens the photo card popup inside a running farm game and checks what it shows, how its pictures
 * react to a finger and what a tap on save leads to. Open shows the popup and lets time pass; a
 * save then goes from the button to a capture request, which the fake screen capture answers at
 * EndOfFrame, on to the fake gallery and finally to the confirm box, whose text Message reads. The
 * game tests also read and change the tables in DataMgr.instance, so data must be set up before
 * the popup opens. The last theory calls two static lookups and needs no game.
 */
using System.Buffers.Binary;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The photo cards: which card shows, the farm card's reset and drags, the shop card, the save and its failures.</summary>
public class PhotoCardTests
{
    /// <summary>
    /// Lets 0.6 seconds of game time pass after Show, so callers act on a popup that has had time
    /// to appear and not on its first frame. Close the popup before calling this again on the same
    /// game, as the tests here do.
    /// </summary>
    private static PhotoCardPopupCtrl Open(TestGame game)
    {
        var popup = game.Gm.photoCardPopupCtrl!;
        popup.Show();
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        return popup;
    }

    /// <summary>
    /// Success and failure are told through the same confirm box, so only the text separates them.
    /// It is worth reading only once the box is active.
    /// </summary>
    private static string Message(TestGame game) => game.Gm.confirmPopupCtrl!.text!.Value;

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte type,
    /// so the width sits at byte 16 and the height at byte 20, both big-endian. Fewer than 24 bytes
    /// throws, which fails the test.
    /// </summary>
    private static (int Width, int Height) PngSize(byte[] png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    [Fact]
    public async Task The_farm_shows_the_farm_card_the_shop_the_shop_card_and_the_ranking_neither()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        // One game goes through the three modes in turn, so a panel left active by the mode before
        // would be caught as well.
        foreach (var (mode, farm, shop) in new[] { (GameMgr.NaviMode.Farm, true, false), (GameMgr.NaviMode.Shop, false, true), (GameMgr.NaviMode.Rank, false, false) })
        {
            game.Gm.SetNaviMode(mode);
            var popup = Open(game);
            Assert.Equal(farm, popup.farmPanel!.ActiveSelf);
            Assert.Equal(shop, popup.shopPanel!.ActiveSelf);
            // Taps outside the card close it only in the shop.
            Assert.Equal(shop, popup.extraCloseBtn!.Interactable);
            game.Close(popup);
        }
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 0f)]
    [InlineData(1080, 2340, 1f, 1f)]
    [InlineData(1440, 2560, 1f, 1f)]
    public async Task A_card_is_saved_as_a_png_of_the_card_s_rectangle_into_the_album(int width, int height, float markerX, float markerY)
    {
        await using var game = await TestGame.StartOnFarmAsync(width, height);
        // The fake capture keeps a screen size of its own, apart from the game's. The two must
        // agree here, because a card that does not fit the capture's screen is refused, as the
        // "card off the screen" case below shows.
        game.Fakes.ScreenCapture.ScreenWidth = width;
        game.Fakes.ScreenCapture.ScreenHeight = height;
        var popup = Open(game);
        Assert.Equal(new Vector2(markerX, markerY), popup.screenshotPosRt!.AnchoredPosition);
        game.TapUi(popup.saveBtn!);
        // The request has to exist before the frame is ended, since EndOfFrame is what hands the
        // picture back to the waiting save.
        game.RunUntil(() => game.Fakes.ScreenCapture.Requests.Count == 1, "the capture");
        game.Fakes.ScreenCapture.EndOfFrame();
        game.RunUntil(() => game.Gm.confirmPopupCtrl!.GameObject.ActiveSelf, "the confirm box");

        Assert.Equal(DataMgr.instance.GetLocalText("UI_SaveComplete"), Message(game));
        var save = Assert.Single(game.Fakes.Gallery.Saves);
        Assert.Equal(("Kelvra Daviza", "photocard.png"), (save.Album, save.FileName));
        var rect = game.Fakes.ScreenCapture.Requests[0];
        // The card's 900 × 1200 at the canvas's scale, its lower-left corner where the card's is on the screen.
        var card = (RectTransform)popup.farmPanel!.Transform;
        // The card is laid out in canvas units but captured in pixels: at a scale of 1.5, 900 ×
        // 1200 units would have to give a capture of 1350 × 1800.
        var scale = popup.canvas!.ScaleFactor;
        Assert.Equal(((int)MathF.Round(900 * scale), (int)MathF.Round(1200 * scale)), (rect.Width, rect.Height));
        var corner = game.Host.ScreenOf(new Vector3(card.WorldRect.Min, 0));
        // The rectangle may start up to two canvas units inside the card's corner, and vertically
        // up to one pixel below it, which leaves room for rounding to whole pixels.
        Assert.InRange(rect.X - corner.X, 0, 2 * scale);
        Assert.InRange(rect.Y - corner.Y, -1, 2 * scale);
        // The picture in the album has the size of the requested rectangle, so nothing scales or
        // crops it between capture and save.
        Assert.Equal((rect.Width, rect.Height), PngSize(save.Png));
    }

    /// <summary>
    /// Each name needs its own case in the test's switch. That switch has no default, so a name
    /// without a case would break nothing and the test would then wait for a failure from a working
    /// save.
    /// </summary>
    public static TheoryData<string> GalleryFailures => new() { "write fails", "permission refused", "card off the screen" };

    [Theory]
    [MemberData(nameof(GalleryFailures))]
    public async Task A_save_that_cannot_be_made_says_so_and_never_claims_success(string failure)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var popup = Open(game);
        switch (failure)
        {
            case "write fails": game.Fakes.Gallery.Succeeds = false; break;
            case "permission refused": game.Fakes.Gallery.Permission = GalleryPermission.Denied; break;
            // Only the capture's screen shrinks; the game keeps its layout, so the card's
            // rectangle no longer fits inside.
            case "card off the screen": game.Fakes.ScreenCapture.ScreenHeight = 1000; break;
        }
        game.TapUi(popup.saveBtn!);
        // Two fixed frames instead of a wait for a capture request, because a save that is refused
        // early need not make one.
        game.Host.Frames(2);
        game.Fakes.ScreenCapture.EndOfFrame();
        game.RunUntil(() => game.Gm.confirmPopupCtrl!.GameObject.ActiveSelf, "the message");

        Assert.Equal(DataMgr.instance.GetLocalText("UI_SaveFailed"), Message(game));
        Assert.Empty(game.Fakes.Gallery.Saves);
        // The popup stays usable: a later save that works is reported as saved.
        game.Close(game.Gm.confirmPopupCtrl!);
        // All three settings are put back whichever one was broken, so the second half is the same
        // for each case.
        game.Fakes.Gallery.Succeeds = true;
        game.Fakes.Gallery.Permission = GalleryPermission.Granted;
        game.Fakes.ScreenCapture.ScreenHeight = 1920;
        game.TapUi(popup.saveBtn!);
        game.Host.Frames(2);
        game.Fakes.ScreenCapture.EndOfFrame();
        game.RunUntil(() => game.Gm.confirmPopupCtrl!.GameObject.ActiveSelf, "the second message");
        Assert.Equal(DataMgr.instance.GetLocalText("UI_SaveComplete"), Message(game));
    }

    [Fact]
    public async Task The_farm_card_shows_what_is_unlocked_and_puts_every_picture_home_at_each_opening()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var popup = Open(game);
        var card = popup.farmPanel!.GetComponent<PhotoCardPanelCtrl_farm>()!;
        var level = game.Gm.currentLevelInfo!.Level;
        var pets = DataMgr.instance._petInfo;
        // Pictures and table rows are paired by index, so _petImg must follow the order of the pet
        // table. The level itself counts: a pet that needs level 5 shows at level 5.
        for (var i = 0; i < pets.Count; i++) Assert.Equal(level >= pets[i].NeedLevel, card._petImg[i].GameObject.ActiveSelf);
        var flowers = DataMgr.instance._flowerInfo;
        // FindIndex gives -1 when no row matches, hence the check before the index is used on the
        // pictures.
        var golden = flowers.FindIndex(f => f.NeedCurrency == "Currency_GoldenSeed");
        Assert.True(golden >= 0, "the flower table has a golden flower");
        // The golden flower is kept out of the level rule below: it hangs on the user's
        // GoldenFlowerCount, which is set to 1 further down to make it appear.
        Assert.False(card._flowerImg[golden].GameObject.ActiveSelf);
        for (var j = 0; j < flowers.Count; j++)
            if (j != golden) Assert.Equal(level >= flowers[j].NeedLevel, card._flowerImg[j].GameObject.ActiveSelf);
        // The truck of grade 1 stands where the layout put the third one.
        Assert.True(card._vehicle[0].GameObject.ActiveSelf);
        Assert.False(card._vehicle[2].GameObject.ActiveSelf);
        Assert.Equal(card.vehiclePos, card._vehicle[0].Transform.LocalPosition);

        // The first card shows the cursor until the first touch; it does not come back.
        Assert.True(card.cursorRt!.GameObject.ActiveSelf);
        // The fallback passed is 1, so reading 0 proves that a value was stored and the key is not
        // just missing.
        Assert.Equal(0, game.Fakes.Settings.GetInt(PhotoCardPanelCtrl_farm.FirstCardKey, 1));

        // A drag moves the sign with the finger; a step past the top limit is dropped, sideways too.
        var sign = card.signImg!.RectTransform;
        var start = game.ScreenOfUi(card.signImg);
        game.Host.Press(start);
        Assert.False(card.cursorRt.GameObject.ActiveSelf);
        // Being the last sibling draws the pressed sign over the other pictures on the card.
        Assert.Equal(sign.Parent!.ChildCount - 1, sign.GetSiblingIndex());
        var home = sign.Position;
        // The first move leaves the sign where it is and becomes the point the drag is counted
        // from. The next one, from (0, 5) to (40, 25), is therefore a step of (40, 20) pixels,
        // which at 100 pixels to a world unit moves the sign by (0.4, 0.2).
        game.Host.Move(start + new Vector2(0, 5));
        Assert.Equal(home, sign.Position);
        game.Host.Move(start + new Vector2(40, 25));
        Assert.Equal(home.X + 0.4f, sign.Position.X, 3);
        Assert.Equal(home.Y + 0.2f, sign.Position.Y, 3);
        var top = card.limit_top!.Position.Y;
        var stopped = sign.Position;
        // Aims about two world units above the limit: with the limit 3 units over home the finger
        // goes 3 × 100 + 200 = 500 pixels up. The 40 pixels sideways would be allowed alone but
        // are lost with the step.
        game.Host.Move(start + new Vector2(80, (top - home.Y) * 100 + 200));
        Assert.Equal(stopped, sign.Position);
        // Two fingers stop the drag for as long as both are down.
        game.World.Input.SetPointers([new PointerSample(0, start + new Vector2(0, 25), true), new PointerSample(1, new Vector2(10, 10), true)]);
        game.Host.Frame();
        Assert.Equal(stopped, sign.Position);
        game.Host.Release();

        game.Gm.backend!.user.GoldenFlowerCount = 1;
        game.Close(popup);
        Open(game);
        // Reopening restores both things the drag changed, the place and the sibling order.
        Assert.Equal(card.signPos, sign.LocalPosition);
        Assert.Equal(card.signIdx, sign.GetSiblingIndex());
        Assert.True(card._flowerImg[golden].GameObject.ActiveSelf);
        Assert.False(card.cursorRt.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task The_shop_card_pads_the_display_to_its_stands_and_shows_the_flowers_on_display()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var display = DataMgr.instance._displayInfo;
        // The list is edited in place because the card reads this same list, and it must be filled
        // before the popup opens.
        display.Clear();
        display.AddRange([2, 0]);
        game.Gm.SetNaviMode(GameMgr.NaviMode.Shop);
        var popup = Open(game);
        var card = popup.shopPanel!.GetComponent<PhotoCardPanelCtrl_shop>()!;
        // Opening the card lengthens the shared list itself with zeros up to six entries, one for
        // each stand.
        Assert.Equal([2, 0, 0, 0, 0, 0], display);
        // A zero stands for an empty stand and hides its picture, whether it was there before or
        // came from the padding.
        Assert.Equal([true, false, false, false, false, false], card._flowerImg.Select(f => f.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Cities 1 to 5 have their own pictures; 0 and 6, just outside that range, fall back to those
    /// of city 1. Background and front come from two separate lookups, so a new city has to be
    /// added to both.
    /// </summary>
    [Theory]
    [InlineData(1, "photocard_shop_bg_seoul", "seoul_shop")]
    [InlineData(0, "photocard_shop_bg_seoul", "seoul_shop")]
    [InlineData(6, "photocard_shop_bg_seoul", "seoul_shop")]
    [InlineData(2, "photocard_shop_shanghi", "shanghi_shop")]
    [InlineData(3, "photocard_shop_LA", "LA_shop")]
    [InlineData(4, "photocard_shop_singapore", "shingapore_shop")]
    [InlineData(5, "photocard_shop_hongkong", "hongkong_shop")]
    public void Each_city_has_its_card_background_and_shop_front(int city, string background, string front)
    {
        Assert.Equal(background, PhotoCardPanelCtrl_shop.BackgroundName(city));
        Assert.Equal(front, PhotoCardPanelCtrl_shop.StoreName(city));
    }
}
