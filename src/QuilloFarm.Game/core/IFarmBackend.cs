using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Core;

/// <summary>What the farm actions, drops and levels need of the online manager.</summary>
public interface IFarmBackend
{
    /// <summary>The live player record.</summary>
    UserData user { get; }

    /// <summary>Adds collected coins to the current season's score and refreshes the coin counter.</summary>
    void AddScore(int amount);

    void GetCurrentWeekIdx(int startIdx, out int currentWeekIdx, out int lastWeekIdx);

    void InsertLog(string mainCategory, string subCategory, string value);

    /// <summary>Writes the player's full row.</summary>
    void SaveFieldInfo();

    /// <summary>Writes the full row together with the scores still waiting for their save, in one write.</summary>
    void SaveFieldInfoWithScores() => SaveFieldInfo();
}
