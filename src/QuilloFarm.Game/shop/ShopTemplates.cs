/*
 * Builds the shop's two pooled objects in code. Register ties each name to its builder and returns
 * both templates; a builder then puts the renderers or UI images on the GameObject it is given and
 * adds the controller last, handing it references to the parts just made. Pictures come from the
 * shared sprite set, and the builders still run when that set is absent.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Shop;

/// <summary>The shop's pooled pieces: a customer with its balloon, carried flower and tutorial arrow, and a luggage cell.</summary>
public static class ShopTemplates
{
    public const string CustomerName = "Customer";
    public const string LuggageItemName = "LuggageItem";
    public const float CellSize = 130f;

    public static (Template Customer, Template LuggageItem) Register(World world)
    {
        var customer = world.Templates.Register(CustomerName, BuildCustomer);
        // The cell's template is made by hand so that IsUi is set before it is registered; its
        // builder works through Rect().
        var item = new Template(LuggageItemName, BuildLuggageItem) { IsUi = true };
        world.Templates.Register(item);
        return (customer, item);
    }

    public static void BuildCustomer(GameObject go)
    {
        var world = go.World;
        go.Tag = TouchTags.Customer;
        var coll = go.AddComponent<BoxCollider2D>();
        coll.Size = new Vector2(1.2f, 2.2f);
        // The offset is half the height, so the box runs from the object's origin at y 0 up to y
        // 2.2.
        coll.Offset = new Vector2(0, 1.1f);
        var ui = ResMgr.instance?.ui_sa;
        var body = go.AddComponent(new SpriteRenderer { SortingOrder = CustomerCtrl.StreetOrder });
        // Sorted one above the body, so the balloon draws over its own customer.
        var icon = Child(world, "Balloon", go.Transform, new Vector3(0, 2.5f, -0.01f), CustomerCtrl.StreetOrder + 1);
        var flower = Child(world, "Flower", go.Transform, new Vector3(0.084f, 1.106f, -0.01f), 124);
        var arrow = Child(world, "RedArrow", go.Transform, new Vector3(0, 4.05f, -0.01f), CustomerCtrl.TutorialOrder + 1);
        // Falls back to the second picture when the first is missing; without either the arrow has
        // no sprite.
        arrow.Sprite = ui?.GetSprite("red_arrow") ?? ui?.GetSprite("icon_arrow");
        icon.GameObject.SetActive(false);
        flower.GameObject.SetActive(false);
        arrow.GameObject.SetActive(false);
        go.AddComponent(new CustomerCtrl { sr = body, iconSr = icon, flower = flower, redArrowTr = arrow.Transform, coll = coll });
    }

    private static SpriteRenderer Child(World world, string name, Transform parent, Vector3 local, int order)
    {
        // The parent is given first, so the position set next is an offset from it.
        var child = world.Create(name, parent);
        child.Transform.LocalPosition = local;
        return child.AddComponent(new SpriteRenderer { SortingOrder = order });
    }

    public static void BuildLuggageItem(GameObject go)
    {
        var world = go.World;
        go.Rect().SizeDelta = new Vector2(CellSize, CellSize);
        var ui = ResMgr.instance?.ui_sa;
        var cellPicture = ui?.GetSprite("inv_slot");
        // White leaves the picture's own colours as they are; without a picture the cell gets a
        // plain tint.
        go.AddComponent(new Image { Sprite = cellPicture, Color = cellPicture != null ? Color.White : Color.FromBytes(244, 212, 160) });
        var btn = go.AddComponent<Button>();
        var et = go.AddComponent<PointerEventTrigger>();
        var iconGo = world.CreateUi("Icon", go.Transform);
        iconGo.Rect().SizeDelta = new Vector2(CellSize - 20, CellSize - 20);
        // Takes no raycasts, so a press on the picture goes to the cell beneath, which holds the
        // button and the pointer trigger.
        var icon = iconGo.AddComponent(new Image { RaycastTarget = false, PreserveAspect = true });
        var checkGo = world.CreateUi("Check", go.Transform);
        checkGo.Rect().SizeDelta = new Vector2(64, 64);
        checkGo.Rect().AnchoredPosition = new Vector2(36, 36);
        var check = checkGo.AddComponent(new Image { Sprite = ui?.GetSprite("balloon_check"), RaycastTarget = false, PreserveAspect = true });
        checkGo.SetActive(false);
        go.AddComponent(new LuggageItemCtrl { icon = icon, checkImg = check, btn = btn, et = et });
    }
}
