using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The collection: one row per set of three items, each with a reward button that pulses while the whole set is
/// held. A claim takes one of each item and pays the set's coins through a drop that flies to the coin counter.
/// </summary>
public sealed class CollectionPopupCtrl : PopupCtrl
{
    /// <summary>The set rows, in the order of the collection table.</summary>
    public ColletionListItemCtrl[] _listItem = [];
    public Transform? rewardEffectParent;
    public Template? rewardEffectPrefab;
    public Button? extraCloseBtn;

    private const int CollectionLessonStep = 30401;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
    }

    /// <summary>Binds every row to its set; called once when the game is built.</summary>
    public void Set()
    {
        var sets = DataMgr.instance._collectionInfo;
        for (var i = 0; i < _listItem.Length; i++)
        {
            var row = _listItem[i];
            row.popup = this;
            if (i < sets.Count) row.Set(sets[i]);
            else row.GameObject.SetActive(false);
        }
        CheckRewardOn();
    }

    public override void Refresh()
    {
        base.Refresh();
        foreach (var row in _listItem)
            if (row.info != null) row.RefreshItems();
        GameMgr.instance?.tutorialCtrl?.Show(CollectionLessonStep, 0f, null);
    }

    /// <summary>Whether some row holds all three of its items.</summary>
    public bool IsAnyRewardOn() => _listItem.Any(r => r.info != null && r.IsAllHave());

    /// <summary>Lights the collection button's notice while some set can be claimed.</summary>
    public void CheckRewardOn() => GameMgr.instance?.collectionNoticeIcon?.SetActive(IsAnyRewardOn());

    protected override void OnDisable()
    {
        if (rewardEffectParent != null)
            foreach (var child in rewardEffectParent.Children.ToArray()) child.GameObject.SetActive(false);
        base.OnDisable();
    }
}

/// <summary>One set row: three item boxes, the set's reward and its claim button.</summary>
public sealed class ColletionListItemCtrl : Component
{
    public CollectionItemCtrl[] _item = [];
    public Button? getBtn;
    public Text? rewardText;
    public Text? nameText;
    public CollectionInfo? info;
    public CollectionPopupCtrl? popup;

    /// <summary>Height of the claim's coins above the button.</summary>
    private static readonly Vector3 DropRise = new(0, 0.37f, 0);

    /// <summary>The sorting order of the claim's coins: above the popup canvas's windows.</summary>
    public const int ClaimDropOrder = 211;

    /// <summary>The speed the claim's coins fly at.</summary>
    public const float ClaimFlySpeed = 20f;

    public void Set(CollectionInfo set)
    {
        info = set;
        var data = DataMgr.instance;
        string[] keys = [set.CollectionItem1, set.CollectionItem2, set.CollectionItem3];
        for (var i = 0; i < _item.Length && i < keys.Length; i++)
        {
            if (data.GetCollectionItemInfo(keys[i]) is { } item) _item[i].Set(item);
        }
        if (rewardText != null) rewardText.Value = set.GetHeart.ToString(CultureInfo.InvariantCulture);
        if (nameText != null)
        {
            if (nameText.GameObject.GetComponent<LocalText>() is { } local)
            {
                local.key = set.TextId_name;
                local.Refresh();
            }
            else nameText.Value = Common.GetLocalText(set.TextId_name);
        }
        RefreshItems();
        if (getBtn == null) return;
        getBtn.OnClick.RemoveAllListeners();
        getBtn.OnClick.AddListener(Claim);
    }

    /// <summary>Every item of the set is held at least once.</summary>
    public bool IsAllHave() => _item.Length > 0 && _item.All(b => b.info is { count: > 0 });

    public void RefreshItems()
    {
        var isAllHave = IsAllHave();
        foreach (var box in _item) box.Refresh(isAllHave);
        if (getBtn != null)
        {
            getBtn.Interactable = isAllHave;
            var rt = getBtn.TargetGraphic?.RectTransform ?? getBtn.Transform;
            rt.KillTweens();
            if (isAllHave) rt.TweenScale(new Vector3(1.1f, 1.1f, 1.1f), 0.35f).From(Vector3.One).SetLoops(-1, LoopType.Yoyo);
        }
        (popup ?? GameMgr.instance?.collectionPopupCtrl)?.CheckRewardOn();
    }

