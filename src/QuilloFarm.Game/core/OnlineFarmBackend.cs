/*
 * Forwards the farm's calls straight to the one online manager it is built around, and keeps no
 * state of its own.
 */
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Core;

/// <summary>The farm's view of the online manager.</summary>
public sealed class OnlineFarmBackend(BackendMgr mgr) : IFarmBackend
{
    /// <summary>
    /// Read from the manager on every access, so a replaced record shows at once; throws while none
    /// is loaded.
    /// </summary>
    public UserData user => mgr.user ?? throw new InvalidOperationException("no player record is loaded");

    public void AddScore(int amount) => mgr.AddScore(amount);

    public void GetCurrentWeekIdx(int startIdx, out int currentWeekIdx, out int lastWeekIdx) =>
        mgr.GetCurrentWeekIdx(startIdx, out currentWeekIdx, out lastWeekIdx);

    public void InsertLog(string mainCategory, string subCategory, string value) => mgr.InsertLog(mainCategory, subCategory, value);

    public void SaveFieldInfo() => mgr.SaveFieldInfo(null, null);
}
