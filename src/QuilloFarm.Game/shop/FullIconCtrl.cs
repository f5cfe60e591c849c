using QuilloFarm.Engine;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.Shop;

/// <summary>A small hint icon that pops in over an object. The pop-in animation is still to come.</summary>
public sealed class FullIconCtrl : Component, IHintIcon
{
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