    // A press reaches here only through the interactable button, so every count it lowers is at least 1.
    private void Claim()
    {
        if (info == null || !IsAllHave()) return;
        Common.PlayConfirmSFX();
        foreach (var box in _item) box.info!.count -= 1;
        var gm = GameMgr.instance;
        var reward = info.GetHeart;
        var at = getBtn!.Transform;
        if (popup?.rewardEffectPrefab is { } effect)
            gm.GetObj(effect.Name, effect, Vector3.Zero, popup.rewardEffectParent, true).GetComponent<CollectionRewardCtrl>()?.Show(reward, at);
        if (gm.dropItemPrefab is { } prefab)
        {
            var drop = gm.GetObj(prefab.Name, prefab, Vector3.Zero, gm.dropItemParent, true).GetComponent<DropItemCtrl>();
            if (drop != null)
            {
                drop.Set(DropItemType.Coin, reward, at.Position + DropRise, ClaimDropOrder, true, false);
                // The spent items and the paid coins go into one write when the coins arrive: a restart before
                // that finds the set whole and unpaid, a restart after finds it spent and paid, never spent twice.
                drop.onCredited = gm.SaveCollectionClaim;
                drop.Fly(ClaimFlySpeed);
            }
        }
        if (gm.backend is { } backend)
        {
            backend.GetCurrentWeekIdx(-1, out var current, out var last);
            if (current != -1 || last == 3)
            {
                var total = DataMgr.instance._collectionItemInfo.Where(c => c.count > 0).Sum(c => c.count);
                backend.InsertLog("SellCollectionBox", "CollectionBox", string.Format(CultureInfo.InvariantCulture, "SellCollectionBox : {0}", total));
            }
        }
        RefreshItems();
    }
}

/// <summary>One item box of a set row.</summary>
public sealed class CollectionItemCtrl : Component
{
    public Image? boxImage;
    public Image? sunglassesImage;
    public Image? emptyImage;
    public GameObject? countImage;
    public Text? countText;
    public CollectionItemInfo? info;

    /// <summary>The box picture the count calls for (shown when the atlas has it).</summary>
    public string boxSpriteName = "";

    public void Set(CollectionItemInfo item)
    {
        info = item;
        var ui = ResMgr.instance?.ui_sa;
        if (sunglassesImage != null) sunglassesImage.Sprite = ui?.GetSprite(item.ResourcePath);
        if (emptyImage != null && item.ResourcePath.Length > 0)
            emptyImage.Sprite = ui?.GetSprite(item.ResourcePath[..^1] + "empty");
    }

    public void Refresh(bool isAllHave)
    {
        var c = info?.count ?? -1;
        var ui = ResMgr.instance?.ui_sa;
        boxSpriteName = c < 0 ? "collection_box_default" : isAllHave ? "collection_box_opened2" : "collection_box_opened1";
        if (boxImage != null && ui?.GetSprite(boxSpriteName) is { } sprite) boxImage.Sprite = sprite;
        if (sunglassesImage != null) sunglassesImage.Color = c > 0 ? Color.White : Color.Clear;
        if (emptyImage != null) emptyImage.Color = Color.Clear;
        countImage?.SetActive(c >= 0);
        if (countText != null) countText.Value = c >= 0 ? c.ToString(CultureInfo.InvariantCulture) : "";
    }
}

/// <summary>The floating reward over a pressed claim button; it rises, fades and returns to the pool.</summary>
public sealed class CollectionRewardCtrl : Component
{
    public Image? icon;
    public Text? text;

    public void Show(int reward, Transform tr)
    {
        icon?.RectTransform.KillTweens();
        icon?.KillTweens();
        text?.KillTweens();
        Transform.Position = tr.Position + new Vector3(0, 0.37f, 0);
        Transform.LocalScale = Vector3.One;
        if (text != null)
        {
            text.Value = reward.ToString(CultureInfo.InvariantCulture);
            text.Color = text.Color with { A = 1 };
            text.TweenFade(0, 1f);
        }
        if (icon == null)
        {
            Transform.TweenMoveY(tr.Position.Y + 1, 1f).OnComplete(() => GameObject.SetActive(false));
            return;
        }
        icon.RectTransform.LocalPosition = Vector3.Zero;
        icon.Color = icon.Color with { A = 1 };
        icon.RectTransform.TweenMoveY(tr.Position.Y + 1, 1f).OnComplete(() => GameObject.SetActive(false));
        icon.TweenFade(0, 1f);
    }
}
