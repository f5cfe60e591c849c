/*
 * Tells a stored score from a missing row.
 */
namespace QuilloFarm.Server.Storage;

public enum ScoreWriteResult
{
    /// <summary>
    /// Zero, hence the default value.
    /// </summary>
    Written,
    RowNotFound,
}
