using System.Numerics;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Engine.Tests.UI;

/// <summary>A world with a main camera at the origin and one reference-sized canvas, for building UI in tests.</summary>
internal sealed class UiWorld
{
    public UiWorld(int width = 1080, int height = 1920, float match = 1f)
    {
        World = new World();
        World.ExceptionCaught += e => throw new Xunit.Sdk.XunitException("Unexpected exception in the world: " + e);
        World.Screen = new ScreenInfo(width, height);
        Host = new HeadlessHost(World);
        var cam = World.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Canvas = MakeCanvas("Canvas", 0, match);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public Canvas Canvas { get; }

    public Canvas MakeCanvas(string name, int order, float match = 1f)
    {
        var go = World.CreateUi(name);
        go.AddComponent(new CanvasScaler { MatchWidthOrHeight = match });
        var canvas = go.AddComponent(new Canvas { SortingOrder = order });
        return canvas;
    }

    /// <summary>A centred rect of <paramref name="size"/> at <paramref name="pos"/> under <paramref name="parent"/> (the canvas by default).</summary>
    public GameObject Rect(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var go = World.CreateUi(name, parent ?? Canvas.Transform);
        var rt = go.Rect();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return go;
    }

    public Image Image(string name, Vector2 pos, Vector2 size, Transform? parent = null) =>
        Rect(name, pos, size, parent).AddComponent<Image>();

    public Button Button(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var img = Image(name, pos, size, parent);
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>The screen pixel over the centre of a UI object (or a point offset from it, in UI units of the reference screen).</summary>
    public Vector2 ScreenOf(GameObject go, Vector2 offset = default)
    {
        var rt = go.Rect();
        var canvas = go.GetComponentInParent<Canvas>()!;
        var c = rt.WorldRect.Center + offset * canvas.WorldScale;
        return canvas.WorldToScreen(new Vector3(c, 0));
    }
}

internal static class Near
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance) throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}.");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance) throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}.");
    }
}
