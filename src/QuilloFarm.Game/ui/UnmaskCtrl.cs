using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.UI;

/// <summary>
/// A spotlight hole in the tutorial backdrop: an inverse mask that sits over a world sprite (following it after
/// every frame when asked) or over a UI rect, and works as the button of the step. With the mask off the hole stays
/// dark but still takes the touch.
/// </summary>
public sealed class UnmaskCtrl : Component
{
    // UI units per world unit on the reference screen.
    private const float UiUnitsPerWorldUnit = 100f;

    public Transform? tr;
    public SpriteRenderer? sr;
    public Image? img;
    public RectTransform? rt;
    public bool isTrackingLocalScale;
    public float offsetY;
    public bool isNeedUpdate;

    public InverseMask Mask => GameObject.GetComponent<InverseMask>() ?? GameObject.AddComponent<InverseMask>();
    public Button Button => GameObject.GetComponent<Button>() ?? GameObject.AddComponent<Button>();

    /// <summary>Puts the hole on a world object; nothing at all when the target is missing or inactive.</summary>
    public void Set(Transform? target, Action? cb, bool isNeedUpdate, bool isTrackingLocalScale, bool isNeedMask, float offsetY)
    {
        if (target == null || !target.GameObject.ActiveInHierarchy) return;
        this.offsetY = offsetY;
        tr = target;
        this.isNeedUpdate = isNeedUpdate;
        this.isTrackingLocalScale = isTrackingLocalScale;
        sr = target.GameObject.GetComponent<SpriteRenderer>();
        img = GameObject.GetComponent<Image>();
        rt = (RectTransform)Transform;
        if (cb != null) Button.OnClick.AddListener(cb);
        GameObject.SetActive(true);
        if (!isTrackingLocalScale) Transform.LocalScale = Vector3.One;
        SetMaskColor(isNeedMask);
        Refresh();
    }

    /// <summary>Puts the hole on a UI rect, once or refitted after every frame; nothing when the target is missing or inactive.</summary>
    public void Set(RectTransform? target, Action? cb, bool isFitOnLateUpdate, bool isNeedMask, float scale)
    {
        if (target == null || !target.GameObject.ActiveInHierarchy) return;
        isNeedUpdate = false;
        tr = null;
        var mask = Mask;
        mask.FitTarget = target;
        Transform.LocalScale = Vector3.One * scale;
        if (!isFitOnLateUpdate)
        {
            mask.FitTo(target);
            Transform.LocalScale = target.LocalScale * scale;
        }
        mask.FitOnLateUpdate = isFitOnLateUpdate;
        SetMaskColor(isNeedMask);
        if (cb != null) Button.OnClick.AddListener(cb);
        GameObject.SetActive(true);
    }

    /// <summary>Clears the hole for a new step: inactive, no fitting, no listeners, not touchable.</summary>
    public void ResetCutOut()
    {
        GameObject.SetActive(false);
        Mask.FitOnLateUpdate = false;
        Mask.FitTarget = null;
        Button.OnClick.RemoveAllListeners();
        Button.Interactable = false;
        tr = null;
        sr = null;
    }

    /// <summary>Moves the hole onto the followed world sprite; shrinks it to nothing while that object is inactive.</summary>
    public void Refresh()
    {
        if (tr == null) return;
        if (!tr.GameObject.ActiveInHierarchy)
        {
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        var self = (RectTransform)Transform;
        var pivot = new Vector2(0.5f, 0.5f);
        if (sr?.Sprite is { } sprite)
        {
            var b = sprite.Bounds;
            pivot = new Vector2(
                b.Extents.X != 0 ? 0.5f - b.Center.X / b.Extents.X * 0.5f : 0.5f,
                b.Extents.Y != 0 ? 0.5f - b.Center.Y / b.Extents.Y * 0.5f : 0.5f);
        }
        if (isTrackingLocalScale)
        {
            var groundX = GameMgr.instance?.groundTr?.LocalScale.X ?? 1f;
            Transform.LocalScale = tr.LocalScale / (groundX != 0 ? groundX : 1f);
        }
        // Back from being shrunk while its target was hidden.
        else Transform.LocalScale = Vector3.One;
        if (img != null && sr != null) img.Sprite = sr.Sprite;
        var p = tr.Position;
        if (sr is { Sprite: not null }) self.SizeDelta = sr.Bounds.Size * UiUnitsPerWorldUnit;
        // A target with no picture yet still offers its touch box (its own or its holder's).
        else if (TouchBox(tr) is { } box)
        {
            self.SizeDelta = box.WorldBounds.Size * UiUnitsPerWorldUnit;
            pivot = new Vector2(0.5f, 0.5f);
            p = new Vector3(box.WorldBounds.Center, p.Z);
        }
        self.Pivot = pivot;
        var own = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + offsetY, own.Z);
    }

    private static BoxCollider2D? TouchBox(Transform target)
    {
        var t = target;
        for (var up = 0; up < 3 && t != null; up++, t = t.Parent)
            if (t.GameObject.GetComponent<BoxCollider2D>() is { Enabled: true } box) return box;
        return null;
    }

    protected override void LateUpdate()
    {
        if (isNeedUpdate) Refresh();
    }

    protected override void OnDisable() => isNeedUpdate = false;

    private void SetMaskColor(bool isNeedMask)
    {
        if (GameObject.GetComponent<Image>() is { } image) image.Color = isNeedMask ? Color.White : Color.White.WithAlpha(0f);
    }
}
