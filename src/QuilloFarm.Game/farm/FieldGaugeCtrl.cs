using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.Farm;

/// <summary>A small fill gauge with a time text, shown over a field or the fountain.</summary>
public sealed class FieldGaugeCtrl : Component
{
    public Transform rt = null!;

    /// <summary>The visible gauge; the object itself stays active while a field holds it, so the pool leaves it alone.</summary>
    public GameObject body = null!;
    public Image fill = null!;
    public Text timeText = null!;

    public void SetAmount(float amount) => fill.FillAmount = amount;

    public void SetText(string text) => timeText.Value = text;

    public void ShowGauge(bool isShow) => body.SetActive(isShow);

    public void ShowText(bool isShow) => timeText.GameObject.SetActive(isShow);

    public bool isGaugeShown => body.ActiveInHierarchy;
    public bool isTextShown => timeText.GameObject.ActiveInHierarchy;
}
