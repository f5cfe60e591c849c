using QuilloFarm.Engine;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>A visiting animal. For now it only arrives: it takes its record and stands on its start point.</summary>
public sealed class PetCtrl : Component
{
    /// <summary>The picture number that ties this animal to its record.</summary>
    public int imageNo;
    public PetInfo? info;
    public WayPointCtrl? currentWayPoint;

    public void Set(PetInfo petInfo)
    {
        info = petInfo;
        GameObject.SetActive(true);
    }

    public void Walk(WayPointCtrl wayPoint, bool isResumeWalk)
    {
        currentWayPoint = wayPoint;
        Transform.Position = wayPoint.Transform.Position;
    }

    public void StartFindWay(float delay)
    {
    }

    /// <summary>Touches received so far (petting itself is still to come).</summary>
    public int touchCount;

    public void Touch() => touchCount++;
}
