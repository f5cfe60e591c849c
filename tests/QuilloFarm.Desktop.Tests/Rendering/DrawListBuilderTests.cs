/*
 * Checks the list of draw commands that DrawListBuilder makes from a World: their order, what is
 * left out, and each command's source, destination, tint and mirroring. Tests add sprites with
 * Add, adjust them, then call Build for a 1080 × 1920 frame; Order goes through Build too and
 * turns the commands back into names. World y counts up while frame y counts down, with the
 * camera's position at (540, 960). xUnit makes a new instance of the class for each test, so the
 * world, the builder and the lists start fresh.
 */
using System.Numerics;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Tests.Rendering;

public class DrawListBuilderTests
{
    // 100 × 100 pixels at 100 pixels per unit: one world unit, drawn 100 frame pixels wide at the reference size.
    private static readonly Texture Tex = new("t", 200, 100, new byte[200 * 100 * 4]);
    /// <summary>
    /// Takes the right half of the texture, so a source rectangle that forgot the sprite's own
    /// offset of 100 would show up.
    /// </summary>
    private static readonly Sprite Square = new("sq", Tex, new RectInt(100, 0, 100, 100), new Vector2(0.5f, 0.5f));
    private static readonly Sprite Corner = new("corner", Tex, new RectInt(0, 0, 100, 100), Vector2.Zero);

    private readonly World _world = new();
    private readonly DrawListBuilder _builder = new();
    private readonly List<DrawCommand> _items = new();
    private readonly Dictionary<SpriteRenderer, string> _names = new();

    public DrawListBuilderTests()
    {
        _world.Create("Main Camera").AddComponent(new Camera());
    }

