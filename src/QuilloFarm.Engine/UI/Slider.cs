/*
 * Turns presses and drags along a track into a number, and mirrors that number in the anchors of a
 * fill and a handle. Pointer positions become a 0–1 fraction in SetFromPointer, which goes through
 * NormalizedValue and Value to Set. Set is where the stored value changes, and it redraws before
 * it tells listeners. UpdateVisuals runs the other way, from the stored value back to anchors.
 */
using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the slider's
/// track (the parent of <see cref="HandleRect"/>, else of <see cref="FillRect"/>, else the slider's own rect). The
/// fill rect's far anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0–1 along the track.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. Reversed bounds still work: from
        // 10 to 0, a value of 2.5 gives 0.75.
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        // The anchors are placed here because Set skips them while the value stays the same.
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method's own check only ends the base method, so it is repeated here.
        if (!IsInteractable) return;
        SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable) SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        var track = (HandleRect?.Parent ?? FillRect?.Parent ?? Transform) as RectTransform;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (track == null || canvas == null) return;
        var local = track.WorldToLocal(eventData.WorldPosition(canvas));
        var r = track.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var size = vertical ? r.Height : r.Width;
        if (size <= 0) return;
        // On a track 200 wide with its left edge at -100, a press at 50 gives 0.75, or 0.25 from
        // right to left. Presses beyond the ends count as the ends.
        var t = Math.Clamp(vertical ? (local.Y - r.Min.Y) / size : (local.X - r.Min.X) / size, 0f, 1f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        var v = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        // Halves round to the even neighbour, so 2.5 becomes 2.
        if (WholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event, so a listener that writes the same value back does
        // not loop.
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        if (FillRect != null)
        {
            // The fill spans from the track's start to the value.
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            // Only the anchor at the value's end moves; the other keeps its setting.
            if (reverse) min = vertical ? min with { Y = 1 - t } : min with { X = 1 - t };
            else max = vertical ? max with { Y = t } : max with { X = t };
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect != null)
        {
            var p = reverse ? 1 - t : t;
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            // The mask keeps the anchors across the track and sets both along it to p.
            HandleRect.SetAnchors(min * (Vector2.One - axis) + axis * p, max * (Vector2.One - axis) + axis * p);
        }
    }
}
