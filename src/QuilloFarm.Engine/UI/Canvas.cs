using System.Numerics;

namespace QuilloFarm.Engine.UI;

/// <summary>
/// The root of a UI tree, laid in the world frame in front of a camera: it covers exactly the camera's view, at
/// <see cref="PlaneDistance"/> in front of it, and its rect measures the screen in UI units (screen pixels ÷ the
/// <see cref="CanvasScaler"/>'s factor: 1080 × 1920 on a reference screen, where 100 UI units are one world unit).
/// A canvas draws as one block at <see cref="SortingOrder"/> among world sprites; a canvas nested in another is part
/// of it unless <see cref="OverrideSorting"/> gives it its own order.
/// <para><b>What a renderer reads</b> (nothing here draws): <see cref="DrawOrder.Collect"/> gives every sprite
/// renderer, particle effect and UI graphic in one back-to-front order. For a graphic: <see cref="Graphic.WorldRect"/>
/// (world units, like sprites), <see cref="Graphic.DrawColor"/>, <see cref="Graphic.ClipRect"/> (scissor, or none)
/// and <see cref="Graphic.CutOuts"/> (shapes to subtract from it, each an <see cref="InverseMask"/> whose image
/// sprite, world rect and colour alpha give the hole and its opacity). For an <see cref="Image"/>: its sprite (none =
/// flat colour) and <see cref="Image.DrawnArea"/> (fill and aspect applied; a radial fill sweeps it). For a
/// <see cref="Text"/>: <see cref="Text.Lines"/> (already wrapped by the world's <see cref="ITextMeasurer"/>),
/// font size in UI units (× the canvas's world scale, <see cref="WorldScale"/>, for world units), alignment, line
/// spacing, boldness and <see cref="Text.Outlines"/>.</para>
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher draws on top, compared with sprite renderers' sorting orders.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws at its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The camera the canvas sits in front of; none = the world's main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>World units in front of the camera along +z.</summary>
    public float PlaneDistance { get; set; } = 10f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{GameObject.Name}' needs a RectTransform.");

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    /// <summary>The canvas that decides this one's place in the draw order (itself, or the nearest one above that sorts on its own).</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting && c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    public int EffectiveSortingOrder => SortingCanvas.SortingOrder;

    /// <summary>Screen pixels per UI unit, from the root canvas's scaler (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root.GameObject.GetComponent<CanvasScaler>() is { } s ? s.ScaleFactorFor(World.Screen) : 1f;
        }
    }

    /// <summary>The root canvas's size in UI units.</summary>
    public Vector2 Size => RootCanvas.RectTransform.Size;

    /// <summary>World units per UI unit at the root (0.01 on the reference screen).</summary>
    public float WorldScale => RootCanvas.Transform.LocalScale.X;

    /// <summary>The world point under a screen pixel, on this canvas's plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var root = RootCanvas;
        var rect = root.RectTransform.WorldRect;
        var s = World.Screen;
        var f = new Vector2(screen.X / Math.Max(1, s.Width), screen.Y / Math.Max(1, s.Height));
        var p = rect.Min + rect.Size * f;
        return new Vector3(p, root.Transform.Position.Z);
    }

    /// <summary>The screen pixel over a world point, on this canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var rect = RootCanvas.RectTransform.WorldRect;
        var s = World.Screen;
        var f = (new Vector2(world.X, world.Y) - rect.Min) / new Vector2(MathF.Max(rect.Size.X, 1e-6f), MathF.Max(rect.Size.Y, 1e-6f));
        return f * new Vector2(s.Width, s.Height);
    }

    protected internal override void Awake() => Fit();

    protected internal override void OnEnable() => EventSystem.Of(World).Register(this);

    protected internal override void OnDisable() => EventSystem.Of(World).Unregister(this);

    /// <summary>Places a root canvas over its camera's view for the current screen; nested canvases are left alone.</summary>
    public void Fit()
    {
        if (!IsRootCanvas) return;
        var rt = RectTransform;
        var size = new Vector2(World.Screen.Width, World.Screen.Height) / ScaleFactor;
        var camera = WorldCamera ?? Camera.Main(World);
        float scale;
        Vector3 position;
        if (camera != null)
        {
            scale = size.Y > 0 ? camera.ViewSize.Y / size.Y : 0.01f;
            var c = camera.Transform.Position;
            position = new Vector3(c.X, c.Y, c.Z + PlaneDistance);
        }
        else
        {
            scale = 0.01f;
            position = Vector3.Zero;
        }
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        var s = new Vector3(scale, scale, scale);
        if (rt.LocalScale != s) rt.LocalScale = s;
        if (rt.Position != position) rt.Position = position;
    }
}