    /// <summary>
    /// A null sprite argument means Square, so a renderer without a sprite has to be made by
    /// clearing Sprite afterwards. The name is kept for Order to look up.
    /// </summary>
    private SpriteRenderer Add(string name, int order, Transform? parent = null, float z = 0, Sprite? sprite = null)
    {
        var go = _world.Create(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var sr = go.AddComponent(new SpriteRenderer { Sprite = sprite ?? Square, SortingOrder = order });
        _names[sr] = name;
        return sr;
    }

    private List<DrawCommand> Build()
    {
        _builder.Build(_world, 1080, 1920, _items);
        return _items;
    }

    /// <summary>
    /// Overwrites the tint of every sprite made by Add, so it does not suit a test that sets
    /// colours itself. The tints are opaque, which leaves them unchanged by premultiplying, and the
    /// red values 1, 2, 3 and so on lead back to the names.
    /// </summary>
    private string Order()
    {
        // Each test sprite gets its own tint so the drawn order can be read back.
        var byColor = new Dictionary<Microsoft.Xna.Framework.Color, string>();
        var i = 1;
        foreach (var (sr, name) in _names)
        {
            sr.Color = Color.FromBytes((byte)i, 0, 0);
            byColor[new Microsoft.Xna.Framework.Color(i, 0, 0, 255)] = name;
            i++;
        }
        return string.Join(" ", Build().Select(d => byColor[d.Color]));
    }

    [Fact]
    public void Sorting_order_then_depth_then_hierarchy_decides_and_a_group_draws_as_one()
    {
        Add("A", 5);
        Add("B", 1);
        var g = _world.Create("G");
        g.AddComponent(new SortingGroup { SortingOrder = 3 });
        Add("C", 100, g.Transform);   // high inside its group, but the group sits at 3
        Add("D", -5, g.Transform);
        Add("E", 3);                  // ties with the group: hierarchy order, after it
        Add("F", 3, z: 1);            // ties too, but farther from the camera: first
        // By order value: B at 1, then the ties at 3, then A at 5. Among the ties F comes first by
        // depth, then the group with D (-5) before C (100), then E.
        Assert.Equal("B F D C E A", Order());
    }

    [Fact]
    public void A_disabled_group_lets_its_renderers_sort_on_their_own()
    {
        // If the disabled group's 100 still counted, In would come after Out.
        var g = _world.Create("G");
        g.AddComponent(new SortingGroup { SortingOrder = 100, Enabled = false });
        Add("In", 1, g.Transform);
        Add("Out", 2);
        Assert.Equal("In Out", Order());
    }

    [Fact]
    public void Hidden_renderers_are_skipped()
    {
        Add("Shown", 0);
        Add("Disabled", 0).Enabled = false;
        Add("NoSprite", 0).Sprite = null;
        Add("Invisible", 0).Color = Color.White.WithAlpha(0);
        var parent = _world.Create("Off");
        Add("UnderInactive", 0, parent.Transform);
        // The child itself stays active; it is hidden through its parent alone.
        parent.SetActive(false);
        Assert.Single(Build());
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_drawn()
    {
        Add("A", 0);
        _world.Find("Main Camera")!.SetActive(false);
        Assert.Empty(Build());
        // The builder's Camera also tells callers that the last build found none to draw with.
        Assert.Null(_builder.Camera);
    }

    [Fact]
    public void A_sprite_lands_where_the_camera_sees_it_with_its_tint_premultiplied()
    {
        var sr = Add("A", 0);
        sr.Transform.Position = new Vector3(1, 2, 0);
        sr.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        sr.Color = new Color(1, 0.5f, 0, 0.5f);
        var d = Assert.Single(Build());
        // centre (1, 2) → frame (540 + 100, 960 − 200); 200 × 50 pixels
        Assert.Equal(new RectF(540, 735, 200, 50), d.Destination);
        Assert.Equal(new RectF(100, 0, 100, 100), d.Source);
        // Premultiplied by alpha 0.5: red 1 becomes 0.5 (128), green 0.5 becomes 0.25 (64), and
        // alpha itself is 128.
        Assert.Equal(new Microsoft.Xna.Framework.Color(128, 64, 0, 128), d.Color);
        Assert.Same(Tex, d.Texture);
    }

    [Fact]
    public void The_camera_position_and_size_frame_the_view()
    {
        var cam = _world.Find("Main Camera")!;
        cam.Transform.Position = new Vector3(10, 0, -10);
        cam.GetComponent<Camera>()!.OrthographicSize = 4.8f; // twice the zoom
        var sr = Add("A", 0);
        sr.Transform.Position = new Vector3(10.5f, 0, 0);
        // At 200 pixels per unit, half a unit right of the camera puts the centre at 540 + 100 =
        // 640, and the 200 pixel wide sprite starts at 540.
        Assert.Equal(new RectF(540, 860, 200, 200), Assert.Single(Build()).Destination);
    }

    [Theory]
    // flipX, flipY, scale x, scale y → mirrored x, mirrored y, left edge (the pivot is the sprite's bottom-left at x 0)
    [InlineData(false, false, 1, 1, false, false, 540)]
    [InlineData(true, false, 1, 1, true, false, 440)]   // flipping mirrors about the pivot
    [InlineData(false, false, -1, 1, true, false, 440)] // so does a negative scale
    [InlineData(true, false, -1, 1, false, false, 540)] // and the two cancel
    [InlineData(false, true, 1, 1, false, true, 540)]
    [InlineData(false, true, 1, -1, false, false, 540)]
    public void Flips_and_negative_scales_mirror_about_the_pivot(bool flipX, bool flipY, float sx, float sy, bool mx, bool my, float left)
    {
        // Corner's pivot sits at frame (540, 960), so unmirrored it spans 540 to 640 across and
        // 860 to 960 down; mirroring moves it to the other side of the pivot.
        var sr = Add("A", 0, sprite: Corner);
        sr.FlipX = flipX;
        sr.FlipY = flipY;
        sr.Transform.LocalScale = new Vector3(sx, sy, 1);
        var d = Assert.Single(Build());
        Assert.Equal((mx, my), (d.FlipX, d.FlipY));
        Assert.Equal(left, d.Destination.X, 3);
        // The exclusive or is evaluated before the conditional: one vertical mirroring hangs the
        // picture below the pivot (960), none or two leave it above (860).
        var upward = flipY ^ (sy < 0) ? 960 : 860; // the picture's top edge
        Assert.Equal(upward, d.Destination.Y, 3);
    }

    [Fact]
    public void A_scrolled_sprite_wraps_inside_its_own_rectangle()
    {
        var sr = Add("A", 0);
        // Only the fraction 0.25 shifts the picture: it starts 25 pixels in, at 125, runs 75
        // pixels to the sprite's right edge at 200, then wraps to 100 for the last 25. Wrapping
        // across the whole texture would bring in the left half.
        sr.UvOffset = new Vector2(1.25f, 0);
        var pieces = Build().Select(d => (d.Source, d.Destination)).ToList();
        Assert.Equal(
        [
            (new RectF(125, 0, 75, 100), new RectF(490, 910, 75, 100)),
            (new RectF(100, 0, 25, 100), new RectF(565, 910, 25, 100)),
        ], pieces);
    }

    [Fact]
    public void Sprites_wholly_off_the_frame_are_culled()
    {
        Add("In", 0);
        // 20 units right puts the centre at 540 + 2000 = 2540, well past the frame's right edge at
        // 1080.
        Add("Out", 0).Transform.Position = new Vector3(20, 0, 0);
        Assert.Single(Build());
    }
}
