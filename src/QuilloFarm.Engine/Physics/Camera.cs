using System.Numerics;

namespace QuilloFarm.Engine;

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the view height in world units
/// (9.6 shows 19.2 units, the 1920-pixel reference height at 100 pixels per unit); the width follows the screen aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 9.6f;
    public Color BackgroundColor { get; set; } = Color.FromBytes(135, 206, 235);

    /// <summary>Marks the camera that turns touches into world rays.</summary>
    public bool IsMain { get; set; } = true;

    public Vector2 ViewSize
    {
        get
        {
            var screen = World.Screen;
            var h = OrthographicSize * 2;
            return new Vector2(h * screen.Aspect, h);
        }
    }

    /// <summary>A screen pixel (origin bottom-left) to the world point under it, at the camera's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = World.Screen;
        var view = ViewSize;
        var p = Transform.Position;
        var x = p.X + (screen.X / Math.Max(1, s.Width) - 0.5f) * view.X;
        var y = p.Y + (screen.Y / Math.Max(1, s.Height) - 0.5f) * view.Y;
        return new Vector3(x, y, p.Z);
    }

    /// <summary>A world point to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = World.Screen;
        var view = ViewSize;
        var p = Transform.Position;
        return new Vector2(((world.X - p.X) / view.X + 0.5f) * s.Width, ((world.Y - p.Y) / view.Y + 0.5f) * s.Height);
    }

    /// <summary>The main camera of <paramref name="world"/>: the first active camera marked main, else null.</summary>
    public static Camera? Main(World world)
    {
        // Canvases and touch handling ask every frame: answer from the cameras that are on instead of walking the
        // whole tree, which is only needed to pick between several main cameras by hierarchy order.
        if (world.Services.Find<ActiveCameras>() is not { } active) return null;
        Camera? found = null;
        foreach (var c in active.List)
        {
            if (!c.IsMain) continue;
            if (found != null) return FirstInHierarchy(world);
            found = c;
        }
        return found;
    }

    private static Camera? FirstInHierarchy(World world)
    {
        foreach (var c in world.FindAll<Camera>())
            if (c.IsMain && c.Enabled) return c;
        return null;
    }

    protected internal override void OnEnable() => ActiveCameras.Of(World).List.Add(this);

    protected internal override void OnDisable() => ActiveCameras.Of(World).List.Remove(this);

    private sealed class ActiveCameras
    {
        public readonly List<Camera> List = new();

        public static ActiveCameras Of(World world)
        {
            if (world.Services.Find<ActiveCameras>() is { } a) return a;
            a = new ActiveCameras();
            world.Services.Set(a);
            return a;
        }
    }
}
