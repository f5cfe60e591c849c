using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Shop;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The ranking screen's world part: a backdrop that slides over the farm in ranking mode (its root sits 30 units to
/// the left otherwise), with the season's prize, the catalog and the character on it. The lists are on the heads-up
/// canvas.
/// </summary>
internal static class RankingLayout
{
    private const int BackOrder = 100, PropOrder = 106;

    public static void Build(World world, WorldArt art, GameMgr gm)
    {
        var bg = world.Create("RankingBg");
        bg.Transform.LocalPosition = new Vector3(-30, 0, 0);
        gm.rankingBg = bg.Transform;
        gm.rankingCtrl = bg.AddComponent<RankingCtrl>();

        var blocker = world.Create("RankingTouchBlock", bg.Transform);
        blocker.Transform.LocalPosition = new Vector3(0, 0, -1);
        blocker.AddComponent(new BoxCollider2D { Size = new Vector2(14, 21) });

        var back = world.Create("Backdrop", bg.Transform);
        back.Transform.LocalPosition = new Vector3(0, 0, -1);
        back.AddComponent(new SpriteRenderer { Sprite = art.Pick("bg_ranking", 1200, 1960, Color.FromBytes(120, 96, 190), 0), SortingOrder = BackOrder });

        // Above the ranking lists' panel and between the side buttons, where a touch reaches them.
        var prize = FarmLayout.Touchable(world, "Prize", bg.Transform, new Vector3(-1.9f, 6.5f, -2), new Vector2(1.7f, 1.7f), TouchTags.Prize);
        Picture(world, prize.Transform, art.Pick("kr_wrap_product", 160, 160, UiBuild.Petal, 40), 1.6f);

        var catalog = FarmLayout.Touchable(world, "Catalog", bg.Transform, new Vector3(1.9f, 6.5f, -2), new Vector2(1.7f, 1.7f), TouchTags.Catalog);
        Picture(world, catalog.Transform, art.Pick("catalog_page", 160, 160, UiBuild.Leaf, 40), 1.6f);

        // Quillo stands between the two, above the panel's cap, dressed as on the farm.
        var quillo = CharacterLayout.Build(world, art, world.Services.Find<GameAnimations>(), "RankingQuillo", bg.Transform, PropOrder);
        quillo.Transform.LocalPosition = new Vector3(0, 5.4f, -2);
        quillo.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);

        // Badges on the two until the player has opened each once.
        gm.rankingCtrl.prizeIcon = Badge(world, art, prize.Transform, "PrizeIcon");
        gm.rankingCtrl.catalogIcon = Badge(world, art, catalog.Transform, "CatalogIcon");
    }

    private static FullIconCtrl Badge(World world, WorldArt art, Transform parent, string name)
    {
        var badge = FarmLayout.HintIcon(world, art, parent, name, new Vector3(0.7f, 0.7f, -0.1f), "icon_new", PropOrder + 1);
        badge.isLoop = true;
        return badge;
    }

    // A picture fitted into a square of the given side, on a child so the touch box keeps its size.
    private static void Picture(World world, Transform parent, Sprite sprite, float side)
    {
        var go = world.Create("Picture", parent);
        var k = side / MathF.Max(sprite.Size.X, sprite.Size.Y);
        go.Transform.LocalScale = new Vector3(k, k, 1);
        go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = PropOrder });
    }
}
