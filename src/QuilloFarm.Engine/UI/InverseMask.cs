using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// A cut-out: the <see cref="Image"/> on the same object gives a shape (its sprite over its rect; no sprite = the
/// whole rect) that is cut out of <see cref="Backdrop"/>. The image's colour alpha is the hole's opacity: 1 opens
/// it fully, 0 keeps the backdrop dark there. The image itself is not drawn (unless <see cref="ShowMaskGraphic"/>)
/// but stays a raycast target, so the cut-out takes touches whatever its alpha. It can fit itself onto another rect
/// once (<see cref="FitTo"/>) or after every frame (<see cref="FitTarget"/> with <see cref="FitOnLateUpdate"/>).
/// </summary>
public sealed class InverseMask : Component
{
    private Graphic? _backdrop;
    private Graphic? _registeredIn;

    /// <summary>The graphic the hole is cut from; null = the graphic on the parent object (taken when enabled).</summary>
    public Graphic? Backdrop
    {
        get => _backdrop;
        set
        {
            _backdrop = value;
            if (IsActiveAndEnabled) Register();
        }
    }

    public RectTransform? FitTarget { get; set; }
    public bool FitOnLateUpdate { get; set; }
    public bool ShowMaskGraphic { get; set; }

    public Image? Image => GameObject.GetComponent<Image>();

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Places this rect exactly over <paramref name="target"/>: same pivot, world position, world scale and size.</summary>
    public void FitTo(RectTransform target)
    {
        var rt = RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.Pivot = target.Pivot;
        rt.SizeDelta = target.Size;
        var ts = target.LossyScale;
        var ps = rt.Parent?.LossyScale ?? Vector3.One;
        rt.LocalScale = new Vector3(Div(ts.X, ps.X), Div(ts.Y, ps.Y), Div(ts.Z, ps.Z));
        rt.Position = target.Position;
    }

    /// <summary>Fits onto <see cref="FitTarget"/> once, now.</summary>
    public void Fit()
    {
        if (FitTarget != null) FitTo(FitTarget);
    }

    protected internal override void OnEnable() => Register();

    protected internal override void OnDisable()
    {
        _registeredIn?.RemoveCutOut(this);
        _registeredIn = null;
    }

    protected internal override void LateUpdate()
    {
        if (FitOnLateUpdate && FitTarget != null) FitTo(FitTarget);
    }

    private void Register()
    {
        var target = _backdrop ?? Transform.Parent?.GameObject.GetComponent<Graphic>();
        if (target == _registeredIn) return;
        _registeredIn?.RemoveCutOut(this);
        _registeredIn = target;
        target?.AddCutOut(this);
    }

    private static float Div(float a, float b) => b != 0 ? a / b : a;
}
