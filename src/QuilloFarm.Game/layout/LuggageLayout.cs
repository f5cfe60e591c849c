/*
 * Builds the luggage popup in two variants from one method, chosen by isShop. PopupLayout.Shell
 * supplies the window and its controller; Build then finds the shell's "Frame" child, hangs the
 * icon, list and grid on it, and stores on the controller the parts it works with. The grid starts
 * without cells: the controller receives the cell template and the content rectangle to fill.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The truck's luggage popup: the truck-size icon beside the title, the grid of cells (six to a row, 141 units a
/// row) on a list background that takes presses between cells, and in the shop the free-slot counter and the
/// confirm button.
/// </summary>
internal static class LuggageLayout
{
    public static LuggagePopupCtrl Build(World world, WorldArt art, Transform root, string name, bool isShop)
    {
        // The shop window is 140 units taller to make room for the counter and the confirm button
        // below the list.
        var size = new Vector2(960, isShop ? 900 : 760);
        var ctrl = PopupLayout.Shell<LuggagePopupCtrl>(world, art, root, name, isShop ? "Popup_Title_Display" : "Popup_Title_Truck", size);
        var frame = ctrl.Transform.Find("Frame")!;

        var icon = UiBuild.Rect(world, "TruckIcon", frame, new Vector2(0, 1), new Vector2(110, -110), new Vector2(120, 90));
        ctrl.iconImg = UiBuild.Image(icon, art.Find("inv_icon_small"), Color.White, raycast: false);

        var list = UiBuild.Rect(world, "ListBg", frame, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(880, 470), new Vector2(0.5f, 1));
        UiBuild.Image(list, art.Find("inv_bg") ?? WorldArt.Box(880, 470, UiBuild.Cream, 30, 0), Color.White);
        // The background image above is left open to presses, which this trigger depends on.
        ctrl.et = list.AddComponent<PointerEventTrigger>();

        // Anchor and pivot both sit at the top edge, so a change of height moves the bottom edge
        // and the first row stays put.
        var content = UiBuild.Rect(world, "Content", list.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(846, LuggagePopupCtrl.ExtraHeight), new Vector2(0.5f, 1));
        // The gap is what remains of a row after the cell, so cells repeat every RowHeight units
        // in both directions whatever their size. At 141 a row, a cell of 130 would get a gap of
        // 11.
        content.AddComponent(new GridLayoutGroup
        {
            CellSize = new Vector2(ShopTemplates.CellSize, ShopTemplates.CellSize),
            Spacing = new Vector2(LuggagePopupCtrl.RowHeight - ShopTemplates.CellSize, LuggagePopupCtrl.RowHeight - ShopTemplates.CellSize),
            ColumnCount = LuggagePopupCtrl.CellsPerRow,
            Padding = new Padding(0, 0, 18, 18),
            ChildAlignment = TextAnchor.UpperCenter,
        });
        ctrl.listContentRt = content.Rect();
        ctrl.listItemPrefab = ShopTemplates.Register(world).LuggageItem;

        // In the truck variant these two controller fields are not assigned here, so code that
        // uses them must allow for that.
        if (isShop)
        {
            ctrl.diplayableCountText = UiBuild.Label(world, "Count", frame, new Vector2(-250, -330), new Vector2(300, 90), "0/6", 52, UiBuild.Ink);
            ctrl.okBtn = UiBuild.Button(world, "OkBtn", frame, new Vector2(0.5f, 0), new Vector2(120, 110), new Vector2(360, 130),
                art.Find("btn_ok") ?? WorldArt.Box(360, 130, UiBuild.Leaf, 50, 8));
            UiBuild.LocalLabel(world, "Caption", ctrl.okBtn.Transform, Vector2.Zero, new Vector2(340, 110), "UI_OK", 52, UiBuild.Paper);
        }
        return ctrl;
    }
}
