using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The ranking screen's small banner: each time it is shown it offers the other of its first two buttons. What the
/// buttons do is wired by the layout.
/// </summary>
public sealed class RankingPopupCtrl : Component
{
    public Button[] _btn = [];
    public int idx;
    public bool isInit;

    protected override void OnEnable()
    {
        isInit = true;
        for (var i = 0; i < _btn.Length; i++) _btn[i].GameObject.SetActive(i == idx);
    }

    protected override void OnDisable() => idx = idx == 0 ? 1 : 0;
}
