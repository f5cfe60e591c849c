using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Core;

// The level from experience, the experience bar and level text, what a level opens (fields, fountain grade,
// truck), the level-up popup and the coin counter.
public sealed partial class GameMgr
{
    /// <summary>The bar is drawn from 0.188 (empty) to 1 (full): its left part is covered by the level badge.</summary>
    private const float ExpBarStart = 0.188f;
    private const float ExpBarSpan = 0.812f;
    private const int CoinTextMax = 9999999;

    public LevelInfo? currentLevelInfo;
    public bool isMaxLv;
    public FountainInfo? lastFountainInfo;
    public TruckInfo? lastTruckInfo;
    public LevelUpPopupCtrl? levelUpPopupCtrl;

    /// <summary>Asks the tutorial for a one-time hint step.</summary>
    public Action<int>? showTutorialHint;

    /// <summary>The level record of an experience total: the band holding it, else the first or the last record.</summary>
    public static LevelInfo? GetLevelInfoOfExp(DataMgr data, int exp)
    {
        var levels = data._levelInfo;
        if (levels.Count == 0) return null;
        return data.GetLevelInfoByExp(exp) ?? (exp < levels[^1].AccumulatedExp ? levels[0] : levels[^1]);
    }

    /// <summary>The experience bar's fill for an experience total at a level.</summary>
    public static float GetExpBarFill(LevelInfo level, int exp, bool isMax) =>
        isMax ? 1f : (float)(exp - level.AccumulatedExp) / level.NeedExp * ExpBarSpan + ExpBarStart;

    public void SetCurrentLevelInfo(bool isFirst)
    {
        var data = DataMgr.instance;
        var exp = user.Exp;
        if (GetLevelInfoOfExp(data, exp) is not { } level) return;
        LevelInfo? previous = null;
        var changed = false;
        if (isFirst)
        {
            currentLevelInfo = level;
        }
        else if (level != currentLevelInfo)
        {
            previous = currentLevelInfo;
            currentLevelInfo = level;
            changed = true;
        }
        isMaxLv = level == data._levelInfo[^1];
        if (expBarFill != null) expBarFill.FillAmount = GetExpBarFill(level, exp, isMaxLv);
        shopCtrl?.SetCustomer();
        if (levelText != null) levelText.Value = string.Format(CultureInfo.InvariantCulture, Common.GetLocalText("UI_LevelBadge"), level.Level);
        MakePet(0, false);
        if (!changed && !isFirst) return;

        Action? pendingUpgrade = null;
        if (data.GetFountainInfoForLevel(level.Level) is { } fountain)
        {
            if (changed && fountain != lastFountainInfo) pendingUpgrade = () => FountainUpgrade(fountain);
            else
            {
                lastFountainInfo = fountain;
                fountainCtrl?.Set(fountain);
            }
        }
        var truck = data.GetTruckInfoForLevel(level.Level);
        if (changed && truck != null && truck != lastTruckInfo)
        {
            // When both change at one level-up only the truck's upgrade is shown; the fountain follows at the next change.
            pendingUpgrade = () => TruckUpgrade(truck);
            CheckUnlockableField();
        }
        else
        {
            if (truck != null) ApplyTruck(truck);
            CheckUnlockableField();
            if (!changed) return;
        }

        var lastLv = previous?.Level ?? level.Level - 1;
        RegistPopup(() => levelUpPopupCtrl?.Show(pendingUpgrade, lastLv));
        backend?.InsertLog("PlayLog", "Achieve_Lv", string.Format(CultureInfo.InvariantCulture, "LV_{0}", level.Level));
    }

    private void FountainUpgrade(FountainInfo fountain)
    {
        if (currentNaviMode == NaviMode.Shop) SetNaviMode(NaviMode.Farm);
        if (fountainCtrl != null) UpgradeEffectAt(fountainCtrl.Transform.Position);
        lastFountainInfo = fountain;
        fountainCtrl?.Set(fountain);
        showTutorialHint?.Invoke(30303);
    }

    private void TruckUpgrade(TruckInfo truck)
    {
        if (currentNaviMode == NaviMode.Shop) SetNaviMode(NaviMode.Farm);
        var index = truck.No - 1;
        if (index >= 0 && index < _truckCtrl.Length) UpgradeEffectAt(_truckCtrl[index].GameObject.Transform.Position);
        ApplyTruck(truck);
        showTutorialHint?.Invoke(30301);
    }

    private void UpgradeEffectAt(Vector3 position)
    {
        if (upgradeEffectPrefab is not { } effect) return;
        GetObj(effect.Name, effect, position, dropItemParent, false).Transform.LocalScale = Vector3.One;
    }

    private void ApplyTruck(TruckInfo truck)
    {
        lastTruckInfo = truck;
        var index = truck.No - 1;
        truckCtrl = ShowOnly(_truckCtrl, index);
        truckCtrl?.Set(truck, false);
        if (shopCtrl != null)
        {
            shopCtrl.truckCtrl = ShowOnly(shopCtrl._truckCtrl, index);
            shopCtrl.truckCtrl?.Set(truck, true);
        }
    }

    private static ITruckView? ShowOnly(ITruckView[] trucks, int index)
    {
        for (var i = 0; i < trucks.Length; i++) trucks[i].GameObject.SetActive(i == index);
        return index >= 0 && index < trucks.Length ? trucks[index] : null;
    }

    /// <summary>Either every closed field may be opened, or none: the level decides how many fields are open.</summary>
    public void CheckUnlockableField()
    {
        if (currentLevelInfo == null) return;
        var open = 0;
        foreach (var f in _fieldCtrl)
            if (f.info is { } i && i.status > FieldStatus.Unlockable) open++;
        var mayOpen = open < currentLevelInfo.FlowerFarmUnlock;
        foreach (var f in _fieldCtrl)
        {
            if (f.info is not { } i) continue;
            if (mayOpen && i.status == FieldStatus.Lock) f.SetStatus(FieldStatus.Unlockable, false);
            else if (!mayOpen && i.status is FieldStatus.Lock or FieldStatus.Unlockable) f.SetStatus(FieldStatus.Lock, false);
        }
    }

    /// <summary>Draws the coin counter: <paramref name="val"/>, or with −1 the current ranking week's coins.</summary>
    public void RefreshCoinText(int val)
    {
        var value = val == -1 ? GetWeekCoins() : val;
        if (value > CoinTextMax) value = CoinTextMax;
        if (coinText != null) coinText.Value = Common.GetCommaString(value.ToString(CultureInfo.InvariantCulture));
    }

    private int GetWeekCoins()
    {
        var u = user;
        var idx = -1;
        if (backend != null)
        {
            backend.GetCurrentWeekIdx(-1, out var current, out var last);
            idx = current == -1 && last >= 0 ? last + 1 : current;
        }
        return idx switch
        {
            1 => u.Coin_2 > 0 ? u.Coin_2 : u.Score_2,
            2 => u.Coin_3 > 0 ? u.Coin_3 : u.Score_3,
            3 => u.Coin_4 > 0 ? u.Coin_4 : u.Score_4,
            4 => u.Score_5,
            _ => u.Coin_1 > 0 ? u.Coin_1 : u.Score_1,
        };
    }
}
