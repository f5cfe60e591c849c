namespace QuilloFarm.Game.Core;

/// <summary>A pop-in hint icon of the heads-up display (the truck is full, the fountain is empty…).</summary>
public interface IHintIcon
{
    void Show();
}
