/*
 * Builds the object tree of the catalog popup and stores the parts a pager needs in the fields of
 * its CatalogPopupCtrl. Build starts from the shell PopupLayout makes, hangs a masked window in
 * its frame, and fills a strip inside that window with pages of entries. Dots, arrows, note and OK
 * button hang on the frame instead, so moving the strip leaves them in place. Each picture is
 * looked up in the art by name, with a drawn box or disc used when the lookup gives null.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The catalog of the season's prizes: three pages of two prizes each on a strip behind a window, a dot per page
/// and the arrows beside it, the prize line under it and an OK that closes it.
/// </summary>
internal static class CatalogLayout
{
    /// <summary>
    /// Both counts feed the numbering of texts and pictures: 3 pages of 2 need Catalog_Page_1 to 3
    /// and Catalog_Item_1 to 6.
    /// </summary>
    public const int Pages = 3, EntriesPerPage = 2;
    private static readonly Vector2 Size = new(980, 1640);

    public static CatalogPopupCtrl Build(World world, WorldArt art, Transform parent)
    {
        var ctrl = PopupLayout.Shell<CatalogPopupCtrl>(world, art, parent, "CatalogPopup", "Popup_Title_Catalog", Size);
        // Relies on the shell having a child named "Frame"; everything below except the strip's
        // contents is placed relative to it.
        var frame = ctrl.Transform.Find("Frame")!;
        var view = UiBuild.Rect(world, "View", frame, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(880, 1060));
        view.AddComponent<RectMask>();
        ctrl.scrollRt = UiBuild.Rect(world, "Scroll", view.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 1060)).Rect();

        var pages = new RectTransform[Pages];
        for (var p = 0; p < Pages; p++)
        {
            // Pages sit side by side at multiples of the controller's Spacing: page 0 is centred
            // in the window, and the mask clips whatever lies outside it.
            var page = UiBuild.Rect(world, "Page" + (p + 1), ctrl.scrollRt, new Vector2(0.5f, 0.5f), new Vector2(p * CatalogPopupCtrl.Spacing, 0), new Vector2(880, 1060));
            var ribbon = UiBuild.Rect(world, "Heading", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 450), new Vector2(640, 140));
            UiBuild.Image(ribbon, art.Find("popup_ribbon") ?? WorldArt.Box(640, 140, UiBuild.Petal, 60, 6), Color.White, raycast: false);
            UiBuild.LocalLabel(world, "Text", ribbon.Transform, new Vector2(0, 14), new Vector2(560, 90), $"Catalog_Page_{p + 1}", 52, UiBuild.Paper, outline: UiBuild.Ink);
            for (var e = 0; e < EntriesPerPage; e++)
            {
                // Numbers run on across pages from 1: page index 1, entry index 0 gives 1 * 2 + 0
                // + 1 = 3.
                var no = p * EntriesPerPage + e + 1;
                // Entry centres fall at 160 and -280; with a height of 400 that leaves a gap of 40
                // between them.
                var entry = UiBuild.Rect(world, "Entry" + (e + 1), page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 160 - e * 440), new Vector2(820, 400));
                UiBuild.Image(entry, art.Find("flwselect_box_default") ?? WorldArt.Box(820, 400, UiBuild.Paper, 40, 6), Color.White, raycast: false);
                var picture = UiBuild.Rect(world, "Picture", entry.Transform, new Vector2(0.5f, 0.5f), new Vector2(-210, 0), new Vector2(340, 340));
                UiBuild.Image(picture, art.Find($"catalog_item{no}") ?? WorldArt.Disc(320, UiBuild.Cream, 8), Color.White, raycast: false);
                UiBuild.LocalLabel(world, "Name", entry.Transform, new Vector2(180, 0), new Vector2(400, 200), $"Catalog_Item_{no}", 50, UiBuild.Ink);
                if (p == 0 && e == 0) ctrl.firstEntry = entry.Rect();
            }
            pages[p] = page.Rect();
        }
        ctrl._contentRt = pages;

        ctrl._dot = Enumerable.Range(0, Pages).Select(i =>
        {
            // Centres the row on the frame: x is -60, 0 and 60 for three pages. Dividing by 2f
            // keeps the half step an even page count would need.
            var dot = UiBuild.Rect(world, "Dot" + (i + 1), frame, new Vector2(0.5f, 0.5f), new Vector2((i - (Pages - 1) / 2f) * 60, -500), new Vector2(40, 40));
            return UiBuild.Image(dot, art.Find("page_dot") ?? WorldArt.Disc(40, UiBuild.Paper, 4), Color.White, raycast: false);
        }).ToArray();
        ctrl.arrow_L = Arrow(world, art, frame, "Arrow_L", "arrow_l", new Vector2(-455, 80));
        ctrl.arrow_R = Arrow(world, art, frame, "Arrow_R", "arrow_r", new Vector2(455, 80));
        UiBuild.LocalLabel(world, "Note", frame, new Vector2(0, -590), new Vector2(860, 100), "Popup_prize_4", 38, UiBuild.Ink, bold: false);
        ctrl.extraCloseBtn = UiBuild.Button(world, "OkBtn", frame, new Vector2(0.5f, 0.5f), new Vector2(0, -720), new Vector2(420, 130),
            art.Find("btn_ok") ?? WorldArt.Box(420, 130, UiBuild.Sun, 50, 8));
        UiBuild.LocalLabel(world, "Text", ctrl.extraCloseBtn.Transform, Vector2.Zero, new Vector2(400, 110), "UI_OK", 48, UiBuild.Ink);
        return ctrl;
    }

    // A pager's arrows only show that more pages lie that way; they take no touches.
    internal static GameObject Arrow(World world, WorldArt art, Transform frame, string name, string picture, Vector2 pos)
    {
        var arrow = UiBuild.Rect(world, name, frame, new Vector2(0.5f, 0.5f), pos, new Vector2(60, 100));
        UiBuild.Image(arrow, art.Find(picture) ?? WorldArt.Box(60, 100, UiBuild.Petal, 20, 4), Color.White, raycast: false);
        return arrow;
    }
}
