using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The photo card: in the farm a card of the farm whose pictures can be dragged inside its frame, in the shop a card
/// of the shop. The save button captures the card's area of the screen and saves it to the gallery.
/// </summary>
public sealed class PhotoCardPopupCtrl : PopupCtrl
{
    public const string Album = "Kelvra Daviza";
    public const string FileName = "photocard.png";

    public GameObject? blackRect;
    public GameObject? farmPanel;
    public GameObject? shopPanel;

    /// <summary>Its position is the lower-left corner of the capture.</summary>
    public RectTransform? screenshotPosRt;
    public Canvas? canvas;
    public Button? saveBtn;
    public Button? extraCloseBtn;

    /// <summary>The last capture rectangle asked for, in screen pixels (for checks and the log).</summary>
    public PixelRect lastCaptureRect;

    private bool _isSaving;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        saveBtn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            if (!_isSaving) StartRoutine(Save());
        });
        var screen = World.Screen;
        if (screenshotPosRt != null)
            screenshotPosRt.AnchoredPosition = screen.Width == 1080 && screen.Height == 1920 ? new Vector2(1, 0) : new Vector2(1, 1);
    }

    public override void Refresh()
    {
        base.Refresh();
        var mode = GameMgr.instance?.currentNaviMode ?? GameMgr.NaviMode.Farm;
        farmPanel?.SetActive(mode == GameMgr.NaviMode.Farm);
        shopPanel?.SetActive(mode == GameMgr.NaviMode.Shop);
        if (extraCloseBtn != null) extraCloseBtn.Interactable = shopPanel?.ActiveSelf == true;
    }

    /// <summary>The capture rectangle in screen pixels: the farm card's size at the canvas's scale, from the marker.</summary>
    public PixelRect CaptureRect()
    {
        var rt = farmPanel?.Transform as RectTransform ?? throw new InvalidOperationException("The photo card has no card panel.");
        var scale = canvas?.ScaleFactor ?? 1f;
        var size = rt.Size * scale;
        var camera = Camera.Main(World) ?? throw new InvalidOperationException("There is no main camera to place the capture.");
        var origin = camera.WorldToScreenPoint(screenshotPosRt?.Position ?? rt.Position);
        return new PixelRect((int)MathF.Round(origin.X), (int)MathF.Round(origin.Y), (int)MathF.Round(size.X), (int)MathF.Round(size.Y));
    }

    private IEnumerator Save()
    {
        _isSaving = true;
        yield return WaitForEndOfFrame.Instance;
        var platform = World.Platform;
        RgbImage? picture = null;
        var isCaptured = false;
        try
        {
            lastCaptureRect = CaptureRect();
            platform.ScreenCapture.Capture(lastCaptureRect, image =>
            {
                picture = image;
                isCaptured = true;
            });
        }
        catch (ArgumentOutOfRangeException e)
        {
            // A card that does not lie inside the screen (a window shape the layout was not made for) is not saved.
            platform.Log.Error("The photo card could not be captured: " + e.Message);
            Failed();
            yield break;
        }
        while (!isCaptured) yield return null;
        byte[] png;
        try
        {
            png = PngEncoder.Encode(picture!);
        }
        finally
        {
            picture = null;
        }
        GalleryPermission permission;
        try
        {
            permission = platform.Gallery.SavePng(png, Album, FileName, (ok, path) =>
            {
                platform.Log.Log("Media save result: " + ok + " " + path);
                // A save that did not happen is not reported as done.
                if (ok) ShowMessage("UI_SaveComplete");
                else Failed();
            });
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            platform.Log.Error("The photo card could not be saved: " + e.Message);
            Failed();
            yield break;
        }
        platform.Log.Log("Permission result: " + permission);
        if (permission != GalleryPermission.Granted) Failed();
        else _isSaving = false;
    }

    private void Failed()
    {
        _isSaving = false;
        ShowMessage("UI_SaveFailed");
    }

    private void ShowMessage(string key)
    {
        _isSaving = false;
        GameMgr.instance?.confirmPopupCtrl?.Show(Common.GetLocalText(key), null, false);
    }
}

/// <summary>
/// A card whose pictures (those with a pointer trigger) can be dragged with one finger inside the box of its four
/// limit markers; a step that would leave the box is dropped.
/// </summary>
public class PhotoCardPanelCtrl : Component
{
    public Transform? limit_top;
    public Transform? limit_bottom;
    public Transform? limit_right;
    public Transform? limit_left;
    public readonly List<PointerEventTrigger> _et = new();
    public RectTransform? selectedRt;
    public bool isInit;
    public bool isTouch;
    public bool isSelected;
    public Vector3 diff;

    public virtual void Init()
    {
        limit_top = Transform.Find("Limit_top");
        limit_bottom = Transform.Find("Limit_bottom");
        limit_right = Transform.Find("Limit_right");
        limit_left = Transform.Find("Limit_left");
        _et.Clear();
        CollectTriggers(Transform);
        foreach (var trigger in _et)
        {
            var rt = trigger.Transform as RectTransform;
            trigger.Add(PointerEventKind.PointerDown, _ =>
            {
                selectedRt = rt;
                rt?.SetAsLastSibling();
            });
            trigger.Add(PointerEventKind.PointerUp, _ => selectedRt = null);
        }
        isInit = true;
    }

    private void CollectTriggers(Transform t)
    {
        if (t.GameObject.GetComponent<PointerEventTrigger>() is { } trigger) _et.Add(trigger);
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf) CollectTriggers(child);
    }

    /// <summary>Puts the card back as it starts; the base does nothing.</summary>
    public virtual void InitObject() { }

    /// <summary>A touch began anywhere; the base does nothing.</summary>
    public virtual void Touch() { }

    protected override void OnEnable()
    {
        if (!isInit) Init();
        InitObject();
    }

    protected override void OnDisable() => selectedRt = null;

    protected override void Update()
    {
        var input = World.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            isTouch = true;
            Touch();
            return;
        }
        if (!isTouch) return;
        if (touch.Phase == TouchPhase.Ended)
        {
            isTouch = false;
            isSelected = false;
            return;
        }
        if (selectedRt == null || Camera.Main(World) is not { } camera) return;
        var p = camera.ScreenToWorldPoint(touch.Position);
        var at = selectedRt.Position;
        if (!isSelected)
        {
            diff = at - p;
            isSelected = true;
            return;
        }
        var next = new Vector3(p.X + diff.X, p.Y + diff.Y, at.Z);
        if (IsInside(next)) selectedRt.Position = next;
    }

    /// <summary>Whether a picture may stand at world point <paramref name="p"/>: inside the limits, edges included.</summary>
    public bool IsInside(Vector3 p)
    {
        if (limit_top == null || limit_bottom == null || limit_left == null || limit_right == null) return true;
        return p.Y >= limit_bottom.Position.Y && p.Y <= limit_top.Position.Y && p.X >= limit_left.Position.X && p.X <= limit_right.Position.X;
    }
}

/// <summary>One truck picture of the farm card, with the flowers it carries.</summary>
public sealed class PhotoCardVehicleCtrl : Component
{
    public Image[] _loadedFlower = [];

    public void RefreshLoadedFlower()
    {
        var luggage = DataMgr.instance._luggageInfo;
        for (var i = 0; i < _loadedFlower.Length; i++)
        {
            var image = _loadedFlower[i];
            image.GameObject.SetActive(i < luggage.Count);
            if (i < luggage.Count) image.Sprite = Common.GetCropFlowerSprite(luggage[i]) ?? image.Sprite;
        }
    }
}
