using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// The player character on the farm. For now it carries out field actions at once, without walking or animation,
/// so the farm loop can be played.
/// </summary>
public sealed class QuilloCtrl : Component
{
    public bool isBusy;
    public string status = "none";
    public FieldCtrl? selectedField;

    /// <summary>Seconds of the last walking pause asked for.</summary>
    public float lastWaitWalk;

    /// <summary>The way point the character stands on.</summary>
    public WayPointCtrl? currentWayPoint;

    /// <summary>Places the character on <paramref name="wayPoint"/>.</summary>
    public void Walk(WayPointCtrl wayPoint, bool isResumeWalk)
    {
        currentWayPoint = wayPoint;
        var p = wayPoint.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, Transform.Position.Z);
    }

    /// <summary>Begins the character's own wandering after <paramref name="delay"/> seconds.</summary>
    public void StartFindWay(float delay)
    {
    }

    public void FieldAction(FieldCtrl fieldCtrl, string action)
    {
        if (isBusy) return;
        selectedField = fieldCtrl;
        status = action;
        var gm = GameMgr.instance;
        var started = action switch
        {
            "dig" => gm.Dig(fieldCtrl),
            "water" => gm.Water(fieldCtrl),
            "harvest" => gm.Harvest(fieldCtrl),
            "seed" => gm.Seed(fieldCtrl),
            _ => false,
        };
        Common.PlayConfirmSFX();
        if (!started) return;
        var sound = action switch
        {
            "dig" => "Digging_Dirt",
            "water" => "Water_Spray_2",
            "harvest" => "Harvest",
            _ => "Dissemination",
        };
        SoundMgr.instance?.PlaySfx(sound, false, 0.5f);
    }

    public void StartWaitWalk(float t) => lastWaitWalk = t;

    /// <summary>Loads a harvested flower on the truck.</summary>
    public void PutFlowerInLuggage(FlowerInfo? info)
    {
        if (info == null) return;
        DataMgr.instance._luggageInfo.Add(info.No);
        if (info.NeedCurrency == "Currency_GoldenSeed") GameMgr.instance.user.GoldenFlowerCount += 1;
    }
}
