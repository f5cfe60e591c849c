using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Layout;

namespace QuilloFarm.Game.Tests.Core;

/// <summary>A drop lying over a field takes the touch; the field below never reacts.</summary>
public class DropOverFieldTests
{
    // Lavender grows for five minutes: early, mid and late growth are each minutes wide.
    private const int Lavender = 4;

    public static TheoryData<FieldStatus, int> States => new()
    {
        { FieldStatus.Unlockable, 0 },
        { FieldStatus.Diggable, 0 },
        { FieldStatus.ReDiggable, 0 },
        { FieldStatus.Seedable, 0 },
        { FieldStatus.Growing_seed, 5 },
        { FieldStatus.Growing_leaf, 60 },
        { FieldStatus.Growing_flower, 280 },
        { FieldStatus.Harvestable, 600 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public async Task A_tap_on_a_coin_over_a_field_collects_the_coin_and_leaves_the_field_alone(FieldStatus status, int grownSeconds)
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = PutField(game, 1, status, grownSeconds);
        var before = Snapshot(game, field);

        // The coin lies on the field's centre, over the balloon where there is one, and a little deeper than both:
        // the depth order cannot decide for it. Tapped on its picture's upper part, which its box used to miss.
        var coin = DropWithPicture(game, field.Transform.Position, DropItemType.Coin);
        coin.Transform.Position = field.Transform.Position + new Vector3(0, 0, 0.05f);
        game.Host.Frames(2);
        var picture = coin.sr.Bounds;
        game.Host.Tap(game.Host.ScreenOf(new Vector3(picture.Center.X, picture.Max.Y - 0.05f, 0)));

        Assert.False(coin.coll.Enabled);
        game.RunUntil(() => !coin.GameObject.ActiveSelf, "the coin to reach the counter");
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(before, Snapshot(game, field));
    }

    [Fact]
    public async Task A_tap_on_a_coin_still_landing_over_a_ripe_field_takes_the_coin_once_it_lands()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var field = PutField(game, 1, FieldStatus.Harvestable, 600);
        var before = Snapshot(game, field);
        var gm = game.Gm;
        var exp = game.User.Exp;

        // Given from just below the field, the item's arc starts over the field's middle.
        var from = field.Transform.Position - new Vector3(0, 1.5f, 0);
        DropWithPicture(game, from, DropItemType.Exp).GameObject.SetActive(false);
        gm.DropItem(DropItemType.Exp, 100, 1, from, gm.dropItemParent, FieldCtrl.FarmDropOrder, true);
        var item = gm._objPool.Select(o => o.GetComponent<DropItemCtrl>()).OfType<DropItemCtrl>().Single(d => d.isSettling);
        game.Host.Frames(2);
        Assert.True(item.isSettling);
        var at = item.sr.Bounds.Center;
        Assert.True(field.GetComponent<BoxCollider2D>()!.WorldBounds.Contains(at), "the item is in the air over the field");
        game.Host.Tap(game.Host.ScreenOf(new Vector3(at, 0)));

        game.RunUntil(() => !item.GameObject.ActiveSelf, "the item to land and reach the counter");
        Assert.Equal(exp + 1, game.User.Exp);
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(before, Snapshot(game, field));
    }

    // The headless game has no atlases: the pooled drop gets pictures of the real ones' size (100 px, one world unit).
    private static DropItemCtrl DropWithPicture(TestGame game, Vector3 at, DropItemType type)
    {
        var first = game.Drop(at, type);
        foreach (var sr in new[] { first.coin, first.exp, first.goldenSeed, first.collectionBox })
            sr.Sprite = Placeholders.Disc(100, Color.White);
        first.GameObject.SetActive(false);
        var item = game.Drop(at, type);
        Assert.Same(first, item);
        return item;
    }

    private static FieldCtrl PutField(TestGame game, int idx, FieldStatus status, int grownSeconds)
    {
        var data = DataMgr.instance;
        var info = data._fieldInfo.Single(f => f.idx == idx);
        var growing = grownSeconds > 0;
        info.status = status;
        info.flowerNum = growing ? Lavender : 0;
        info.seedDate = growing ? Common.NowTime.AddSeconds(-grownSeconds) : null;
        info.waterDate = null;
        info.SetFlowerInfo(data);
        var field = game.Gm._fieldCtrl[idx];
        field.Set(info);
        Assert.Equal(status, info.status);
        game.Host.Frames(2);
        return field;
    }

    // Everything a touch on the field would change: its record, a pending action, the water, the popups it opens.
    private static string Snapshot(TestGame game, FieldCtrl field)
    {
        var gm = game.Gm;
        var i = field.info!;
        var popups = new Component?[] { gm.askPopupCtrl, gm.confirmPopupCtrl, gm.flowerPopupCtrl }
            .Where(p => p != null && p.GameObject.ActiveSelf).Select(p => p!.GameObject.Name);
        return string.Join(" | ", i.status, i.flowerNum, i.seedDate, i.waterDate, gm._actingField.Count, gm.waitHarvestFlowerCount,
            game.User.Water, field.fieldGaugeCtrl?.GameObject.ActiveSelf, string.Join(",", popups));
    }
}
