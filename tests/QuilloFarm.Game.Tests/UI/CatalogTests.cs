/*
 * Tests the catalog popup as a player uses it: opened by a tap on the ranking screen and leafed
 * through with simulated fingers at exact screen positions. The gesture tests share one opening
 * helper and one page check, which compares the index, the strip's position, the dots and the
 * arrows together. Between gesture and check the host runs about thirty frames, so that the strip
 * can settle. The last test follows the badges that lead to the catalog and the prizes, across a
 * restart.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

public sealed class CatalogTests
{
    /// <summary>
    /// The colour of the dots of pages not in view; the current page's dot is white.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Leaves the ranking screen and then the popup time to finish opening, so that the tap and
    /// later drags meet things at rest. The caller owns the returned game and has to dispose it,
    /// which the tests do with await using.
    /// </summary>
    private static async Task<(TestGame Game, CatalogPopupCtrl Catalog)> OpenOnTheRankingScreenAsync()
    {
        var game = await TestGame.StartOnFarmAsync();
        game.Gm.SetNaviMode(GameMgr.NaviMode.Rank);
        game.Host.Frames(60);
        var catalog = (CatalogPopupCtrl)game.Gm.catalogPopupCtrl!;
        game.Tap(catalog.openTarget!);
        game.RunUntil(() => catalog.GameObject.ActiveSelf, "the catalog");
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        return (game, catalog);
    }

    /// <summary>
    /// The strip moves against the page number: page 2 is in view when the strip stands at minus
    /// two spacings. Each arrow is hidden at its own end, the left on the first page and the right
    /// on the last.
    /// </summary>
    private static void AssertOnPage(CatalogPopupCtrl catalog, int page)
    {
        Assert.Equal(page, catalog.currentIdx);
        Assert.Equal(-page * CatalogPopupCtrl.Spacing, catalog.scrollRt!.AnchoredPosition.X, 1);
        for (var i = 0; i < catalog._dot.Length; i++) Assert.Equal(i == page ? Color.White : Grey, catalog._dot[i].Color);
        Assert.Equal(page != 0, catalog.arrow_L!.ActiveSelf);
        Assert.Equal(page != catalog._contentRt.Length - 1, catalog.arrow_R!.ActiveSelf);
    }

    [Fact]
    public async Task The_catalog_opens_from_the_ranking_screen_on_its_first_page_with_every_page_in_its_place_and_its_prizes_named()
    {
        var (game, catalog) = await OpenOnTheRankingScreenAsync();
        await using var _ = game;
        Assert.Equal(TouchTags.Catalog, catalog.openTarget!.Tag);
        Assert.Equal(3, catalog._contentRt.Length);
        Assert.Equal(catalog._contentRt.Length, catalog._dot.Length);
        AssertOnPage(catalog, 0);

        var names = new List<string>();
        for (var p = 0; p < catalog._contentRt.Length; p++)
        {
            var page = catalog._contentRt[p];
            // Page p lies p spacings along the strip, which cancels the strip's own offset when
            // that page is in view.
            Assert.Equal(p * CatalogPopupCtrl.Spacing, page.AnchoredPosition.X);
            var texts = page.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
            Assert.Contains(Common.GetLocalText($"Catalog_Page_{p + 1}"), texts);
            // Only children whose name starts with "Entry" are prizes. Their names are gathered
            // page by page, so the comparison below also fixes their order and their number.
            foreach (var entry in page.Children.Where(c => c.GameObject.Name.StartsWith("Entry", StringComparison.Ordinal)))
            {
                Assert.NotNull(entry.Find("Picture")!.GameObject.GetComponent<Image>()!.Sprite);
                names.Add(entry.Find("Name")!.GameObject.GetComponent<Text>()!.Value);
            }
        }
        // Six different prizes, each named in the player's language rather than by its key.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => Common.GetLocalText($"Catalog_Item_{i}")), names);
        Assert.All(names, n => Assert.DoesNotContain("Catalog_", n));
        Assert.Same(catalog._contentRt[0], catalog.firstEntry!.Parent);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task A_finger_leafs_through_the_pages_a_flick_at_a_time_or_by_a_slow_drag_and_every_opening_starts_again_on_the_first()
    {
        var (game, catalog) = await OpenOnTheRankingScreenAsync();
        await using var _ = game;
        var host = game.Host;
        var y = 1000f;

        // Outward at the first page a flick stays, however far it went.
        host.Sweep(new Vector2(300, y), new Vector2(320, y), new Vector2(700, y));
        host.Frames(30);
        AssertOnPage(catalog, 0);

        // A quick flick a quarter of a page long turns one page.
        host.Sweep(new Vector2(800, y), new Vector2(780, y), new Vector2(540, y));
        host.Frames(30);
        AssertOnPage(catalog, 1);

        // A slow drag of 600 pixels (a second of dragging) settles on the page nearest to where the strip was left.
        host.Press(new Vector2(900, y)).Move(new Vector2(890, y));
        for (var i = 1; i <= 60; i++) host.Move(new Vector2(890 - i * 10, y));
        // Movement counts from 890, where the drag began, and not from the press at 900. The 60
        // steps of 10 pixels end at 290, so the strip has moved exactly 600 beyond page 1.
        Assert.Equal(-CatalogPopupCtrl.Spacing - 600, catalog.scrollRt!.AnchoredPosition.X, 1);
        host.Release().Frames(30);
        AssertOnPage(catalog, 2);

        // A slow drag back, under half a page, returns to where it was.
        host.Press(new Vector2(200, y)).Move(new Vector2(210, y));
        // Sixty steps of 8 pixels make 480, too little to reach the previous page at this slow
        // speed.
        for (var i = 1; i <= 60; i++) host.Move(new Vector2(210 + i * 8, y));
        host.Release().Frames(30);
        AssertOnPage(catalog, 2);

        // The last page's OK closes the catalog; opened again, it is back on the first page.
        game.TapUi(catalog.extraCloseBtn!);
        game.RunUntil(() => !catalog.GameObject.ActiveSelf, "the catalog to close");
        game.Tap(catalog.openTarget!);
        game.RunUntil(() => catalog.GameObject.ActiveSelf, "the catalog again");
        host.Frames(2);
        AssertOnPage(catalog, 0);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task A_second_finger_holds_the_strip_still_and_once_it_lifts_the_first_finger_drags_on_from_where_it_began()
    {
        var (game, catalog) = await OpenOnTheRankingScreenAsync();
        await using var _ = game;
        var host = game.Host;
        // A pressed pointer at the fixed height of 1000, so only the finger's number and x vary.
        static PointerSample Finger(int id, float x) => new(id, new Vector2(x, 1000), true);

        host.Press(new Vector2(800, 1000)).Move(new Vector2(790, 1000)).Move(new Vector2(700, 1000));
        // The drag began at 790 and the finger is at 700, which makes -90.
        Assert.Equal(-90f, catalog.scrollRt!.AnchoredPosition.X, 1);
        game.World.Input.SetPointers([Finger(0, 600), Finger(1, 300)]);
        host.Frames(3);
        // The first finger has gone on to 600, which would put the strip at -190 if it still
        // followed; with two fingers down it stays at -90.
        Assert.Equal(-90f, catalog.scrollRt.AnchoredPosition.X, 1);

        // The frame the second finger lifts still counts two touches; after it, the first finger's drag goes on.
        game.World.Input.SetPointer(Finger(0, 600));
        host.Frame();
        Assert.Equal(-90f, catalog.scrollRt.AnchoredPosition.X, 1);
        host.Move(new Vector2(500, 1000));
        // The starting point of 790 is kept through the pause: 500 - 790 = -290. The strip catches
        // up with the way covered while it was held, rather than adding just the last 100 pixels.
        Assert.Equal(-290f, catalog.scrollRt.AnchoredPosition.X, 1);

        // 300 pixels from where the touch began, with two frames of dragging: a flick.
        host.Release().Frames(30);
        AssertOnPage(catalog, 1);
        Assert.Empty(game.T.Errors);
    }

    /// <summary>
    /// Opening the catalog clears only the catalog's badge, and opening the prizes only theirs. The
    /// restart in between shows that the first is remembered and the second still waits.
    /// </summary>
    [Fact]
    public async Task The_catalog_and_prize_badges_stay_up_until_each_is_opened_and_stay_cleared_after_a_restart()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var ranking = game.Gm.rankingCtrl!;
        game.Gm.SetNaviMode(GameMgr.NaviMode.Rank);
        // Badges keep pulsing: they do not shrink away as a hint icon does after three seconds.
        game.Host.Advance(TimeSpan.FromSeconds(4));
        Assert.True(ranking.catalogIcon!.GameObject.ActiveInHierarchy);
        Assert.True(ranking.prizeIcon!.GameObject.ActiveInHierarchy);
        Assert.True(ranking.catalogIcon.Transform.LocalScale.X >= 1f);

        var catalog = (CatalogPopupCtrl)game.Gm.catalogPopupCtrl!;
        game.Tap(catalog.openTarget!);
        game.RunUntil(() => catalog.GameObject.ActiveSelf, "the catalog");
        Assert.False(ranking.catalogIcon.GameObject.ActiveSelf);
        Assert.True(ranking.prizeIcon.GameObject.ActiveSelf);
        game.Host.Advance(TimeSpan.FromSeconds(0.6));
        game.Close(catalog);

        game.Restart();
        // The controller is taken again because the restart builds the game anew; the old one
        // would show the state from before.
        ranking = game.Gm.rankingCtrl!;
        game.Gm.SetNaviMode(GameMgr.NaviMode.Rank);
        game.Host.Frames(40);
        Assert.False(ranking.catalogIcon!.GameObject.ActiveSelf);
        Assert.True(ranking.prizeIcon!.GameObject.ActiveSelf);

        game.Tap(game.World.Find("Prize")!);
        game.RunUntil(() => game.Gm.prizePopupCtrl!.GameObject.ActiveSelf, "the prize popup");
        Assert.False(ranking.prizeIcon.GameObject.ActiveSelf);
        // These stored flags are what an opening leaves behind; the catalog's was set before the
        // restart and is still there.
        Assert.Equal(1, game.Fakes.Settings.GetInt("ShowPrize", 0));
        Assert.Equal(1, game.Fakes.Settings.GetInt("ShowCatalog", 0));
        Assert.Empty(game.T.Errors);
    }
}
