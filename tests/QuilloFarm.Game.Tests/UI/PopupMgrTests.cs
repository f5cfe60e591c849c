/*
 * Checks how the manager decides what the back key and its close-all call do, across several
 * popups. A shown popup's close button joins the manager's list during the following frames, and
 * the back key presses the last entry, so the order of showing is the order of closing. Lockers
 * and a running tutorial override that rule. PopupMgr.instance and DataMgr's instance are static
 * and outlive a single test, so tests that set them up by hand clear them again in a finally
 * block.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

public class PopupMgrTests
{
    [Fact]
    public void The_back_key_presses_the_close_button_registered_last_then_the_next()
    {
        using var rig = new PopupRig();
        var first = rig.Popup("First", new PopupCtrl());
        var second = rig.Popup("Second", new PopupCtrl());
        var closed = new List<string>();
        first.hideCB = () => closed.Add("first");
        second.hideCB = () => closed.Add("second");
        first.Show();
        // Buttons register as frames run, so the gap puts the first popup's button into the list
        // before the second's.
        rig.Host.Frames(2);
        second.Show();
        rig.Host.Frames(40);
        Assert.Equal([first.closeBtn!.GameObject, second.closeBtn!.GameObject], rig.Manager!._closeBtns);

        rig.Host.BackKey();
        Assert.Equal(["second"], closed);
        Assert.Equal([first.closeBtn.GameObject], rig.Manager._closeBtns); // taken off at the press
        // The frames between let the second popup finish its hide before the next press goes to
        // the first.
        rig.Host.Frames(20).BackKey().Frames(20);
        Assert.Equal(["second", "first"], closed);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);

        rig.Host.BackKey(); // nothing open: nothing happens
        Assert.Equal(2, closed.Count);
    }

    [Fact]
    public void A_top_button_that_cannot_be_pressed_keeps_its_place_and_stops_close_all()
    {
        using var rig = new PopupRig();
        var below = rig.Popup("Below", new PopupCtrl());
        var top = rig.Popup("Top", new PopupCtrl());
        below.Show();
        rig.Host.Frame();
        top.Show();
        rig.Host.Frames(40);

        // An entry that cannot be pressed is neither skipped nor removed. Both the back key and
        // close-all stop at it, so the popup below stays open as well.
        top.closeBtn!.Interactable = false;
        rig.Host.BackKey();
        rig.Manager!.CloseAllPopup();
        Assert.Equal(2, rig.Manager._closeBtns.Count);
        Assert.False(top.isHide);
        Assert.False(below.isHide);

        top.closeBtn.Interactable = true;
        top.closeBtn.GameObject.SetActive(false); // leaves the stack on deactivation
        top.closeBtn.GameObject.SetActive(true);
        // Switching the object back on is not enough by itself; the button needs a frame to
        // register again.
        rig.Host.Frame();
        // One call closes both popups from the top down and empties the list at once, without
        // waiting for the hides to end.
        rig.Manager.CloseAllPopup();
        Assert.True(top.isHide);
        Assert.True(below.isHide);
        Assert.Empty(rig.Manager._closeBtns);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_locker_is_registered()
    {
        using var rig = new PopupRig();
        var popup = rig.Popup("P", new PopupCtrl());
        var lockObj = rig.World.Create("Lock");
        // The lock lasts as long as this component is enabled, and the list holds its game object,
        // not the component.
        var locker = lockObj.AddComponent<BackKeyLockCtrl>();
        popup.Show();
        rig.Host.Frames(40);
        Assert.Equal([lockObj], rig.Manager!._backKeyLocker);

        rig.Host.BackKey().Frames(20);
        Assert.False(popup.isHide);

        // Disabling the component lifts the lock immediately, with no frame in between and the
        // object still active.
        locker.Enabled = false;
        Assert.Empty(rig.Manager._backKeyLocker);
        rig.Host.BackKey();
        Assert.True(popup.isHide);
    }

    [Fact]
    public void Registrations_made_before_the_manager_exists_wait_for_it_and_dropped_ones_never_arrive()
    {
        using var rig = new PopupRig(withManager: false);
        var shown = rig.Popup("Shown", new PopupCtrl());
        var gone = rig.Popup("Gone", new PopupCtrl());
        shown.Show();
        gone.Show();
        rig.Host.Frames(3);
        // Deactivating the popup while its button is still waiting cancels the registration, so
        // the manager added later sees only the other one.
        gone.GameObject.SetActive(false);

        var mgr = rig.AddManager();
        rig.Host.Frames(2);
        Assert.Equal([shown.closeBtn!.GameObject], mgr._closeBtns);
    }

    [Fact]
    public void A_close_button_never_registers_with_a_manager_left_over_from_another_world()
    {
        var stale = new World();
        var staleMgr = stale.Create("PopupMgr"); // its instance lingers while the new world starts
        staleMgr.AddComponent(new PopupMgr());
        // The stale manager must be destroyed even when an assertion fails, or its static instance
        // would reach into later tests.
        try
        {
            using var rig = new PopupRig(withManager: false);
            var popup = rig.Popup("Shown", new PopupCtrl());
            popup.Show();
            rig.Host.Frames(3);
            // Passes when there is no instance at all as well as when it belongs to the other
            // world; what matters is that the button found no manager of its own.
            Assert.NotEqual(rig.World, PopupMgr.instance?.World);

            var mgr = rig.AddManager();
            rig.Host.Frames(2);
            Assert.Equal([popup.closeBtn!.GameObject], mgr._closeBtns);
        }
        finally { stale.DestroyImmediate(staleMgr); }
    }

    [Fact]
    public void During_the_tutorial_the_back_key_asks_to_leave_even_over_other_popups()
    {
        using var rig = new PopupRig();
        var data = new DataMgr { settings = new MemorySettings(), log = new RecordingLog() };
        data.LoadTableText(ChartNames.Text, "key,kr,en,cn\nPopup_GameExit,나갈까요?,Leave the game?,离开游戏?\n");
        // The question's text comes from this static instance, so it must be set before the back
        // key is pressed, and it goes back to null at the end.
        DataMgr.SetInstance(data);
        try
        {
            var other = rig.Popup("Other", new PopupCtrl());
            var ask = MessageBoxes.Ask(rig); // drawn over the other popup
            var host = new FakePopupHost { isTutorial = true, askPopupCtrl = ask };
            // With isTutorial set, the back key goes to the host's question before the list of
            // close buttons is considered. That is why the other popup, whose button is
            // registered, stays open.
            rig.World.Services.Set<IPopupHost>(host);
            other.Show();
            rig.Host.Frames(40);

            rig.Host.BackKey().Frames(40);
            Assert.True(ask.GameObject.ActiveSelf);
            Assert.Equal(Common.GetLocalText("Popup_GameExit"), ask.text!.Value);
            Assert.False(other.isHide);

            rig.Host.BackKey().Frames(5); // the question stays: the back key only asks
            Assert.True(ask.GameObject.ActiveSelf);
            Assert.False(ask.isHide);

            rig.Tap(ask.closeBtn!); // no: only the question closes
            rig.Host.Frames(40);
            Assert.False(ask.GameObject.ActiveSelf);
            Assert.True(other.GameObject.ActiveSelf);
            Assert.Equal(0, rig.T.Fakes.App.QuitRequests);

            // Refusing once does not use the question up: the next press asks again, and only a
            // yes reaches the quit request.
            rig.Host.BackKey().Frames(40);
            rig.Tap(ask.okBtn!); // yes: quit
            Assert.Equal(1, rig.T.Fakes.App.QuitRequests);
            Assert.True(ask.GameObject.ActiveSelf); // the exit question does not hide on yes
        }
        finally { DataMgr.SetInstance(null); }
    }

    [Fact]
    public void Inactivating_the_common_popups_hides_every_child_of_the_common_canvas()
    {
        using var rig = new PopupRig();
        var a = rig.Popup("A", new PopupCtrl());
        var b = rig.Popup("B", new PopupCtrl());
        a.Show();
        b.Show();
        // No frame runs between this call and the checks, so the popups are switched off directly
        // and not through a hide, whose shortest form still takes one frame.
        rig.Manager!.InActiveCommonPopup();
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
    }
}
