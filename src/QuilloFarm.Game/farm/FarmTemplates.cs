/*
 * Builds the farm's objects in code. CreateField makes a complete field in the world at once,
 * while Register gives the world one builder per pooled template name; a builder receives a
 * GameObject and adds its children and components. FieldCtrl later takes gauges and effects by
 * those names, and relies on the child names and component references set here. Pictures are
 * looked up in the interface atlas while an object is being built, so a missing atlas leaves them
 * null without stopping the build.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// Builds the farm's pieces: a field with its ground, seed, plant, balloon, water icon and gauge spot, and the
/// pooled templates of drop items, gauges, floating texts and effects.
/// </summary>
public static class FarmTemplates
{
    public const string DropItemName = "DropItem";
    public const string FieldGaugeName = "FieldGauge";
    public const string FadeTextName = "ObtainText";
    public const string FlowerEffectName = "FlowerEffect";
    public const string UpgradeEffectName = "UpgradeEffect";
    public const string FlyingObjName = "FlyingObj";

    /// <summary>Picture names of the four drop kinds, in the interface atlas.</summary>
    public const string CoinSprite = "drop_coin";
    public const string ExpSprite = "drop_exp";
    public const string GoldenSeedSprite = "drop_goldenseed";
    public const string CollectionBoxSprite = "drop_collection";
    public const string GoldenSeedGlowSprite = "drop_goldenseed_glow";

    // Field pictures sit under the drops (12) and the character (16); the balloons above everything on the farm.
    private const int FieldOrder = 0, SeedOrder = 5, PlantOrder = 6, IconOrder = 40;

    /// <summary>
    /// Makes a field object at a local position under <paramref name="parent"/>: tag "Field", touchable over
    /// <paramref name="size"/>, its balloon and water icon tagged "FieldIcon".
    /// </summary>
    public static FieldCtrl CreateField(World world, string name, Transform? parent, Vector3 localPosition, Vector2? size = null)
    {
        // Without a size the touch area is 2.4 by 1.8 units, reaching 0.9 up and down from the
        // field's origin.
        var go = world.Create(name, parent);
        go.Tag = TouchTags.Field;
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<BoxCollider2D>().Size = size ?? new Vector2(2.4f, 1.8f);
        // The renderers are assigned while the FieldCtrl is still unattached; AddComponent further
        // down attaches it only when the children it depends on exist.
        var field = new FieldCtrl
        {
            fieldSr = Sprite(world, "Ground", go.Transform, FieldOrder),
            seedSr = Sprite(world, "Seed", go.Transform, SeedOrder),
            plantSr = Sprite(world, "Plant", go.Transform, PlantOrder),
            iconSr = Sprite(world, "Balloon", go.Transform, IconOrder),
            waterIconSr = Sprite(world, "WaterIcon", go.Transform, IconOrder),
        };
        // The balloon and water icon have a tag and collider of their own, so a touch on them can
        // be told from one on the ground. Both start hidden until FieldCtrl shows them.
        foreach (var icon in new[] { field.iconSr, field.waterIconSr })
        {
            icon.GameObject.Tag = TouchTags.FieldIcon;
            icon.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
            icon.GameObject.SetActive(false);
        }
        // The water icon keeps this one picture, while the balloon gets none here because
        // FieldCtrl.ShowBalloon picks it by status.
        field.waterIconSr.Sprite = ResMgr.instance?.ui_sa?.GetSprite("balloon_water");
        field.seedSr.Sprite = ResMgr.instance?.ui_sa?.GetSprite("icon_seed");
        field.seedSr.GameObject.SetActive(false);
        field.plantSr.GameObject.SetActive(false);
        // FieldCtrl.Init finds this child by the name "GaugePos", so rename both together. At 0.95
        // down, it lies just below the default touch area.
        world.Create("GaugePos", go.Transform).Transform.LocalPosition = new Vector3(0, -0.95f, 0);
        // The character stands at the field's left edge, facing it.
        world.Create("QuilloPos", go.Transform).Transform.LocalPosition = new Vector3(-1.05f, -0.6f, 0);
        go.AddComponent(field);
        return field;
    }

    /// <summary>Registers the pooled farm templates with the world and returns them.</summary>
    public static (Template DropItem, Template FieldGauge, Template FadeText, Template FlowerEffect, Template UpgradeEffect, Template FlyingObj) Register(World world)
    {
        var drop = world.Templates.Register(DropItemName, BuildDropItem);
        var gauge = world.Templates.Register(FieldGaugeName, BuildFieldGauge);
        var text = world.Templates.Register(FadeTextName, BuildFadeText);
        // A lifetime of 0 gives the flower effect no timer, so it runs until FieldCtrl.Touch
        // switches it off at harvest. The upgrade effect below gets 1.5 seconds.
        var flower = world.Templates.Register(FlowerEffectName, go => BuildEffect(go, "sparkle", 0));
        var upgrade = world.Templates.Register(UpgradeEffectName, go => BuildEffect(go, "upgrade", 1.5f));
        var flying = world.Templates.Register(FlyingObjName, BuildFlyingObj);
        return (drop, gauge, text, flower, upgrade, flying);
    }

    public static void BuildDropItem(GameObject go)
    {
        // One template serves the four drop kinds: each kind's picture hangs under Body, and the
        // DropItemCtrl holds a reference to each of them.
        var world = go.World;
        go.Tag = TouchTags.DropItem;
        var coll = go.AddComponent<BoxCollider2D>();
        coll.Size = new Vector2(0.8f, 0.8f);
        coll.Offset = new Vector2(0, 0.3f);
        var body = world.Create("Body", go.Transform);
        var ui = ResMgr.instance?.ui_sa;
        SpriteRenderer Picture(string name, string sprite)
        {
            var sr = Sprite(world, name, body.Transform, 0);
            sr.Sprite = ui?.GetSprite(sprite);
            return sr;
        }
        // Order -1 puts the glow behind the pictures, which are at 0. It starts switched off.
        var glow = Sprite(world, "Effect", body.Transform, -1);
        glow.Sprite = ui?.GetSprite(GoldenSeedGlowSprite);
        var effect = glow.GameObject;
        effect.SetActive(false);
        var flying = go.AddComponent<FlyingCtrl>();
        // InQuad starts slowly and speeds up towards the target.
        flying.easetype = Ease.InQuad;
        var item = new DropItemCtrl
        {
            bodyTr = body.Transform,
            sg = go.AddComponent<SortingGroup>(),
            coin = Picture("Coin", CoinSprite),
            exp = Picture("Exp", ExpSprite),
            goldenSeed = Picture("GoldenSeed", GoldenSeedSprite),
            collectionBox = Picture("CollectionBox", CollectionBoxSprite),
            effect = effect,
            coll = coll,
            flying = flying,
        };
        // The item and its flying component both start on the coin renderer. Code that changes the
        // picture in use has to keep the two references in step.
        item.sr = item.coin;
        flying.sr = item.coin;
        go.AddComponent(item);
    }

    /// <summary>A picture that flies to a target and goes back to the pool (a harvested flower on its way to the truck).</summary>
    public static void BuildFlyingObj(GameObject go)
    {
        // Order 30 draws the flying picture over the character (16) but under the balloons (40).
        var sr = go.AddComponent(new SpriteRenderer { SortingOrder = 30 });
        go.AddComponent(new FlyingCtrl { sr = sr, speed = 8f, easetype = Ease.InQuad });
    }

    public static void BuildFieldGauge(GameObject go)
    {
        // The bar (Body with Fill) and TimeText are siblings under the root, so the bar can be
        // hidden without hiding the text.
        var world = go.World;
        var body = world.CreateUi("Body", go.Transform);
        body.Rect().SizeDelta = new Vector2(120, 24);
        var ui = ResMgr.instance?.ui_sa;
        // Without the atlas picture the background becomes a plain, partly transparent brown, so
        // the gauge can still be seen.
        body.AddComponent(new Image { Sprite = ui?.GetSprite("gauge_bg"), Color = ui?.GetSprite("gauge_bg") != null ? Color.White : Color.FromBytes(60, 40, 30, 200) });
        var fillGo = world.CreateUi("Fill", body.Transform);
        // 112 by 16 inside 120 by 24 leaves a border of 4 on each side.
        fillGo.Rect().SizeDelta = new Vector2(112, 16);
        var fill = fillGo.AddComponent<Image>();
        // With a horizontal fill, progress changes how much of the image is drawn and the
        // rectangle keeps its size.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Sprite = ui?.GetSprite("gauge_fill_grow");
        if (fill.Sprite == null) fill.Color = Color.FromBytes(120, 210, 90);
        var textGo = world.CreateUi("TimeText", go.Transform);
        textGo.Rect().SizeDelta = new Vector2(200, 40);
        textGo.Rect().AnchoredPosition = new Vector2(0, 32);
        var text = textGo.AddComponent<Text>();
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleCenter;
        text.IsBold = true;
        go.AddComponent(new FieldGaugeCtrl { rt = go.Transform, body = body, fill = fill, timeText = text });
    }

    public static void BuildFadeText(GameObject go)
    {
        // The text carries two outlines, the second with its own offset of (2, -2).
        // FadeTextCtrl.Show gives both the same colour, chosen by the drop kind.
        var textGo = go.World.CreateUi("Text", go.Transform);
        textGo.Rect().SizeDelta = new Vector2(200, 60);
        var text = textGo.AddComponent<Text>();
        text.FontSize = 40;
        text.IsBold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        var outline = textGo.AddComponent<Outline>();
        var custom = textGo.AddComponent<Outline>();
        custom.EffectDistance = new Vector2(2, -2);
        go.AddComponent(new FadeTextCtrl { text = text, outline = outline, customOutline = custom });
    }

    private static void BuildEffect(GameObject go, string effect, float lifetime)
    {
        // Order 13 places effects just above the drops (12) and below the character (16). Only a
        // positive lifetime adds the component that hides the effect by itself.
        var particles = go.AddComponent<ParticleEffect>();
        particles.Effect = effect;
        particles.SortingOrder = 13;
        particles.Play();
        if (lifetime > 0) go.AddComponent<AutoHideCtrl>().lifetime = lifetime;
    }

    private static SpriteRenderer Sprite(World world, string name, Transform parent, int order)
    {
        // Each picture gets a child object of its own, so it can be moved, scaled or switched off
        // without touching its siblings.
        var sr = world.Create(name, parent).AddComponent<SpriteRenderer>();
        sr.SortingOrder = order;
        return sr;
    }
}
