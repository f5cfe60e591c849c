using QuilloFarm.Engine;

namespace QuilloFarm.Game.Farm;

/// <summary>Sits on the character's animated body and passes the clips' events to its character.</summary>
public sealed class QuilloAnimCtrl : Component
{
    public QuilloCtrl? quilloCtrl;
    public AnimatorOverrideController? animatorOverrideController;

    /// <summary>An action clip's first frame.</summary>
    public void StartAnimation(string msg) => quilloCtrl?.OnStartAnimation(msg);

    public void EndAnimation(string msg) => quilloCtrl?.OnEndAnimation(msg);
}
