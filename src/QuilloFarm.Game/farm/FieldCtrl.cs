using QuilloFarm.Engine;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>One farm field bound to its record. Its growth, icons and touch behaviour are still to come.</summary>
public sealed class FieldCtrl : Component
{
    public FieldInfo? info;

    public void Set(FieldInfo fieldInfo) => info = fieldInfo;

    /// <summary>Called by the time keeper after each second's countdown.</summary>
    public void RefreshTime() { }
}
