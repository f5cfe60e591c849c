using QuilloFarm.Game.Data;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Tests.Shop;

/// <summary>The shop's luggage popup in the whole game: picks made by taps and sweeps, cancelled or committed.</summary>
public class DisplayCommitTests
{
    /// <summary>
    /// (luggage, display, truck capacity, script, luggage after, display after, counter after the picks). Script
    /// steps: "tap i" taps cell i, "sweep i j k" presses cell i and drags over the others, "fill s f" puts flower f in
    /// display slot s behind the popup, "swap i f" changes luggage entry i to f, "ok" confirms, "close" closes.
    /// </summary>
    public static TheoryData<int[], int[], int, string, int[], int[], string> Cases => new()
    {
        // Two taps in a full luggage, committed: both leave the luggage, the rest close up; the first free slots take them.
        { [1, 2, 3, 4, 1], [0, 0, 0, 0, 0, 0], 5, "tap 0; tap 2; ok", [2, 4, 1], [1, 3, 0, 0, 0, 0], "2/6" },
        // Picked, unpicked and picked again: one tentative slot, one flower committed.
        { [1, 2, 3], [0, 0, 0, 0, 0, 0], 5, "tap 1; tap 1; tap 1; ok", [1, 3], [2, 0, 0, 0, 0, 0], "1/6" },
        // Picks cancelled by closing: nothing moves.
        { [1, 2, 3], [0, 0, 0, 0, 0, 0], 5, "tap 0; tap 1; close", [1, 2, 3], [0, 0, 0, 0, 0, 0], "2/6" },
        // Four of six slots full: two picks fill them, the third shakes and stays in the luggage.
        { [2, 3, 4], [1, 1, 1, 1, 0, 0], 5, "tap 0; tap 1; tap 2; ok", [4], [1, 1, 1, 1, 2, 3], "6/6" },
        // A partial luggage in the big truck: empty cells take no picks; one press swept over three cells picks them.
        { [1, 2, 3, 4, 5], [0, 3, 0, 0, 0, 0], 12, "tap 7; sweep 0 1 2; ok", [4, 5], [1, 3, 2, 3, 0, 0], "4/6" },
        // A sweep back over the cells it picked unpicks them; the one left keeps the slot it was given.
        { [1, 2, 3], [0, 0, 0, 0, 0, 0], 5, "sweep 0 1 2 1 0; ok", [1, 2], [0, 0, 3, 0, 0, 0], "1/6" },
        // A slot taken behind the popup: that placement is skipped at commit and its flower stays in the luggage.
        { [1, 2], [0, 0, 0, 0, 0, 0], 5, "tap 0; tap 1; fill 0 9; ok", [1], [9, 2, 0, 0, 0, 0], "2/6" },
        // A luggage entry changed behind the popup: neither that flower nor the picked one is lost.
        { [1, 2], [0, 0, 0, 0, 0, 0], 5, "tap 0; tap 1; swap 0 7; ok", [7], [0, 2, 0, 0, 0, 0], "2/6" },
    };

    private static int N(string text) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Picks_are_toggled_cancelled_or_committed(int[] luggage, int[] display, int capacity, string script,
        int[] luggageAfter, int[] displayAfter, string counter)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var data = DataMgr.instance;
        ((TruckCtrl)game.Gm.truckCtrl!).info = data._truckInfo.First(t => t.InventoryAmount == capacity);
        data._luggageInfo.Clear();
        data._luggageInfo.AddRange(luggage);
        data._displayInfo.Clear();
        data._displayInfo.AddRange(display);
        game.EnterShop();
        var popup = game.OpenLuggage();
        var shop = game.Shop();
        Assert.Equal(Math.Max(capacity, luggage.Length), popup._items.Count);
        Assert.Equal(luggage.Length, popup._items.Count(i => i.HasFlower));
        Assert.Equal(LuggagePopupCtrl.ContentHeight(popup._items.Count), popup.listContentRt!.SizeDelta.Y);
        Assert.Equal($"{display.Count(d => d != 0)}/6", popup.diplayableCountText!.Value);

        foreach (var step in script.Split("; "))
        {
            var w = step.Split(' ');
            switch (w[0])
            {
                case "tap":
                    game.TapCell(N(w[1]));
                    break;
                case "sweep":
                    var cells = w.Skip(1).Select(n => game.ScreenOfUi(popup._items[N(n)])).ToArray();
                    game.Host.Sweep(cells);
                    break;
                case "fill":
                    data._displayInfo[N(w[1])] = N(w[2]);
                    break;
                case "swap":
                    data._luggageInfo[N(w[1])] = N(w[2]);
                    break;
                case "ok":
                    Assert.Equal(counter, popup.diplayableCountText!.Value);
                    // Each picked flower shows on its own tentative slot.
                    Assert.Equal(popup._selectedItem!.Count, shop._tempDisplayDict.Count);
                    Assert.Equal(shop._tempDisplayDict.Count, shop._tempDisplayDict.Values.Distinct().Count());
                    game.Confirm();
                    break;
                case "close":
                    Assert.Equal(counter, popup.diplayableCountText!.Value);
                    game.CloseLuggage();
                    break;
            }
        }

        Assert.Equal(luggageAfter, data._luggageInfo);
        Assert.Equal(displayAfter, data._displayInfo);
        Assert.Empty(shop._tempDisplayDict);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        for (var i = 0; i < shop._flowerSr.Length; i++)
            Assert.Equal(displayAfter[i] != 0, shop._flowerSr[i].GameObject.ActiveSelf);
        // The shop truck shows the remaining luggage from its first place on.
        var truck = (TruckCtrl)shop.truckCtrl!;
        truck.RefreshLoadedFlower();
        for (var i = 0; i < truck._loadedFlower.Length; i++)
            Assert.Equal(i < luggageAfter.Length, truck._loadedFlower[i].GameObject.ActiveSelf);
    }
}
