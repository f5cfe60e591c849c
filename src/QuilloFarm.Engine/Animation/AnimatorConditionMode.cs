/*
 * Picks the comparison AnimatorCondition.Holds makes between value and threshold; Greater and Less
 * exclude equality.
 */
namespace QuilloFarm.Engine;

public enum AnimatorConditionMode
{
    Equals,
    NotEqual,
    Greater,
    Less,
}
