/*
 * Checks scrolling by drag, glide and spring-back, and the recycling list built on top of it.
 * MakeList supplies a plain scroll view, also used by the pointer tests, while the list tests
 * build their own view and let RecyclingListView create the rows. Content is pinned to the top of
 * its view, so its anchored Y is the distance scrolled; the normalized position runs the other
 * way, from 1 at the top to 0 at the bottom. Motion after a release advances only as the host runs
 * frames.
 */
using System.Numerics;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 600×500 vertical scroll view whose content stacks <paramref name="rows"/> rows of 100 units.</summary>
    internal static (ScrollRect scroll, RectTransform content) MakeList(UiWorld ui, int rows)
    {
        var view = ui.Image("view", Vector2.Zero, new Vector2(600, 500));
        view.GameObject.AddComponent<RectMask>();
        var content = ui.World.CreateUi("content", view.Transform).Rect();
        // Anchors and pivot on the top edge make Y = 0 the start of the list, and positive Y moves
        // later rows into view. The zero width delta keeps the content as wide as the view.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, rows * 100);
        for (var i = 0; i < rows; i++)
        {
            var row = ui.Image($"row{i}", Vector2.Zero, new Vector2(600, 100), content);
            row.RectTransform.SetAnchors(new Vector2(0.5f, 1));
            // A row is placed by its centre, 50 below its top edge, so row 2 lies at -250 and
            // covers -200 to -300.
            row.RectTransform.AnchoredPosition = new Vector2(0, -50 - 100 * i);
        }
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        return (scroll, content);
    }

    [Fact]
    public void A_fling_keeps_gliding_with_decaying_velocity_until_stopped()
    {
        var ui = new UiWorld();
        var (scroll, content) = MakeList(ui, rows: 40);
        var positions = new List<Vector2>();
        scroll.OnValueChanged.AddListener(positions.Add);
        var at = ui.ScreenOf(scroll.GameObject);

        ui.Host.Press(at);
        for (var i = 1; i <= 5; i++) ui.Host.Move(at + new Vector2(0, 20 * i));
        Assert.True(scroll.IsDragging);
        Assert.Equal(80, content.AnchoredPosition.Y, 1); // the first 20 px only pass the drag threshold
        ui.Host.Release();
        Assert.False(scroll.IsDragging);
        var v0 = scroll.Velocity.Y;
        Assert.True(v0 > 200, $"velocity {v0}");

        ui.Host.Frames(10);
        // The speed must have dropped without reaching zero, which shows a glide in progress
        // rather than a stop or a steady drift.
        Assert.InRange(scroll.Velocity.Y, 1, v0 - 1);
        var y = content.AnchoredPosition.Y;
        Assert.True(y > 80);
        Assert.NotEmpty(positions);
        // Listeners receive the normalized position; strictly between 0 and 1 means that the glide
        // has left the top and not reached the bottom.
        Assert.True(positions[^1].Y < 1 && positions[^1].Y > 0);

        scroll.StopMovement();
        ui.Host.Frames(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(y, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_glide_left_alone_reports_its_end_with_zero_velocity()
    {
        var ui = new UiWorld();
        var (scroll, _) = MakeList(ui, rows: 40);
        var velocities = new List<float>();
        scroll.OnValueChanged.AddListener(_ => velocities.Add(scroll.Velocity.Y));
        var at = ui.ScreenOf(scroll.GameObject);
        ui.Host.Press(at).Move(at + new Vector2(0, 20)).Move(at + new Vector2(0, 120)).Release().Frames(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(velocities.Count > 10);
        // The last report carries zero velocity and the one before it does not, so a listener that
        // waits for the end is told exactly when the glide stops.
        Assert.NotEqual(0, velocities[^2]);
        Assert.Equal(0, velocities[^1]);
    }

    [Fact]
    public void Dragged_past_the_end_the_normalized_position_goes_below_zero_then_springs_back()
    {
        var ui = new UiWorld();
        var (scroll, content) = MakeList(ui, rows: 10);
        // Ten rows make 1000 units in a 500-unit view, so the bottom end is at 1000 - 500 = 500.
        scroll.VerticalNormalizedPosition = 0; // at the bottom end
        Assert.Equal(500, content.AnchoredPosition.Y, 2);
        var at = ui.ScreenOf(scroll.GameObject);

        // The first 20 pixels pass the threshold, and the other 300 pull beyond the end. If the
        // content stood at 600, the normalized position would be 1 - 600 / 500 = -0.2.
        ui.Host.Press(at).Move(at + new Vector2(0, 20)).Move(at + new Vector2(0, 320));
        Assert.True(scroll.IsDragging);
        var pulled = scroll.VerticalNormalizedPosition;
        Assert.True(pulled < 0, $"normalized {pulled}");
        // Elastic resistance: the content moves less than the finger.
        Assert.InRange(content.AnchoredPosition.Y - 500, 1, 299);

        ui.Host.Release().Frames(120);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Clamped_content_stops_at_its_ends()
    {
        var ui = new UiWorld();
        var (scroll, content) = MakeList(ui, rows: 10);
        scroll.MovementType = ScrollMovementType.Clamped;
        var at = ui.ScreenOf(scroll.GameObject);
        // The list starts at its top and is pulled further down. Clamped movement allows no
        // overshoot, so it has not moved even after the release.
        ui.Host.Press(at).Move(at - new Vector2(0, 20)).Move(at - new Vector2(0, 400)).Release().Frames(30);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Recycling_list_never_builds_more_rows_than_fit_and_binds_each_visible_item()
    {
        var ui = new UiWorld();
        var view = ui.Image("list", Vector2.Zero, new Vector2(600, 500));
        var content = ui.World.CreateUi("content", view.Transform).Rect();
        view.GameObject.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        var made = 0;
        // Counts the rows really built, so that reuse can be told from creation at the end.
        var template = new Template("Row", go => { made++; go.AddComponent<Image>(); });
        var list = view.GameObject.AddComponent(new RecyclingListView { ItemTemplate = template, ItemHeight = 100 });
        var bound = new Dictionary<GameObject, int>();
        // A reused row overwrites its old entry, so the map holds the item last bound to it.
        list.BindItem = (row, i) => bound[row] = i;
        var initialized = 0;
        list.Initialized.AddListener(() => initialized++);
        list.SetCount(100);
        // Setting the count alone is not enough; the rows appear with the first frame, which also
        // raises Initialized once.
        Assert.False(list.IsInitialized);

        ui.Host.Frame();
        Assert.True(list.IsInitialized);
        Assert.Equal(1, initialized);
        Assert.Equal(10000, content.Size.Y);
        Assert.Equal([0, 1, 2, 3, 4], list.VisibleRows.Select(r => r.Key));

        var at = ui.ScreenOf(view.GameObject);
        // Each round drags 430 pixels, 20 of them spent on the threshold, so five rounds cover at
        // least 5 × 410 = 2050 units. Five rows fill the view, and a sixth is needed when the
        // first and last are cut.
        for (var k = 0; k < 5; k++)
        {
            ui.Host.Press(at - new Vector2(0, 200)).Move(at - new Vector2(0, 180));
            ui.Host.Move(at + new Vector2(0, 50)).Move(at + new Vector2(0, 230)).Release().Frames(20);
            Assert.True(list.RowCount <= 6, $"{list.RowCount} rows");
        }
        Assert.True(content.AnchoredPosition.Y > 1000);
        foreach (var (index, row) in list.VisibleRows)
        {
            Assert.Equal(index, bound[row]);
            var top = -row.Rect().AnchoredPosition.Y;
            Assert.Equal(index * 100, top, 2);
        }

        list.ScrollTo(50);
        Assert.Equal(5000, content.AnchoredPosition.Y, 2);
        Assert.Equal(50, list.VisibleRows.First().Key);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        // Item 99 would start at 9900, but the content ends at 10000 - 500 = 9500, so the target
        // is limited to that.
        list.ScrollTo(99);
        Assert.Equal(9500, content.AnchoredPosition.Y, 2);

        // Three rows are shorter than the view, so the list has to come back from 9500 to its top;
        // the frames give it time to settle.
        list.SetCount(3);
        ui.Host.Frames(60);
        Assert.Equal([0, 1, 2], list.VisibleRows.Select(r => r.Key));
        // The limit covers the whole test: scrolling, jumps and the new count reused the same few
        // rows.
        Assert.True(made <= 6);
    }

    [Fact]
    public void A_list_model_shows_its_items_in_the_rows_and_follows_inserts_and_removals()
    {
        var ui = new UiWorld();
        var view = ui.Image("list", Vector2.Zero, new Vector2(600, 300));
        var content = ui.World.CreateUi("content", view.Transform).Rect();
        view.GameObject.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        var template = new Template("Row", go => go.AddComponent<Text>()) { IsUi = true };
        var list = view.GameObject.AddComponent(new RecyclingListView { ItemTemplate = template, ItemHeight = 100 });
        var model = new RecyclingListModel<string>(list, (row, item, _) => row.GetComponent<Text>()!.Value = item);
        string[] Shown() => list.VisibleRows.Select(r => r.Value.GetComponent<Text>()!.Value).ToArray();

        model.SetItems(["a", "b", "c", "d"]);
        ui.Host.Frame();
        Assert.Equal(["a", "b", "c"], Shown());
        // The items are now a, x, y, b, c, d. The rows show the change without a frame in between,
        // as they do after the next removal.
        model.AddItemsAt(1, ["x", "y"]);
        Assert.Equal(["a", "x", "y"], Shown());
        model.RemoveItemsFrom(0, 2);
        Assert.Equal(["y", "b", "c"], Shown());
        // Only three items follow index 0, so a count of 10 removes those and stops at the end.
        model.RemoveItemsFrom(1, 10);
        ui.Host.Frame();
        Assert.Equal(["y"], Shown());
        Assert.Equal(100, content.Size.Y, 2);

        // A UI template made without a parent still has a rect root.
        Assert.IsType<RectTransform>(ui.World.Instantiate(template, Vector3.Zero).Transform);
    }
}
