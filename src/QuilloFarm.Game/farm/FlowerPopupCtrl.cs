using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// The flower choice for a seedable field: one row per flower, the ones the player can sow first, each showing its
/// growth time and price or why it is locked. Choosing a golden flower costs a golden seed.
/// </summary>
public sealed class FlowerPopupCtrl : PopupCtrl
{
    public const float RowHeight = 200f, ListPadding = 20f;

    public Image? seedInfoBox;
    public Text? goldenSeedText;
    public RectTransform? listContentRt;
    public Template? listItemPrefab;
    public Button? extraCloseBtn;
    public readonly List<FlowerListItemCtrl> _list = new();
    public ScrollRect? scroll;
    public FieldCtrl? selectedField;
    public bool isListSet;
    public bool isBtnLock;

    /// <summary>Any currency other than "0" marks a golden flower, sown with one golden seed.</summary>
    public static bool IsGolden(FlowerInfo f) => f.NeedCurrency != "0";

    public static int Level => GameMgr.instance.currentLevelInfo?.Level ?? 1;

    public static bool HasGoldenSeed => GameMgr.instance.user.GoldenSeed > 0;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        isBtnLock = false;
        scroll?.OnValueChanged.AddListener(CheckScrolling);
    }

    public void Show(FieldCtrl field)
    {
        if (!isListSet) ListSet();
        else
            foreach (var row in _list) row.Refresh();
        if (listContentRt != null) listContentRt.AnchoredPosition = new Vector2(listContentRt.AnchoredPosition.X, 0);
        scroll?.StopMovement();
        isBtnLock = false;

        var level = Level;
        var hasSeed = HasGoldenSeed;
        _list.Sort((a, b) => Compare(a.info, b.info, level, hasSeed));
        for (var i = 0; i < _list.Count; i++) _list[i].Transform.SetSiblingIndex(i);

        if (seedInfoBox != null)
            seedInfoBox.Sprite = ResMgr.instance?.ui_sa?.GetSprite(hasSeed ? "flwselect_seed_gold" : "flwselect_seed_default") ?? seedInfoBox.Sprite;
        selectedField = field;
        Show();
    }

    private void ListSet()
    {
        var flowers = DataMgr.instance._flowerInfo;
        for (var i = 0; i < flowers.Count; i++)
        {
            if (listItemPrefab == null || listContentRt == null) break;
            var go = World.Instantiate(listItemPrefab, Vector3.Zero);
            go.Transform.SetParent(listContentRt, keepWorldPosition: false);
            go.Transform.LocalScale = Vector3.One;
            if (go.GetComponent<FlowerListItemCtrl>() is not { } row) continue;
            row.Set(i, this);
            _list.Add(row);
        }
        if (listContentRt != null) listContentRt.SizeDelta = new Vector2(listContentRt.SizeDelta.X, _list.Count * RowHeight + ListPadding);
        isListSet = true;
    }

    /// <summary>
    /// The list order: golden flowers first while the player has a golden seed and last without; flowers the level
    /// allows before the others; allowed ones by growth time, the others by display order.
    /// </summary>
    public static int Compare(FlowerInfo? a, FlowerInfo? b, int level, bool hasGoldenSeed)
    {
        if (a == null || b == null) return (a == null).CompareTo(b == null);
        bool ga = IsGolden(a), gb = IsGolden(b);
        if (ga != gb) return hasGoldenSeed ? (ga ? -1 : 1) : (ga ? 1 : -1);
        bool la = level >= a.NeedLevel, lb = level >= b.NeedLevel;
        if (la != lb) return la ? -1 : 1;
        return la ? a.NeedTime.CompareTo(b.NeedTime) : a.DisplayOrder.CompareTo(b.DisplayOrder);
    }

    /// <summary>Sows <paramref name="info"/> on the chosen field: the character goes to sow it.</summary>
    public void Seed(FlowerInfo info)
    {
        var gm = GameMgr.instance;
        if (gm.quilloCtrl is not { } quillo || quillo.isBusy || selectedField?.info == null) return;
        if (IsGolden(info))
        {
            if (gm.user.GoldenSeed <= 0) return;
            gm.user.GoldenSeed -= 1;
        }
        selectedField.info.flowerNum = info.No;
        selectedField.info.SetFlowerInfo(DataMgr.instance);
        selectedField.ActiveSpeechIcon(false, false);
        quillo.FieldAction(selectedField, "seed");
        Hide();
    }

    public override void Refresh()
    {
        base.Refresh();
        if (closeBtn != null) closeBtn.Interactable = !GameMgr.instance.isTutorial;
        if (goldenSeedText != null) goldenSeedText.Value = Math.Max(GameMgr.instance.user.GoldenSeed, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The scroll view's change listener: row taps are swallowed while the list glides.</summary>
    public void CheckScrolling(Vector2 vector)
    {
        if (scroll == null) return;
        if (scroll.Velocity != Vector2.Zero) LockBtn();
        else UnLockBtn();
    }

    public void LockBtn() => isBtnLock = true;

    public void UnLockBtn() => isBtnLock = false;
}
