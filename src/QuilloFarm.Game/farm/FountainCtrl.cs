using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// The farm's fountain: filled one unit per touch up to its grade's capacity, each touch paying a small reward roll;
/// watering a field takes a unit back. The water itself is the player's <c>Water</c>; the fountain only shows it.
/// </summary>
public sealed class FountainCtrl : Component
{
    public FountainInfo? info;
    public EffectAniCtrl? effect;
    public FieldGaugeCtrl? gaugeCtrl;
    public FullIconCtrl? emptyIcon;
    public Animator? anim;
    public Transform? dropPosTr;
    public bool isInit;
    public Routine? showGauge;

    private static UserData User => GameMgr.instance.user;

    public void Set(FountainInfo fountainInfo)
    {
        info = fountainInfo;
        if (!isInit)
        {
            isInit = true;
            dropPosTr = Transform.Find("DropPos");
            anim ??= GetComponent<Animator>();
            var gm = GameMgr.instance;
            // The gauge lives on the heads-up canvas, so it comes from the game manager's pool once that exists.
            if (gaugeCtrl == null && gm.fieldGaugePrefab is { } template && gm.gaugeParent != null)
            {
                gaugeCtrl = gm.GetObj(template.Name, template, Transform.Position, gm.gaugeParent, false).GetComponent<FieldGaugeCtrl>();
                if (gaugeCtrl != null)
                {
                    gaugeCtrl.Transform.LocalScale = Vector3.One;
                    gaugeCtrl.ShowText(false);
                    if (ResMgr.instance?.ui_sa?.GetSprite("gauge_fill") is { } water) gaugeCtrl.fill.Sprite = water;
                }
            }
            if (gaugeCtrl != null)
            {
                if (Transform.Find("GaugePos") is { } gaugePos)
                {
                    var p = gaugePos.Position;
                    gaugeCtrl.Transform.Position = p;
                    var local = gaugeCtrl.Transform.LocalPosition;
                    gaugeCtrl.Transform.LocalPosition = local with { Z = 0 };
                }
                gaugeCtrl.ShowGauge(false);
            }
            effect?.GameObject.SetActive(false);
        }
        var ratio = Ratio();
        SetAni(ratio);
        if (anim?.Controller?.Controller.FindParameter("status") != null) anim.SetInteger("status", fountainInfo.No);
        if (ratio != 0) emptyIcon?.Hide();
        else emptyIcon?.Show();
    }

    // A capacity of 0 or less would divide by zero; such a fountain counts as full.
    private float Ratio()
    {
        var capacity = info?.WaterAmount ?? 0;
        return capacity > 0 ? User.Water / (float)capacity : 1f;
    }

    /// <summary>Adds one unit of water and rolls the fill's rewards; false when the fountain is already full.</summary>
    public bool AddWater()
    {
        if (info == null || User.Water >= info.WaterAmount) return false;
        var gm = GameMgr.instance;
        Common.PlayConfirmSFX();
        User.Water += 1;
        emptyIcon?.Hide();
        StartShowGauge();
        SoundMgr.instance?.PlaySfx("Filling_Water_2", false, 0.5f);

        if (gm.isTutorial) DropItem(DropItemType.Exp, 0, 10, isOnlySuccess: true, offset: new Vector3(0, 1, 0));
        else
        {
            DropItem(DropItemType.Exp, info.RewardExpRate, info.RewardExpAmount);
            DropItem(DropItemType.Coin, info.RewardHeartRate, info.RewardHeartAmount);
            DropGoldenSeed("0", info.RewardGoldenSeedRate, info.RewardGoldenSeedAmount);
            DropCollection(info.RewardCollectionId_1, info.RewardCollectionRate_1);
            DropCollection(info.RewardCollectionId_2, info.RewardCollectionRate_2);
            DropCollection(info.RewardCollectionId_3, info.RewardCollectionRate_3);
            DropCollection(info.RewardCollectionId_4, info.RewardCollectionRate_4);
            DropCollection(info.RewardCollectionId_5, info.RewardCollectionRate_5);
        }

        gm.quilloCtrl?.FoutainAction("pat");
        World.Platform.Haptics.Play(HapticKind.Selection);
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.TweenScale(0.95f, 0.15f).OnComplete(() => Transform.TweenScale(1f, 0.15f));
        if (effect != null)
        {
            effect.cnt = 0;
            effect.GameObject.SetActive(true);
        }
        return true;
    }

    /// <summary>Takes one unit of water; false when the fountain is empty. The empty warning shows once it is.</summary>
    public bool SubWater()
    {
        if (User.Water <= 0)
        {
            emptyIcon?.Show();
            return false;
        }
        var wasLast = User.Water == 1;
        User.Water -= 1;
        StartShowGauge();
        if (wasLast) emptyIcon?.Show();
        return true;
    }

    public void SetAni(float amount)
    {
        if (anim?.Controller?.Controller.FindParameter("amount") != null) anim.SetFloat("amount", amount);
    }

    public void StartShowGauge()
    {
        StopShowGauge();
        if (IsActiveAndEnabled) showGauge = StartRoutine(ShowGauge());
    }

    public void StopShowGauge()
    {
        StopRoutine(showGauge);
        showGauge = null;
    }

    private IEnumerator ShowGauge()
    {
        gaugeCtrl?.ShowGauge(true);
        var ratio = Ratio();
        SetAni(ratio);
        gaugeCtrl?.SetAmount(ratio);
        yield return new WaitForSeconds(3f);
        gaugeCtrl?.ShowGauge(false);
        showGauge = null;
    }

    // ---- drops: items and boxes at the drop spot, golden seeds at the fountain ----

    public void DropItem(DropItemType type, float rate, int amount) => DropItem(type, rate, amount, false, Vector3.Zero);

    private void DropItem(DropItemType type, float rate, int amount, bool isOnlySuccess, Vector3 offset)
    {
        var gm = GameMgr.instance;
        gm.DropItem(type, rate, amount, (dropPosTr ?? Transform).Position + offset, gm.dropItemParent, FieldCtrl.FarmDropOrder, isOnlySuccess);
    }

    public void DropGoldenSeed(string imageNo, float rate, int amount)
    {
        var gm = GameMgr.instance;
        gm.DropGoldenSeed(imageNo, rate, amount, Transform, gm.dropItemParent, FieldCtrl.FarmDropOrder);
    }

    public void DropCollection(string id, float rate)
    {
        var gm = GameMgr.instance;
        gm.DropCollection(id, rate, dropPosTr ?? Transform, gm.dropItemParent, FieldCtrl.FarmDropOrder);
    }
}
