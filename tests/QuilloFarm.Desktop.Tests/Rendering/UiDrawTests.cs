/*
 * Checks the draw commands that DrawListBuilder makes from a world, without drawing them. The
 * constructor sets up a camera and a canvas with a scaler; the tests add elements through Rect and
 * read the list that Build fills. Positions go in as offsets from the canvas centre and come out
 * as frame pixels counted from the top left, so on the 1080 by 1920 frame the centre is (540,
 * 960).
 */
using System.Numerics;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Desktop.Tests.Rendering;

/// <summary>UI graphics on a reference canvas: one UI unit is one frame pixel, the canvas centre the frame centre.</summary>
public class UiDrawTests
{
    /// <summary>
    /// The pixels can stay zero, since the tests compare rectangles, colours and the texture's
    /// identity, not drawn pictures.
    /// </summary>
    private static readonly Texture Tex = new("t", 100, 100, new byte[100 * 100 * 4]);
    private static readonly Sprite Picture = new("pic", Tex, new RectInt(0, 0, 100, 100), new Vector2(0.5f, 0.5f));

    private readonly World _world = new();
    private readonly Canvas _canvas;
    private readonly DrawListBuilder _builder = new();
    private readonly List<DrawCommand> _commands = new();

    public UiDrawTests()
    {
        _world.Create("Main Camera").AddComponent(new Camera());
        var root = _world.CreateUi("Canvas");
        root.AddComponent(new CanvasScaler());
        _canvas = root.AddComponent(new Canvas { SortingOrder = 10 });
        _world.RunFrame(0);
    }

    private GameObject Rect(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        // Without a parent the element hangs directly under the canvas, so its position counts
        // from the frame centre.
        var go = _world.CreateUi(name, parent ?? _canvas.Transform);
        go.Rect().SizeDelta = size;
        go.Rect().AnchoredPosition = pos;
        return go;
    }

    private List<DrawCommand> Build()
    {
        // The returned list is the shared field and not a copy, so a second call in the same test
        // would change the first result too.
        _builder.Build(_world, 1080, 1920, _commands);
        return _commands;
    }

    [Fact]
    public void A_canvas_draws_among_sprites_by_its_sorting_order()
    {
        Rect("Panel", Vector2.Zero, new Vector2(100, 100)).AddComponent(new Image { Sprite = Picture });
        var below = _world.Create("Below").AddComponent(new SpriteRenderer { Sprite = Picture, SortingOrder = 9, Color = Color.FromBytes(1, 0, 0) });
        var above = _world.Create("Above").AddComponent(new SpriteRenderer { Sprite = Picture, SortingOrder = 11, Color = Color.FromBytes(2, 0, 0) });
        // The red channel tells the commands apart: 1 is the sprite at order 9, 255 the untinted
        // panel on the canvas at order 10, and 2 the sprite at order 11.
        Assert.Equal([1, 255, 2], Build().Select(c => (int)c.Color.R));
        _ = (below, above);
    }

    [Fact]
    public void A_horizontally_filled_image_shows_that_share_of_its_sprite_from_the_left()
    {
        Rect("Bar", new Vector2(100, 0), new Vector2(400, 50)).AddComponent(new Image
        {
            Sprite = Picture, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.25f,
        });
        var c = Assert.Single(Build());
        Assert.Equal(DrawKind.Quad, c.Kind);
        // The left edge is 540 + 100 - 200 = 440 and the top 960 - 25 = 935. A quarter of the 400
        // width leaves 100.
        Assert.Equal(new RectF(440, 935, 100, 50), c.Destination);
        // The source is cut by the same quarter as the destination, so the picture is cropped and
        // not squeezed.
        Assert.Equal(new RectF(0, 0, 25, 100), c.Source);
    }

    [Fact]
    public void A_vertical_fill_from_the_bottom_keeps_the_sprites_lower_rows()
    {
        Rect("Bar", Vector2.Zero, new Vector2(100, 100)).AddComponent(new Image
        {
            Sprite = Picture, Type = ImageType.Filled, FillMethod = FillMethod.Vertical, FillAmount = 0.25f,
        });
        var c = Assert.Single(Build());
        Assert.Equal(new RectF(490, 985, 100, 25), c.Destination); // the lower quarter of the rect spanning 910–1010
        Assert.Equal(new RectF(0, 75, 100, 25), c.Source); // texture rows run from the top
    }

    [Fact]
    public void An_image_without_a_sprite_is_a_flat_colour_and_an_invisible_one_draws_nothing()
    {
        Rect("Flat", Vector2.Zero, new Vector2(10, 10)).AddComponent(new Image { Color = new Color(0, 0, 1, 0.5f) });
        Rect("Blocker", Vector2.Zero, new Vector2(10, 10)).AddComponent(new Image { Color = Color.Clear });
        // Single also shows that the clear Blocker adds no command, because both images are in the
        // same world.
        var c = Assert.Single(Build());
        Assert.Same(DrawListBuilder.White, c.Texture);
        // The colour arrives multiplied by its alpha: full blue at 0.5 gives 128, the same as the
        // alpha byte.
        Assert.Equal(new Microsoft.Xna.Framework.Color(0, 0, 128, 128), c.Color);
    }

