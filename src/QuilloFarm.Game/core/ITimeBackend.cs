namespace QuilloFarm.Game.Core;

/// <summary>What the time keeper needs of the online manager: tutorial state, play-time totals, the service time, score submission and ranking weeks.</summary>
public interface ITimeBackend
{
    bool isTutorial { get; }

    /// <summary>Seconds played in all.</summary>
    double totalPlaySec { get; set; }

    /// <summary>Adds to the play time of ranking week <paramref name="weekIdx"/> (0–3).</summary>
    void AddWeekPlaySec(int weekIdx, double seconds);

    /// <summary>Reads the service time into the time keeper, then runs <paramref name="cb"/>.</summary>
    void GetServerTime(Action? cb);

    void SubmitScore();

    void SetSubmitScoreTimer();

    void GetCurrentWeekIdx(int startIdx, out int currentWeekIdx, out int lastWeekIdx);
}
