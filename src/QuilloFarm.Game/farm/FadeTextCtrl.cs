using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.Farm;

/// <summary>The "+{0}" text that drifts up from a collected item and fades out.</summary>
public sealed class FadeTextCtrl : Component
{
    public static readonly Color ExpOutline = Color.FromBytes(169, 185, 254);
    public static readonly Color OtherOutline = Color.FromBytes(255, 183, 0);

    public Outline? outline;
    public Outline? customOutline;
    public Text text = null!;

    /// <summary>The local offset the text drifts by.</summary>
    public Vector3 moveVec = new(0, 0.8f, 0);

    /// <summary>Seconds before it fades.</summary>
    public float delay = 0.3f;

    public void Show(Transform startTr, string str, DropItemType type)
    {
        Transform.LocalScale = Vector3.One;
        Transform.Position = startTr.Position;
        // The object is placed afresh at each show, so each drift starts from the giver, not from the last drift.
        Transform.KillTweens();
        text.KillTweens();
        Transform.TweenLocalMove(Transform.LocalPosition + moveVec, 1f);
        text.Color = text.Color.WithAlpha(1);
        World.Tweens().To(text, () => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 0f, 1f)
            .SetDelay(delay)
            .OnComplete(() => GameObject.SetActive(false));
        text.Value = str;
        var colour = type == DropItemType.Exp ? ExpOutline : OtherOutline;
        if (outline != null) outline.EffectColor = colour;
        if (customOutline != null) customOutline.EffectColor = colour;
    }
}
