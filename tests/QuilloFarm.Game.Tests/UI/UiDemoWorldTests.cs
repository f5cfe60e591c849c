/*
 * Loads the demo world and walks through it by touch alone: fling the list, open a row's confirm
 * box, close it, then open the ask box and dismiss it with the back key. ScreenOf turns each
 * object's place on the canvas into the point to touch.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

public class UiDemoWorldTests
{
    [Fact]
    public void The_demo_opens_a_confirm_box_from_a_scrolled_row_and_an_ask_box_that_the_back_key_closes()
    {
        using var t = new TestWorld();
        t.World.Load(UiDemoWorld.Build);
        try
        {
            var host = t.Host;
            host.Frames(2);
            var list = t.World.Find("List")!.GetComponent<RecyclingListView>()!;
            Assert.True(list.IsInitialized);
            Assert.InRange(list.RowCount, 1, 8);

            // Fling the list up, let it settle, then open the first row in view.
            var view = t.World.Find("List")!;
            var at = ScreenOf(view, Vector2.Zero);
            host.Press(at).Move(at + new Vector2(0, 20)).Move(at + new Vector2(0, 300)).Move(at + new Vector2(0, 600)).Release().Frames(120);
            // Only a row lying wholly inside the view is picked, so its button cannot be clipped
            // at an edge.
            var (index, row) = list.VisibleRows.First(r => r.Value.Rect().WorldRect.Min.Y > view.Rect().WorldRect.Min.Y
                                                              && r.Value.Rect().WorldRect.Max.Y < view.Rect().WorldRect.Max.Y);
            // An index above zero proves the fling moved the list.
            Assert.True(index > 0);
            Assert.True(list.RowCount <= 8);
            host.Tap(ScreenOf(row.Transform.Find("OpenBtn")!.GameObject, Vector2.Zero));
            var confirm = t.World.Find("ConfirmPopup")!.GetComponent<ConfirmPopupCtrl>()!;
            Assert.True(confirm.GameObject.ActiveSelf);
            // The index counts from zero and the message from one: index 3 reads "row 4".
            Assert.Equal($"You picked row {index + 1}.", confirm.text!.Value);

            host.Frames(40).Tap(ScreenOf(confirm.closeBtn!.GameObject, Vector2.Zero)).Frames(40);
            Assert.False(confirm.GameObject.ActiveSelf);

            host.Tap(ScreenOf(t.World.Find("AskBtn")!, Vector2.Zero)).Frames(40);
            var ask = t.World.Find("AskPopup")!.GetComponent<AskPopupCtrl>()!;
            Assert.True(ask.GameObject.ActiveSelf);
            host.BackKey().Frames(40);
            Assert.False(ask.GameObject.ActiveSelf);
            Assert.Equal("No…", t.World.Find("Answer")!.GetComponent<Text>()!.Value);
            Assert.Empty(t.Errors);
        }
        finally
        {
            // Runs even after a failed assertion, before the world is disposed. The roots are
            // copied first because destroying one changes the collection being walked.
            foreach (var root in t.World.Roots.ToArray()) t.World.DestroyImmediate(root);
        }
    }

    /// <summary>
    /// Needs a canvas above the object; the offset is added in canvas units, before the conversion
    /// to screen pixels.
    /// </summary>
    private static Vector2 ScreenOf(GameObject go, Vector2 offset)
    {
        var canvas = go.GetComponentInParent<Canvas>()!;
        return canvas.WorldToScreen(new Vector3(go.Rect().WorldRect.Center + offset, 0));
    }
}
