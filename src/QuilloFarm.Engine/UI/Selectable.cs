namespace QuilloFarm.Engine.UI;

/// <summary>
/// A control that reacts to touches while <see cref="Interactable"/> (a button, a slider). It shows its state by
/// tinting <see cref="TargetGraphic"/>: pressed darker, disabled darker and half transparent.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _isPointerDown;
    private bool _isPointerInside;

    public static readonly Color NormalTint = Color.White;
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by state; null = the image on the same object (taken when the control wakes).</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _isPointerDown = false;
            ApplyTint();
        }
    }

    /// <summary>True while interactable, enabled and active.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public bool IsPressed => _isPointerDown && _isPointerInside && IsInteractable;

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Image>();
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _isPointerDown = false;
        _isPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        _isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _isPointerInside = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.StateTint = !_interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
