using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The ranking screen's world part: a podium scene that slides over the farm in ranking mode (its root sits 30 units
/// to the left otherwise), with the season's prize and the catalog on it. The lists are on the heads-up canvas.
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

        var podium = world.Create("Podium", bg.Transform);
        podium.Transform.LocalPosition = new Vector3(0, 4.6f, -1);
        podium.AddComponent(new SpriteRenderer { Sprite = art.Pick("ranking_podium", 640, 220, UiBuild.Sun, 24), SortingOrder = PropOrder });

        var prize = FarmLayout.Touchable(world, "Prize", bg.Transform, new Vector3(-3.4f, 6.4f, -2), new Vector2(1.6f, 1.6f), "Prize");
        prize.AddComponent(new SpriteRenderer { Sprite = art.Pick("ranking_prize", 150, 150, UiBuild.Petal, 40), SortingOrder = PropOrder + 1 });

        var catalog = FarmLayout.Touchable(world, "Catalog", bg.Transform, new Vector3(3.4f, 6.4f, -2), new Vector2(1.6f, 1.6f), "Catalog");
        catalog.AddComponent(new SpriteRenderer { Sprite = art.Pick("ranking_catalog", 150, 150, UiBuild.Leaf, 40), SortingOrder = PropOrder + 1 });
    }
}
