/*
 * Lets Animator's setters refuse a mismatched parameter; both kinds are stored as float.
 */
namespace QuilloFarm.Engine;

public enum AnimatorParameterType
{
    Int,
    Float,
}