    [Fact]
    public void A_partial_radial_fill_is_its_own_step()
    {
        Rect("Dial", Vector2.Zero, new Vector2(100, 100)).AddComponent(new Image
        {
            Sprite = Picture, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.3f,
        });
        var c = Assert.Single(Build());
        // The share travels on the command itself, whereas the straight fills above show up as cut
        // rectangles.
        Assert.Equal((DrawKind.Radial, 0.3f), (c.Kind, c.Fill));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Text_lines_sit_in_their_rect_by_alignment(TextAnchor alignment, float fx, float fy)
    {
        var text = Rect("Label", Vector2.Zero, new Vector2(600, 300)).AddComponent(new Engine.UI.Text
        {
            Value = "one\ntwo", FontSize = 40, Alignment = alignment,
        });
        var lines = Build();
        Assert.Equal(["one", "two"], lines.Select(l => l.Text));
        // The expected sizes come from the text's own measurer, so the test holds no numbers that
        // depend on the font. The infinite width below keeps the line from wrapping.
        var m = text.Measurer;
        var lineHeight = m.LineHeight(40);
        var width = m.Layout("one", 40, float.PositiveInfinity)[0].Width;
        var first = lines[0].Destination;
        // The rect's corner is at 540 - 300 = 240 and 960 - 150 = 810. The room left beside the
        // line, and below the two lines, is multiplied by fx and fy: 0 stays at the corner, 0.5
        // centres and 1 reaches the far edge.
        Assert.Equal(240 + (600 - width) * fx, first.X, 2);
        Assert.Equal(810 + (300 - 2 * lineHeight) * fy, first.Y, 2);
        Assert.Equal(first.Y + lineHeight, lines[1].Destination.Y, 2);
        Assert.All(lines, l => Assert.Equal(1f, l.Scale, 3));
    }

    [Fact]
    public void An_outline_draws_four_shifted_copies_under_the_text_with_the_texts_alpha()
    {
        var go = Rect("Label", Vector2.Zero, new Vector2(600, 100));
        go.AddComponent(new Engine.UI.Text { Value = "Hi", FontSize = 40, Color = Color.White.WithAlpha(0.5f) });
        go.AddComponent(new Outline { EffectColor = Color.Black, EffectDistance = new Vector2(2, -2) });
        var steps = Build();
        Assert.Equal(5, steps.Count);
        // The text is the last of the five commands, which puts it above the copies that come
        // before it.
        var text = steps[4].Destination;
        var offsets = steps.Take(4).Select(s => (s.Destination.X - text.X, s.Destination.Y - text.Y)).ToHashSet();
        // A set, because the order of the four copies does not matter, while a repeated offset
        // would leave the set too small and fail.
        Assert.Equal(new HashSet<(float, float)> { (2, 2), (2, -2), (-2, 2), (-2, -2) }, offsets);
        // The effect colour is opaque black, so the 128 can come from nothing but the text's alpha
        // of 0.5.
        Assert.All(steps.Take(4), s => Assert.Equal(new Microsoft.Xna.Framework.Color(0, 0, 0, 128), s.Color));
    }

    [Fact]
    public void A_rect_mask_clips_what_is_under_it()
    {
        var view = Rect("View", Vector2.Zero, new Vector2(200, 100));
        view.AddComponent<RectMask>();
        Rect("Content", new Vector2(50, 0), new Vector2(400, 100), view.Transform).AddComponent(new Image { Sprite = Picture });
        Rect("Outside", Vector2.Zero, new Vector2(10, 10)).AddComponent(new Image { Sprite = Picture });
        var steps = Build();
        // The view is 200 by 100 around (540, 960), hence the corner (440, 910). The content
        // reaches from x 390 to 790 and so sticks out on both sides of it.
        Assert.Equal(new RectF(440, 910, 200, 100), steps[0].Clip);
        // Outside is a child of the canvas and not of the view, so the clip must have ended with
        // the view's own children.
        Assert.Null(steps[1].Clip);
    }

    [Fact]
    public void A_cut_out_is_erased_from_its_backdrop_in_a_layer_of_its_own()
    {
        var backdrop = Rect("Backdrop", Vector2.Zero, new Vector2(1080, 1920));
        backdrop.AddComponent(new Image { Color = new Color(0, 0, 0, 0.7f) });
        var hole = Rect("Hole", new Vector2(100, 0), new Vector2(200, 200), backdrop.Transform);
        hole.AddComponent(new Image { Sprite = Picture, Color = Color.White.WithAlpha(0.5f) });
        hole.AddComponent<InverseMask>();
        var steps = Build();
        // The layer has to enclose both the backdrop and the erase, so that the hole is cut from
        // the backdrop alone and not from what the frame already holds.
        Assert.Equal([DrawKind.BeginLayer, DrawKind.Quad, DrawKind.Erase, DrawKind.EndLayer], steps.Select(s => s.Kind));
        var erase = steps[2];
        Assert.Same(Tex, erase.Texture);
        // The hole is 200 wide around x 540 + 100, so it starts at 540; its top is 960 - 100 =
        // 860.
        Assert.Equal(new RectF(540, 860, 200, 200), erase.Destination);
        Assert.Equal(128, erase.Color.A); // half-open hole
    }
}
