using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The base of every popup. Showing activates the popup's object, and the activation runs the appearance: the
/// backdrop (<see cref="darkPanel"/>) fades in to <see cref="dimAmount"/> while the window (the direct child "Frame")
/// comes in by <see cref="appearType"/>. Hiding sends the window out by <see cref="disappearType"/> and fades the
/// backdrop out; the object is deactivated when that fade completes. The close button hides the popup.
/// </summary>
public class PopupCtrl : Component
{
    public enum AppearType { FromRightToLeft = 0, Pop = 1, ScaleUp = 2, FromLeftToRight = 3, FromTop = 4, MaskUpY = 5 }

    public enum DisappearType { ToLeft = 0, ToRight = 1, Pop = 2, ScaleDown = 3, ToTop = 4, MaskDownY = 5 }

    // Addresses the backdrop-timing tween of a popup that has no backdrop image.
    private readonly object _fadeKey = new();

    public Image? darkPanel;
    public RectTransform? frameRt;
    public Vector3 frameOriScale = Vector3.One;
    public Vector2 frameOriSizeDelta = Vector2.One;
    public Button? closeBtn;
    public bool isInit;
    public bool isHide;
    public Action? hideCB;
    public float dimAmount = 0.6f;
    public AppearType appearType = AppearType.FromRightToLeft;
    public DisappearType disappearType = DisappearType.ToLeft;
    public float moveDistance = 2500f;
    public float moveTime = 0.2f;
    public float scaleTime = 0.5f;

    /// <summary>Activates the popup, which runs its appearance; nothing at all if it is already active.</summary>
    public void Show()
    {
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (isHide) return;
        PlaySfx("Pop_Up_Close");
        isHide = true;
        switch (disappearType)
        {
            case DisappearType.ToLeft: MoveToLeft(); break;
            case DisappearType.ToRight: MoveToRight(); break;
            case DisappearType.ScaleDown: ScaleDown(); break;
            case DisappearType.ToTop: MoveToTop(); break;
            case DisappearType.MaskDownY: MaskDownY(); break;
        }
        FadeDarkPanel(0, BackdropHideTime, true);
        hideCB?.Invoke();
    }

    /// <summary>How long the backdrop takes to clear on a hide, by <see cref="disappearType"/>.</summary>
    public float BackdropHideTime => disappearType switch
    {
        DisappearType.ToLeft or DisappearType.ToRight or DisappearType.ToTop => moveTime,
        DisappearType.ScaleDown or DisappearType.MaskDownY => scaleTime,
        _ => 0f,
    };

    /// <summary>One-time set-up at the first appearance; overrides call the base first.</summary>
    public virtual void Init()
    {
        darkPanel ??= GameObject.GetComponent<Image>();
        frameRt = Transform.Find("Frame") as RectTransform;
        if (closeBtn != null)
        {
            if (closeBtn.GameObject.GetComponent<CloseBtnCtrl>() == null) closeBtn.GameObject.AddComponent<CloseBtnCtrl>();
            closeBtn.OnClick.AddListener(Hide);
        }
        if (frameRt != null) frameOriSizeDelta = frameRt.SizeDelta;
        isInit = true;
    }

    /// <summary>Fills the content at each showing; the base plays the opening sound.</summary>
    public virtual void Refresh() => PlaySfx("Pop_Up");

    /// <summary>
    /// Stops the running backdrop fade (without completing it) and fades the backdrop's alpha to
    /// <paramref name="v"/> over <paramref name="t"/> seconds; with <paramref name="isRemove"/> the popup's object is
    /// deactivated when this fade completes.
    /// </summary>
    public void FadeDarkPanel(float v, float t, bool isRemove)
    {
        var runner = World.Tweens();
        Tween fade;
        if (darkPanel != null)
        {
            darkPanel.KillTweens();
            fade = darkPanel.TweenFade(v, t);
        }
        else
        {
            // Without a backdrop the fade still times the hide.
            runner.Kill(_fadeKey);
            fade = runner.To(_fadeKey, () => 0f, _ => { }, 0f, t);
        }
        if (isRemove) fade.OnComplete(() => GameObject.SetActive(false));
    }

    public void ScaleUp()
    {
        if (frameRt == null) return;
        frameRt.KillTweens();
        frameRt.AnchoredPosition = frameRt.AnchoredPosition with { X = 0 };
        frameRt.TweenScale(Vector3.One, scaleTime).From(Vector3.Zero).SetEase(Ease.OutBack);
    }

    public void ScaleDown()
    {
        if (frameRt == null) return;
        frameRt.KillTweens();
        frameRt.TweenScale(Vector3.Zero, scaleTime * 0.5f);
    }

    public void MaskUpY()
    {
        if (frameRt == null) return;
        frameRt.KillTweens();
        frameRt.AnchoredPosition = frameRt.AnchoredPosition with { X = 0 };
        frameRt.TweenSize(frameOriSizeDelta, scaleTime * 0.5f).From(new Vector2(frameRt.SizeDelta.X, 0)).SetEase(Ease.OutBack);
    }

    public void MaskDownY()
    {
        if (frameRt == null) return;
        frameRt.KillTweens();
        frameRt.TweenSize(new Vector2(frameRt.SizeDelta.X, 0), scaleTime / 3);
    }

    private void MoveFromRight() => Slide(new Vector2(moveDistance, 0), Vector2.Zero, moveTime);

    private void MoveFromLeft() => Slide(new Vector2(-moveDistance, 0), Vector2.Zero, moveTime);

    private void MoveFromTop() => Slide(new Vector2(0, moveDistance), Vector2.Zero, 0);

    private void MoveToLeft() => Slide(null, new Vector2(-moveDistance, 0), moveTime);

    private void MoveToRight() => Slide(null, new Vector2(moveDistance, 0), moveTime);

    private void MoveToTop() => Slide(null, new Vector2(0, moveDistance), 0);

    private void Slide(Vector2? from, Vector2 to, float duration)
    {
        if (frameRt == null) return;
        frameRt.KillTweens();
        frameRt.LocalScale = frameOriScale;
        var tween = frameRt.TweenAnchorPos(to, duration);
        if (from is { } start) tween.From(start);
    }

    /// <summary>The appearance: it runs because the object became active. Overrides call the base first.</summary>
    protected override void OnEnable()
    {
        if (!isInit) Init();
        isHide = false;
        Refresh();
        if (darkPanel != null) darkPanel.Color = Color.Clear;
        switch (appearType)
        {
            case AppearType.FromRightToLeft: MoveFromRight(); break;
            case AppearType.ScaleUp: ScaleUp(); break;
            case AppearType.FromLeftToRight: MoveFromLeft(); break;
            case AppearType.FromTop: MoveFromTop(); break;
            case AppearType.MaskUpY: MaskUpY(); break;
        }
        FadeDarkPanel(dimAmount, 0.5f, false);
    }

    /// <summary>
    /// The deactivation hook: a popup that was waiting in the game manager's queue lets the next one open. An override
    /// replaces this unless it calls the base.
    /// </summary>
    protected override void OnDisable()
    {
        var host = World.Services.Find<IPopupHost>();
        if (host != null && host.IsWaitedPopup(GameObject)) host.CheckWaitedPopup();
    }

    /// <summary>Plays an interface effect at volume factor 0.5; nothing before the sound manager exists.</summary>
    protected static void PlaySfx(string name)
    {
        if (SoundMgr.instance is { } sound) sound.PlaySfx(name, false, 0.5f);
    }
}
