/*
 * Plays the collection popup inside a running test game and reads back item counts, box pictures,
 * the claim button, the notice icon and the week's score. Counts are filled by real drops or
 * written straight into the shared DataMgr.instance, then a claim goes through the row's button.
 * The first two tests also restart the game, so their final checks see what was stored and not
 * what was in memory. A count of -1 is the state before a first drop, while 0 is what a claim
 * leaves of a single item.
 */
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.Tests.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The collection: sets filled by drops, claims paid once and kept across restarts, the button's notice.</summary>
public class CollectionTests
{
    /// <summary>
    /// Resolves the three items through the current DataMgr.instance at the time of the call. After
    /// a restart call it again instead of reusing an earlier array, which would still hold the
    /// items looked up before it.
    /// </summary>
    private static CollectionItemInfo[] ItemsOf(CollectionInfo set)
    {
        var data = DataMgr.instance;
        return [data.GetCollectionItemInfo(set.CollectionItem1)!, data.GetCollectionItemInfo(set.CollectionItem2)!, data.GetCollectionItemInfo(set.CollectionItem3)!];
    }

    /// <summary>
    /// The week index counts from zero and the stored keys from one, so index 0 reads "Score_1". A
    /// week without a score reads as 0.
    /// </summary>
    private static int WeekScore(TestGame game) => game.User.GetOInt("Score_" + (game.Backend.GetScoreWeekIdx() + 1), 0);

    private static void Claim(TestGame game, ColletionListItemCtrl row)
    {
        var popup = game.Gm.collectionPopupCtrl!;
        if (!popup.GameObject.ActiveSelf) popup.Show();
        // The popup gets time to finish opening before the tap, which goes through the screen and
        // not straight to the handler.
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        game.TapUi(row.getBtn!);
        game.Host.Frames(1);
    }

    [Fact]
    public async Task A_set_filled_by_drops_is_claimed_once_its_coins_count_in_the_week_and_the_claim_survives_a_restart()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var gm = game.Gm;
        var set = DataMgr.instance._collectionInfo[0];
        var items = ItemsOf(set);
        // A new farm starts at -1, not 0, and the first drop takes the count to 1, as the check
        // after the loop shows.
        Assert.All(items, i => Assert.Equal(-1, i.count));
        Assert.False(gm.collectionNoticeIcon!.ActiveSelf);

        // Two of the set's items come from drops: the notice stays dark until the third arrives.
        var field = gm._fieldCtrl[0];
        foreach (var item in items)
        {
            gm.DropCollection(item.key, 100, field.Transform, gm.dropItemParent, FieldCtrl.FarmDropOrder);
            game.CollectLandedDrops();
            // Expects false, false, true over the three passes: only the last item completes the
            // set.
            Assert.Equal(item == items[^1], gm.collectionNoticeIcon.ActiveSelf);
        }
        Assert.All(items, i => Assert.Equal(1, i.count));

        // Read after the drops and just before the claim, so the difference measured below belongs
        // to the claim alone.
        var before = WeekScore(game);
        var row = gm.collectionPopupCtrl!._listItem[0];
        Claim(game, row);
        Assert.All(items, i => Assert.Equal(0, i.count));
        Assert.False(row.getBtn!.Interactable);
        Assert.False(gm.collectionNoticeIcon.ActiveSelf);
        // A second press on the now dead button pays nothing.
        game.TapUi(row.getBtn);
        game.RunUntil(() => WeekScore(game) == before + set.GetHeart, "the claim's coins");
        // The wait above ends as soon as the sum fits. Five more seconds give a second payment
        // time to arrive, and the exact comparison would then fail.
        game.Host.Advance(TimeSpan.FromSeconds(5));
        game.Settle();
        Assert.Equal(before + set.GetHeart, WeekScore(game));

