using System.Collections;
using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// A reward on the ground: it arcs out of its giver, lands, bobs and waits to be touched; collected, it flies to its
/// counter and credits the player on arrival; left alone, it blinks and goes.
/// </summary>
public sealed class DropItemCtrl : Component
{
    /// <summary>Speed of a collected item on its way to the heads-up display.</summary>
    public const float CollectSpeed = 229f;

    public Transform bodyTr = null!;
    public SortingGroup? sg;
    public SpriteRenderer coin = null!;
    public SpriteRenderer exp = null!;
    public SpriteRenderer goldenSeed = null!;
    public SpriteRenderer collectionBox = null!;
    public GameObject? effect;
    public BoxCollider2D coll = null!;
    public SpriteRenderer sr = null!;
    public FlyingCtrl flying = null!;

    /// <summary>Seconds of the landing arc.</summary>
    public float duration = 0.5f;

    /// <summary>Horizontal scatter of the landing spot.</summary>
    public float offsetX = 1f;
    public float offsetY;

    public readonly List<Vector3> _pos = new(6);
    public DropItemType type;
    public int amount;
    public bool isShopDrop;
    public string collectionId = "";

    /// <summary>Runs once after the item has credited the player; cleared by each <see cref="Set"/>.</summary>
    public Action? onCredited;

    private Routine? hovering;
    private Routine? removeTimer;

    /// <summary>The item has landed and counts down (not yet collected or gone).</summary>
    public bool isLanded { get; private set; }

    /// <summary>The item is still on its landing arc: not yet touchable, but a touch on it must not reach what lies below.</summary>
    public bool isSettling { get; private set; }

    /// <summary>A touch came while the item was settling: it is collected as soon as it lands.</summary>
    public bool isCollectOnLand { get; private set; }

    // The default touch box, for items without a picture.
    private static readonly Vector2 DefaultCollSize = new(0.8f, 0.8f);
    private static readonly Vector2 DefaultCollOffset = new(0, 0.3f);

    /// <summary>Height of the bob above the resting spot.</summary>
    private const float BobHeight = 0.1f;

    private static GameMgr gm => GameMgr.instance;

    public void Set(DropItemType itemType, int itemAmount, Vector3 unitPos, int sortingOrder, bool isNoAni, bool shopDrop)
    {
        effect?.SetActive(false);
        onCredited = null;
        coll.Enabled = false;
        isLanded = false;
        isSettling = false;
        isCollectOnLand = false;
        isShopDrop = shopDrop;
        type = itemType;
        amount = itemAmount;
        GameObject.SetActive(true);
        sr = itemType switch
        {
            DropItemType.Exp => exp,
            DropItemType.GoldenSeed => goldenSeed,
            DropItemType.Coin => coin,
            _ => collectionBox,
        };
        foreach (var picture in new[] { exp, goldenSeed, coin, collectionBox })
        {
            picture.GameObject.SetActive(picture == sr);
            picture.SortingOrder = sortingOrder;
        }
        if (sg != null) sg.SortingOrder = sortingOrder;
        Transform.LocalScale = Vector3.One;
        sr.KillTweens();
        sr.Color = Color.White;

        if (isNoAni)
        {
            Transform.Position = unitPos;
            return;
        }

        var random = World.Platform.Random;
        Transform.Position = unitPos + new Vector3(random.NextFloat(-offsetX, offsetX), random.NextFloat(-0.5f, 0.5f), -0.1f);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { X = Math.Clamp(local.X, -5f, 5f), Y = Math.Max(local.Y, -8.5f) };

        var h = sr.Sprite != null ? sr.Bounds.Size.Y : 0f;
        offsetY = h / 2;
        FitCollider();
        isSettling = true;
        var b = unitPos + new Vector3(0, h / 2 + 1, 0);
        bodyTr.KillTweens();
        bodyTr.Position = b;
        BuildArc(b, Transform.Position + new Vector3(0, h / 2, 0));
        var path = bodyTr.TweenPath(_pos.ToArray(), duration, 10);
        if (gm.dropItemCurve != null) path.SetEase(gm.dropItemCurve);
        else path.SetEase(Ease.Linear);
        path.OnComplete(Land);

        if (!gm.isTutorial) removeTimer = StartRoutine(RemoveTimer());
    }

    // The touch box covers the picture wherever it bobs: a box lower than the picture let the picture's top half
    // pass touches to the field beneath.
    private void FitCollider()
    {
        if (sr.Sprite == null)
        {
            coll.Size = DefaultCollSize;
            coll.Offset = DefaultCollOffset;
            return;
        }
        // The box is in the item's own units, the picture's size in the world's.
        var scale = Transform.LossyScale;
        var unit = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var size = sr.Bounds.Size;
        coll.Size = new Vector2(size.X, size.Y + BobHeight) / unit;
        coll.Offset = new Vector2(0, offsetY + BobHeight / 2) / unit;
    }

    /// <summary>Whether world point <paramref name="point"/> is on the picture of this item while it settles.</summary>
    public bool IsSettlingAt(Vector2 point) => isSettling && GameObject.ActiveInHierarchy && sr.Bounds.Contains(point);

    /// <summary>Marks a settling item to be collected on landing.</summary>
    public void CollectOnLand() => isCollectOnLand = isSettling;

