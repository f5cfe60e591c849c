using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Shop;

/// <summary>
/// The truck's luggage: one cell per loaded flower and per empty place. On the farm it only shows the load; in the
/// shop the player picks flowers (tap by tap, or pressing one and sweeping over others), sees them placed on the
/// display slots tentatively while the shop stands still behind the popup, and confirms to set them out for sale.
/// </summary>
public sealed class LuggagePopupCtrl : PopupCtrl
{
    public const int CellsPerRow = 6;
    public const float RowHeight = 141f, ExtraHeight = 36f;
    private const int DimmedShopOrder = 202, DimmedBgOrder = 200, DimmedGroundOrder = 201;
    private const int ShopOrder = 116, BgOrder = 114, GroundOrder = 115;
    private static readonly Color DimTint = Color.FromBytes(76, 76, 76, 255);

    public PointerEventTrigger? et;
    public bool isPointerDown;
    public RectTransform? listContentRt;
    public Template? listItemPrefab;
    public Button? extraCloseBtn;
    public Button? okBtn;
    public Text? diplayableCountText;
    public Image? iconImg;

    /// <summary>The picked cells in picking order; only the shop's popup (the one with a confirm button) has it.</summary>
    public List<LuggageItemCtrl>? _selectedItem;

    public LuggageItemCtrl? lastSelectedItem;
    public bool isDragging;
    public int displayableCount;
    public int alreadyDisplayedCount;

    /// <summary>Whether the shop behind is dimmed and paused by this popup.</summary>
    public bool isDimming;

    private static GameMgr Gm => GameMgr.instance;
    private static ShopCtrl? Shop => Gm.shopCtrl as ShopCtrl;
    private static bool IsShopMode => Gm.currentNaviMode != GameMgr.NaviMode.Farm;

    /// <summary>The cells shown, in luggage order, empty places last.</summary>
    public readonly List<LuggageItemCtrl> _items = new();

    public override void Init()
    {
        base.Init();
        if (okBtn != null)
        {
            _selectedItem ??= new List<LuggageItemCtrl>();
            okBtn.OnClick.AddListener(Confirm);
        }
        closeBtn?.OnClick.AddListener(CloseWithoutConfirm);
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        if (et != null)
        {
            et.Add(PointerEventKind.PointerDown, _ => isPointerDown = true);
            et.Add(PointerEventKind.PointerUp, _ => isPointerDown = false);
            et.Add(PointerEventKind.PointerExit, _ => isPointerDown = false);
        }
    }

    public override void Refresh()
    {
        base.Refresh();
        isDragging = false;
        isPointerDown = false;
        lastSelectedItem = null;
        _selectedItem?.Clear();

        var truckNo = FarmTruck?.No ?? 1;
        if (iconImg != null)
        {
            iconImg.Sprite = ResMgr.instance?.ui_sa?.GetSprite(truckNo switch { 2 => "inv_icon_medium", 3 => "inv_icon_large", _ => "inv_icon_small" });
            if (iconImg.Sprite != null) iconImg.SetNativeSize();
        }
        RefreshList();

        if (!IsShopMode || Shop is not { } shop) return;
        shop.InitTempDisplayInfo();
        SetDisplayableCount();
        Dim(shop, true);
    }

    private static TruckInfo? FarmTruck => (Gm.truckCtrl as TruckCtrl)?.info ?? Gm.lastTruckInfo;

    /// <summary>The grid's height for <paramref name="cells"/> cells: whole rows of six, 141 units each, and a margin.</summary>
    public static float ContentHeight(int cells) => (cells + CellsPerRow - 1) / CellsPerRow * RowHeight + ExtraHeight;

    /// <summary>Rebuilds the grid from the luggage: its flowers, then the truck's empty places.</summary>
    public void RefreshList()
    {
        _items.Clear();
        if (listContentRt == null) return;
        foreach (var child in listContentRt.Children.ToArray()) child.GameObject.SetActive(false);
        var luggage = DataMgr.instance._luggageInfo;
        var capacity = FarmTruck?.InventoryAmount ?? 0;
        var cells = Math.Max(luggage.Count, capacity);
        for (var i = 0; i < cells; i++)
        {
            var item = TakeCell();
            if (item == null) break;
            if (i < luggage.Count) item.Set(i, luggage[i]);
            else item.SetEmpty();
        }
        listContentRt.SizeDelta = listContentRt.SizeDelta with { Y = ContentHeight(cells) };
    }

    private LuggageItemCtrl? TakeCell()
    {
        if (listItemPrefab == null || listContentRt == null) return null;
        var go = Gm.GetObj(listItemPrefab.Name, listItemPrefab, Vector3.Zero, listContentRt, true);
        go.Transform.SetAsLastSibling();
        go.Transform.LocalScale = Vector3.One;
        var item = go.GetComponent<LuggageItemCtrl>();
        if (item == null) return null;
        item.owner = this;
        _items.Add(item);
        return item;
    }

    // ---- counting ----

    public void SetDisplayableCount()
    {
        var display = DataMgr.instance._displayInfo;
        var slots = Shop?.SlotCount ?? 0;
        alreadyDisplayedCount = display.Take(slots).Count(n => n != 0);
        displayableCount = slots - alreadyDisplayedCount;
        RefreshDiplayableCountText();
    }

