/*
 * Names a score write's result; map ScoreVerdict by name, since numeric values differ.
 */
namespace QuilloFarm.Server.Ranking;

public enum ScoreOutcome
{
    Written,
    RowNotFound,
    NotOpenYet,
    Closed,
    TooHigh,
}
