/*
 * Creates the UI objects the layouts are made of, so that anchoring, pivots and touch behaviour
 * are decided in one place. Rect is the base: Label and Button place themselves through it,
 * LocalLabel extends Label, and IconButton combines Button, Rect, Image and LocalLabel. Each
 * helper attaches its object to the given parent at once and keeps no state; what it returns is
 * the handle for further changes.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>Shorthands for the layout's UI: canvases, rects, images, labels and buttons.</summary>
internal static class UiBuild
{
    /// <summary>
    /// Shared palette for labels and drawn placeholder shapes; changing a value recolours every
    /// layout that uses it.
    /// </summary>
    public static readonly Color Ink = Color.FromBytes(74, 52, 38);
    public static readonly Color Paper = Color.FromBytes(255, 249, 236);
    public static readonly Color Cream = Color.FromBytes(255, 236, 196);
    public static readonly Color Leaf = Color.FromBytes(106, 176, 76);
    public static readonly Color Petal = Color.FromBytes(246, 132, 168);
    public static readonly Color Sun = Color.FromBytes(255, 196, 54);
    public static readonly Color Sky = Color.FromBytes(92, 170, 230);
    public static readonly Color Wood = Color.FromBytes(176, 118, 72);

    /// <summary>A root canvas over the main camera, scaled from the 1080 × 1920 reference.</summary>
    public static GameObject Canvas(World world, string name, int sortingOrder)
    {
        var go = world.CreateUi(name);
        // Added with its default settings, so the reference resolution is not set here.
        go.AddComponent(new CanvasScaler());
        go.AddComponent(new Canvas { SortingOrder = sortingOrder });
        return go;
    }

    /// <summary>A rect anchored at one point of its parent (0–1), its pivot there too unless given.</summary>
    public static GameObject Rect(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = world.CreateUi(name, parent);
        var rt = go.Rect();
        rt.SetAnchors(anchor);
        // Without a pivot the anchor is reused, so pos measures from the parent's edge to the same
        // edge of the rect: anchor (0, 0.5) with x = 30 leaves a gap of 30 on the left. Pass a
        // centred pivot to place the middle instead.
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    /// <summary>A rect filling its parent.</summary>
    public static GameObject Stretch(World world, string name, Transform parent)
    {
        var go = world.CreateUi(name, parent);
        var rt = go.Rect();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // With the anchors on opposite corners this is added to the parent's size, so zero means
        // exactly as large as the parent; in Rect, where they coincide, it is the size itself.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// A null sprite is accepted, for plain colour areas or a picture set later. Touches are caught
    /// by default, even when the colour is transparent, so pure decoration should pass raycast:
    /// false.
    /// </summary>
    public static Image Image(GameObject go, Sprite? sprite, Color color, bool raycast = true)
    {
        var image = go.AddComponent(new Image { Sprite = sprite, Color = color });
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Anchored and pivoted at the parent's centre, so pos is the offset between the two centres,
    /// whatever the text alignment inside the box.
    /// </summary>
    public static Text Label(World world, string name, Transform parent, Vector2 pos, Vector2 size, string value, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, Color? outline = null)
    {
        var go = Rect(world, name, parent, new Vector2(0.5f, 0.5f), pos, size);
        var text = go.AddComponent(new Text { Value = value, FontSize = fontSize, Color = color, Alignment = alignment, IsBold = bold });
        // Without an outline colour no Outline component is added at all.
        if (outline is { } o) go.AddComponent(new Outline { EffectColor = o, EffectDistance = new Vector2(3, -3) });
        return text;
    }

    /// <summary>A label showing the text of <paramref name="key"/> in the player's language, redrawn when the language changes.</summary>
    public static Text LocalLabel(World world, string name, Transform parent, Vector2 pos, Vector2 size, string key, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, Color? outline = null)
    {
        // Resolved once here so the right text is there from the start; the LocalText component
        // added next holds the key for later language changes. Setting Value by hand does not
        // change that key.
        var text = Label(world, name, parent, pos, size, LocalText.Resolve(world, key), fontSize, color, alignment, bold, outline);
        text.GameObject.AddComponent(new LocalText { key = key });
        return text;
    }

    /// <summary>
    /// Unlike Rect, the pivot is centred whatever the anchor: anchor (1, 0) with pos (-110, 70)
    /// puts the button's middle 110 left of and 70 above the parent's lower right corner.
    /// </summary>
    public static Button Button(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Sprite sprite)
    {
        var go = Rect(world, name, parent, anchor, pos, size, new Vector2(0.5f, 0.5f));
        // White leaves the sprite's own colours unchanged, and the default raycast setting lets
        // the button's face receive touches.
        Image(go, sprite, Color.White);
        return go.AddComponent(new Button());
    }

    /// <summary>A round button with an icon on it and a one-word caption (the text of <paramref name="captionKey"/>) under it.</summary>
    public static Button IconButton(World world, string name, Transform parent, Vector2 anchor, Vector2 pos, Sprite sprite, Sprite? icon, string captionKey)
    {
        var button = Button(world, name, parent, anchor, pos, new Vector2(130, 130), sprite);
        // A missing icon is allowed: the button and its caption are still made.
        if (icon != null)
        {
            var iconGo = Rect(world, "Icon", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(84, 84));
            // Touches pass through the icon to the button's face below it.
            Image(iconGo, icon, Color.White, raycast: false).PreserveAspect = true;
        }
        // The caption spans 62 to 102 below the centre, while the button ends at 65. At 180 wide
        // it also sticks out 25 on each side of the 130 wide button, so neighbours in a row need
        // centres at least 180 apart.
        LocalLabel(world, "Caption", button.Transform, new Vector2(0, -82), new Vector2(180, 40), captionKey, 28, Paper, outline: Ink);
        return button;
    }
}