    // Two cubic segments, start → apex → rest, each listed as its end then its two control points.
    private void BuildArc(Vector3 b, Vector3 e)
    {
        var a = b + new Vector3((Transform.Position.X - b.X) / 2, 0.5f, 0);
        var c1 = new Vector3(b.X, b.Y + (a.Y - b.Y) / 2, b.Z);
        var c2 = new Vector3(a.X + (b.X - a.X) / 2, a.Y, a.Z);
        var c3 = new Vector3(a.X + (e.X - a.X) / 2, a.Y, a.Z);
        var c4 = new Vector3(e.X, e.Y + (a.Y - e.Y) / 2, e.Z);
        _pos.Clear();
        _pos.AddRange([a, c1, c2, e, c3, c4]);
    }

    private void Land()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (bodyTr.LocalPosition.X != 0) bodyTr.LocalPosition = bodyTr.LocalPosition with { X = 0 };
        isSettling = false;
        coll.Enabled = true;
        isLanded = true;
        StopRoutine(hovering);
        hovering = StartRoutine(Hovering());
        if (type == DropItemType.GoldenSeed) effect?.SetActive(true);
        if (!isCollectOnLand) return;
        isCollectOnLand = false;
        gm.CollectDropItem(this);
    }

    private IEnumerator Hovering()
    {
        var half = new WaitForSeconds(0.5f);
        while (true)
        {
            bodyTr.TweenMoveY(Transform.Position.Y + offsetY + BobHeight, 0.5f);
            yield return half;
            bodyTr.TweenMoveY(Transform.Position.Y + offsetY, 0.5f);
            yield return half;
        }
    }

    public void StopHovering()
    {
        StopRoutine(hovering);
        hovering = null;
        bodyTr.KillTweens();
    }

    private IEnumerator RemoveTimer()
    {
        sr.KillTweens();
        sr.Color = Color.White;
        yield return new WaitForSeconds(10f);
        sr.TweenFade(0f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        yield return new WaitForSeconds(3f);
        GameObject.SetActive(false);
    }

    public void StopRemoveTimer()
    {
        StopRoutine(removeTimer);
        removeTimer = null;
        sr.KillTweens();
    }

    /// <summary>Sends the item to its counter; it credits the player when it arrives.</summary>
    public void Fly(float speed)
    {
        effect?.SetActive(false);
        StopRemoveTimer();
        sr.Color = Color.White;
        Transform.SetParent(gm.dropItemParent, true);
        var target = type switch
        {
            DropItemType.Exp => gm.expTr,
            DropItemType.Collection => gm.collectionTr,
            _ => gm.coinTr,
        };
        coll.Enabled = false;
        isLanded = false;
        isSettling = false;
        isCollectOnLand = false;
        StartRoutine(DelayAndFly(speed, target ?? Transform));
    }

    private IEnumerator DelayAndFly(float speed, Transform target)
    {
        yield return new WaitForSeconds(0f);
        StopHovering();
        flying.speed = speed;
        flying.Fly(null, Transform, target, Credit);
        SoundMgr.instance?.PlaySfx("Collect_Item", false, 0.5f);
        if (type is DropItemType.Exp or DropItemType.Coin && gm.obtainExpTextPrefab is { } template)
        {
            var go = gm.GetObj(template.Name, template, Vector3.Zero, gm.obtainTextParent, true);
            go.GetComponent<FadeTextCtrl>()?.Show(bodyTr, string.Format(CultureInfo.InvariantCulture, "+{0}", amount), type);
        }
    }

    // Runs once, on arrival: the collider is off from the touch on, so an item cannot be collected twice.
    private void Credit()
    {
        CreditPlayer();
        var credited = onCredited;
        onCredited = null;
        credited?.Invoke();
    }

    private void CreditPlayer()
    {
        var backend = gm.backend;
        if (backend == null) return;
        var user = backend.user;
        switch (type)
        {
            case DropItemType.Exp:
                user.Exp += amount;
                break;
            case DropItemType.GoldenSeed:
                if (user.GoldenSeed < 0) user.GoldenSeed = 0;
                user.GoldenSeed += amount;
                if (IsRankingWeek(backend))
                    backend.InsertLog("CollectGoldenSeed", "GoldenSeed",
                        string.Format(CultureInfo.InvariantCulture, "CollectGoldenSeed : {0}", user.GoldenSeed));
                break;
            case DropItemType.Coin:
                backend.AddScore(amount);
                break;
            case DropItemType.Collection:
                var data = DataMgr.instance;
                var item = data.GetCollectionItemInfo(collectionId);
                if (item == null) break;
                item.count = item.count == -1 ? 1 : item.count + 1;
                gm.onCollectionChanged?.Invoke();
                if (IsRankingWeek(backend))
                {
                    var total = data._collectionItemInfo.Where(c => c.count > 0).Sum(c => c.count);
                    backend.InsertLog("CollectCollectionBox", "CollectionBox",
                        string.Format(CultureInfo.InvariantCulture, "CollectCollectionBox : {0}", total));
                }
                break;
        }
    }

    private static bool IsRankingWeek(IFarmBackend backend)
    {
        backend.GetCurrentWeekIdx(-1, out var current, out var last);
        return current != -1 || last == 3;
    }

    protected override void OnDisable()
    {
        bodyTr.KillTweens();
        sr.KillTweens();
        isLanded = false;
        isSettling = false;
        isCollectOnLand = false;
    }
}