        game.Restart();
        Assert.All(ItemsOf(set), i => Assert.Equal(0, i.count));
        Assert.Equal(before + set.GetHeart, WeekScore(game));
        Assert.False(game.Gm.collectionNoticeIcon!.ActiveSelf);
        Assert.False(game.Gm.collectionPopupCtrl!._listItem[0].IsAllHave());
    }

    [Fact]
    public async Task A_claim_whose_save_lost_its_answer_is_written_again_and_pays_once()
    {
        FaultProxy? proxy = null;
        await using var game = await TestGame.StartOnFarmAsync(route: async url => (proxy = await FaultProxy.StartAsync(url)).Url);
        // The route callback sets the proxy while the game starts, so it is not null from here on.
        // Being declared after the game, it is disposed before it.
        await using var _ = proxy!;
        // A short timeout turns the lost answer into a failed request soon enough for the retry to
        // happen within the wait below.
        game.Backend.client!.Timeout = TimeSpan.FromSeconds(2);
        var set = DataMgr.instance._collectionInfo[1];
        // Two of each tell one claim from two: a single claim leaves 1, a repeated one would leave
        // 0.
        foreach (var item in ItemsOf(set)) item.count = 2;
        // Writing the counts directly tells nobody, so the change callback is called by hand to
        // light the notice.
        game.Gm.onCollectionChanged!();
        Assert.True(game.Gm.collectionNoticeIcon!.ActiveSelf);
        var before = WeekScore(game);

        proxy!.Target = (method, path) => method == "PUT" && path.StartsWith("/v1/tables/KG_Data/rows/", StringComparison.Ordinal);
        proxy.Plan(Fault.LoseAnswer);
        Claim(game, game.Gm.collectionPopupCtrl!._listItem[1]);
        // The planned fault must be used up, the retry counter back at zero and no request
        // pending. The count of at least two PUTs proves that the save was sent again, since the
        // other conditions alone could hold without a second write.
        game.RunUntil(() => proxy.FaultsLeft == 0 && game.Backend.retryCount_updateMyData == 0 && game.Backend.client is not { Pending: > 0 }
            && proxy.Passed.Count(p => p.StartsWith("PUT", StringComparison.Ordinal)) >= 2, "the claim's save and its retry", 60);
        game.Settle();
        // Still one set of items left: the notice stays lit.
        Assert.True(game.Gm.collectionNoticeIcon.ActiveSelf);

        game.Restart();
        Assert.All(ItemsOf(set), i => Assert.Equal(1, i.count));
        Assert.Equal(before + set.GetHeart, WeekScore(game));
    }

    // Counts of one set's three items → box pictures, badges, pictures shown, whether the button can be pressed.
    public static TheoryData<int[], string, bool> Boxes => new()
    {
        { new[] { -1, -1, -1 }, "default default default", false },
        { new[] { 1, 0, 3 }, "opened1 opened1 opened1", false },
        { new[] { 1, -1, 1 }, "opened1 default opened1", false },
        { new[] { 2, 1, 1 }, "opened2 opened2 opened2", true },
    };

    [Fact]
    public async Task Each_count_shows_its_box_badge_and_picture_and_the_notice_follows_the_claimable_sets()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var popup = game.Gm.collectionPopupCtrl!;
        var row = popup._listItem[2];
        var other = ItemsOf(popup._listItem[3].info!);
        // The cases run in one game and in this order. The last one leaves counts of 2, 1 and 1,
        // which the claim at the end of the test spends, so a case added after it changes that
        // result.
        foreach (var (counts, boxes, claimable) in Boxes.Select(r => ((int[])r[0], (string)r[1], (bool)r[2])))
        {
            var items = ItemsOf(row.info!);
            for (var i = 0; i < 3; i++) items[i].count = counts[i];
            row.RefreshItems();
            Assert.Equal(boxes, string.Join(" ", row._item.Select(b => b.boxSpriteName.Replace("collection_box_", ""))));
            for (var i = 0; i < 3; i++)
            {
                var box = row._item[i];
                // The badge separates 0 from -1. In the case 1, 0, 3 the middle box is opened and
                // shows "0" but no picture, because the picture needs a count above zero.
                Assert.Equal(counts[i] >= 0, box.countImage!.ActiveSelf);
                Assert.Equal(counts[i] >= 0 ? counts[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "", box.countText!.Value);
                Assert.Equal(counts[i] > 0 ? 1f : 0f, box.sunglassesImage!.Color.A);
                Assert.Equal(0f, box.emptyImage!.Color.A);
            }
            Assert.Equal(claimable, row.getBtn!.Interactable);
            Assert.Equal(claimable, game.Gm.collectionNoticeIcon!.ActiveSelf);
        }

        // Another whole set keeps the notice lit after this one is spent.
        foreach (var item in other) item.count = 1;
        Claim(game, row);
        // One of each item is taken: 2, 1, 1 becomes 1, 0, 0. The set is no longer whole, so its
        // boxes fall back from opened2 to opened1.
        Assert.Equal("1 0 0", string.Join(" ", ItemsOf(row.info!).Select(i => i.count)));
        Assert.Equal("opened1 opened1 opened1", string.Join(" ", row._item.Select(b => b.boxSpriteName.Replace("collection_box_", ""))));
        Assert.True(game.Gm.collectionNoticeIcon!.ActiveSelf);
    }
}
