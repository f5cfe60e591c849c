/*
 * Draws one row of the flower list and answers its taps. FlowerPopupCtrl calls Set for a new row
 * and Refresh on later openings, and both judge the lock afresh from the player's level and golden
 * seeds. The verdict stays in lockKind, which OnTap reads either to explain the lock in a message
 * or to hand the flower to the popup's Seed.
 */
using System.Globalization;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>One row of the flower choice: the flower with its time and price, or its lock and the reason.</summary>
public sealed class FlowerListItemCtrl : Component
{
    public Image? box;
    public Image? icon;
    public Text? timeText;
    public Text? heartText;
    public Image? lockIcon;
    public Text? lockText;
    public GameObject? infoGroup;
    public GameObject? lockGroup;
    public GameObject? gray;
    public Button? btn;
    public FlowerInfo? info;
    /// <summary>
    /// Index into DataMgr's _flowerInfo, not the place on screen: the popup sorts its rows, and
    /// Refresh still finds the same flower by it.
    /// </summary>
    public int idx;
    public FlowerPopupCtrl? popupCtrl;

    /// <summary>Why the row cannot be chosen, or none.</summary>
    public enum LockKind { None, Level, GoldenSeed }

    public LockKind lockKind;

    public void Set(int index, FlowerPopupCtrl popup)
    {
        idx = index;
        popupCtrl = popup;
        var flowers = DataMgr.instance._flowerInfo;
        if (index < 0 || index >= flowers.Count) return;
        info = flowers[index];
        // Set runs again on each Refresh, so the old listener goes first; otherwise one tap would
        // call OnTap several times.
        btn?.OnClick.RemoveAllListeners();
        btn?.OnClick.AddListener(OnTap);
        if (icon != null) icon.Sprite = Common.GetSingleFlowerSprite(info.No);
        var ui = ResMgr.instance?.ui_sa;
        var golden = FlowerPopupCtrl.IsGolden(info);
        // The level is tested before the seed, so a golden flower that fails both shows the level:
        // at level 5 with a NeedLevel of 7 it reads LV.7, not NEED SEED.
        if (FlowerPopupCtrl.Level < info.NeedLevel)
        {
            lockKind = LockKind.Level;
            ShowLock(Color.Black, ui?.GetSprite("flwselect_lock"), string.Format(CultureInfo.InvariantCulture, "LV.{0}", info.NeedLevel));
        }
        else if (golden && !FlowerPopupCtrl.HasGoldenSeed)
        {
            lockKind = LockKind.GoldenSeed;
            ShowLock(Color.Gray, ui?.GetSprite("icon_goldseed"), "NEED SEED");
        }
        else
        {
            lockKind = LockKind.None;
            // Undoes the tint that ShowLock may have left from an earlier drawing.
            if (icon != null) icon.Color = Color.White;
            infoGroup?.SetActive(true);
            lockGroup?.SetActive(false);
            lockIcon?.GameObject.SetActive(false);
            gray?.SetActive(false);
            if (timeText != null) timeText.Value = Common.GetTimeString_HMS(info.NeedTime);
            if (heartText != null) heartText.Value = info.Sell_RewardHeartAmount.ToString(CultureInfo.InvariantCulture);
            if (box != null) box.Sprite = ui?.GetSprite(golden ? "flwselect_box_gold" : "flwselect_box_default") ?? box.Sprite;
        }
    }

    public void Refresh()
    {
        if (popupCtrl != null) Set(idx, popupCtrl);
    }

    private void ShowLock(Color tint, Sprite? sprite, string text)
    {
        if (icon != null) icon.Color = tint;
        infoGroup?.SetActive(false);
        lockGroup?.SetActive(true);
        lockIcon?.GameObject.SetActive(true);
        gray?.SetActive(true);
        if (lockIcon != null && sprite != null) lockIcon.Sprite = sprite;
        if (lockText != null) lockText.Value = text;
    }

    private void OnTap()
    {
        if (popupCtrl == null || info == null) return;
        // A tap during the scroll lock is used up clearing it, so the next tap counts even if no
        // further scroll event comes.
        if (popupCtrl.isBtnLock)
        {
            popupCtrl.UnLockBtn();
            return;
        }
        // A row that lost its lock since it was drawn (a level reached while the list was open) sows.
        var locked = lockGroup?.ActiveSelf ?? lockKind != LockKind.None;
        // Seed checks the golden seed count again but not the level, so the level lock has to be
        // enforced here.
        switch (locked ? lockKind : LockKind.None)
        {
            case LockKind.Level:
                GameMgr.instance.confirmPopupCtrl?.Show(Common.GetLocalText("Popup_NotEnoughLevel"), null, false);
                break;
            case LockKind.GoldenSeed:
                GameMgr.instance.confirmPopupCtrl?.Show(Common.GetLocalText("Popup_NotEnoughGoldenSeed"), null, false);
                break;
            default:
                popupCtrl.Seed(info);
                break;
        }
    }
}