    public void RefreshDiplayableCountText()
    {
        if (_selectedItem == null || diplayableCountText == null) return;
        diplayableCountText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            _selectedItem.Count + alreadyDisplayedCount, Shop?.SlotCount ?? 0);
    }

    // ---- picking ----

    /// <summary>Picks <paramref name="item"/>, or unpicks it when it is picked already.</summary>
    public void Select(LuggageItemCtrl item)
    {
        if (_selectedItem == null || Shop is not { } shop) return;
        lastSelectedItem = item;
        if (_selectedItem.Remove(item))
        {
            item.Check(false);
            RefreshDiplayableCountText();
            shop.SetTempDisplay(item.luggageIdx, 0, false);
            return;
        }
        if (_selectedItem.Count >= displayableCount)
        {
            item.ShakeIcon();
            return;
        }
        _selectedItem.Add(item);
        item.Check(true);
        RefreshDiplayableCountText();
        shop.RefreshDisplay();
        shop.SetTempDisplay(item.luggageIdx, item.flowerNum, true);
        SoundMgr.instance?.PlaySfx("Flower_Pick", false, 0.5f);
    }

    // A tap reaches both the press and the button; the press has toggled the cell already, so the click that ends
    // the same tap only consumes that mark. A click without a press (the tutorial's) toggles.
    public void OnItemClick(LuggageItemCtrl item)
    {
        if (!IsShopMode || !item.HasFlower) return;
        if (item.isToggledByPress)
        {
            item.isToggledByPress = false;
            return;
        }
        Common.PlayConfirmSFX();
        Select(item);
    }

    public void OnItemDown(LuggageItemCtrl item)
    {
        item.isToggledByPress = false;
        if (!IsShopMode || isPointerDown || !item.HasFlower) return;
        isDragging = true;
        if (item == lastSelectedItem) return;
        item.isPointerEnter = true;
        item.isToggledByPress = true;
        Common.PlayConfirmSFX();
        Select(item);
    }

    public void OnItemEnter(LuggageItemCtrl item)
    {
        if (!IsShopMode || isPointerDown || !item.HasFlower || !isDragging || item.isPointerEnter) return;
        if (item != lastSelectedItem)
        {
            item.isPointerEnter = true;
            Select(item);
        }
        else lastSelectedItem = null;
    }

    public void OnItemExit(LuggageItemCtrl item)
    {
        if (!IsShopMode || isPointerDown || !item.HasFlower) return;
        item.isPointerEnter = false;
        if (item == lastSelectedItem) lastSelectedItem = null;
    }

    public void OnItemUp(LuggageItemCtrl item)
    {
        if (!IsShopMode || isPointerDown || !item.HasFlower) return;
        if (item == lastSelectedItem) lastSelectedItem = null;
        isDragging = false;
    }

    // ---- confirming and closing ----

    private void Confirm()
    {
        Common.PlayConfirmSFX();
        SetDisplay();
        Hide();
        if (IsShopMode && Shop is { } shop) Dim(shop, false);
    }

    /// <summary>
    /// Makes the picked placements final and takes those flowers off the luggage, highest index first so the lower
    /// indexes stay valid; both trucks and the grid follow each removal.
    /// </summary>
    public void SetDisplay()
    {
        if (_selectedItem == null || Shop is not { } shop) return;
        var luggage = DataMgr.instance._luggageInfo;
        var placed = new List<int>();
        foreach (var item in _selectedItem)
        {
            // A cell whose luggage entry changed since it was shown would put one flower out and take another off.
            if (item.luggageIdx < 0 || item.luggageIdx >= luggage.Count || luggage[item.luggageIdx] != item.flowerNum) continue;
            if (shop.SetDisplay(item.luggageIdx, item.flowerNum)) placed.Add(item.luggageIdx);
        }
        _selectedItem.Clear();
        placed.Sort();
        for (var i = placed.Count - 1; i >= 0; i--)
        {
            luggage.RemoveAt(placed[i]);
            shop.RefreshTrucks();
            RefreshList();
        }
        // Placements that were skipped leave no tentative picture behind.
        shop.InitTempDisplayInfo();
        shop.RefreshDisplay();
    }

    private void CloseWithoutConfirm()
    {
        if (!IsShopMode || Shop is not { } shop) return;
        shop.InitTempDisplayInfo();
        shop.RefreshDisplay();
        _selectedItem?.Clear();
        Dim(shop, false);
    }

    /// <summary>Dims and pauses the shop behind the popup, or brings it back.</summary>
    private void Dim(ShopCtrl shop, bool isDim)
    {
        if (isDim == isDimming) return;
        isDimming = isDim;
        if (shop.shopSortingGroup != null) shop.shopSortingGroup.SortingOrder = isDim ? DimmedShopOrder : ShopOrder;
        shop.SetPause(isDim);
        var tint = isDim ? DimTint : Color.White;
        if (shop.bgSr != null)
        {
            shop.bgSr.SortingOrder = isDim ? DimmedBgOrder : BgOrder;
            shop.bgSr.Color = tint;
        }
        if (shop.groundSr != null)
        {
            shop.groundSr.SortingOrder = isDim ? DimmedGroundOrder : GroundOrder;
            shop.groundSr.Color = tint;
        }
        if (shop.quilloCtrl?.iconSr is { } headIcon) headIcon.Color = isDim ? Color.Clear : Color.White;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (GameMgr.instance is null || !IsShopMode || Shop is not { } shop) return;
        shop.InitTempDisplayInfo();
        _selectedItem?.Clear();
        shop.RefreshDisplay();
        // However the popup went (a reload, a mode change), the shop must not stay paused behind it.
        Dim(shop, false);
    }
}
