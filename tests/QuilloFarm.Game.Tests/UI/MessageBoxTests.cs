/*
 * Checks the one-button confirm box and the yes/no ask box on a small popup rig, without the whole
 * game. Callbacks write into a log and the rig records played sounds, so the tests compare exact
 * sequences and not just outcomes. Boxes come from MessageBoxes; a test shows one, runs 40 frames
 * so that it finishes opening, and only then presses. After a press, further frames let it close
 * before its active state is read.
 */
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

public class MessageBoxTests
{
    [Fact]
    public void Confirm_box_button_hides_first_then_calls_back_and_the_extra_button_presses_it()
    {
        using var rig = new PopupRig();
        var box = MessageBoxes.Confirm(rig, withExtra: true);
        var log = new List<string>();
        box.hideCB = () => log.Add("hide");

        box.Show("Not enough water", () => log.Add("cb"), false);
        Assert.Equal("Not enough water", box.text!.Value);
        rig.Host.Frames(40);
        rig.Tap(box.closeBtn!);
        // The order matters: hideCB runs before the callback given to Show, and both within the
        // tap, before the closing animation is over.
        Assert.Equal(["hide", "cb"], log);
        rig.Host.Frames(40);
        Assert.False(box.GameObject.ActiveSelf);

        log.Clear();
        // Showing the same box again replaces the callback. A leftover one would put "cb" into the
        // log.
        box.Show("Again", () => log.Add("cb2"), false);
        rig.Host.Frames(40);
        rig.Tap(box.extraCloseBtn!);
        Assert.Equal(["hide", "cb2"], log);
    }

    [Fact]
    public void A_no_hide_confirm_box_never_closes_and_calls_back_at_every_press()
    {
        using var rig = new PopupRig();
        var box = MessageBoxes.Confirm(rig);
        var calls = 0;
        box.Show("Server error", () => calls++, true);
        rig.Host.Frames(40);

        rig.Tap(box.closeBtn!);
        rig.Host.Frames(40);
        rig.Tap(box.closeBtn!);
        rig.Host.BackKey().Frames(40);

        // Two taps and one back key press: the back key acts as the button here.
        Assert.Equal(3, calls);
        Assert.True(box.GameObject.ActiveSelf);
        Assert.False(box.isHide);
        Assert.DoesNotContain("Pop_Up_Close", rig.Played);
    }

    [Fact]
    public void A_quiet_confirm_box_plays_no_opening_sound()
    {
        using var rig = new PopupRig();
        var box = MessageBoxes.Confirm(rig);
        // Has to be set before Show, where the opening sound would play. The closing sound is not
        // affected.
        box.isNoSound = true;
        box.Show("Saved", null, false);
        rig.Host.Frames(40);
        rig.Tap(box.closeBtn!);
        Assert.Equal(["Pop_Up_Close"], rig.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ask_box_yes_plays_its_sound_hides_when_asked_and_calls_back(bool isNeedYesHide)
    {
        using var rig = new PopupRig();
        var box = MessageBoxes.Ask(rig);
        var log = new List<string>();
        box.Show("Dig here?", () => log.Add("yes"), () => log.Add("no"), isNeedYesHide, false);
        rig.Host.Frames(40);

        rig.Tap(box.okBtn!);
        Assert.Equal(["yes"], log);
        Assert.Equal(isNeedYesHide, box.isHide);
        // The yes sound comes before the closing sound, the reverse of the order for no. Without
        // hiding, the closing sound is missing.
        Assert.Equal(isNeedYesHide ? ["Pop_Up", "Positive_Action", "Pop_Up_Close"] : ["Pop_Up", "Positive_Action"], rig.Played);
    }

    [Fact]
    public void Ask_box_no_hides_then_plays_its_sound_and_calls_back_and_a_locked_question_ignores_back_key_and_extra_button()
    {
        using var rig = new PopupRig();
        var box = MessageBoxes.Ask(rig, withExtra: true);
        var log = new List<string>();

        // The last argument locks the question: the back key and the extra button are shut off,
        // and the box's own buttons still answer.
        box.Show("Use this save?", () => log.Add("yes"), () => log.Add("no"), true, true);
        rig.Host.Frames(40);
        Assert.Contains(box.GameObject, rig.Manager!._backKeyLocker);
        Assert.False(box.extraCloseBtn!.Interactable);
        rig.Host.BackKey().Frames(5);
        rig.Tap(box.extraCloseBtn);
        Assert.Empty(log);
        Assert.False(box.isHide);

        rig.Tap(box.closeBtn!);
        Assert.Equal(["no"], log);
        Assert.Equal(["Pop_Up", "Pop_Up_Close", "Negative_Action"], rig.Played);
        rig.Host.Frames(40);
        Assert.False(box.GameObject.ActiveSelf);
        // The lock entry must go when the box closes, or it would go on holding the back key for
        // whatever opens next.
        Assert.Empty(rig.Manager._backKeyLocker);

        box.Show("Sure?", null, () => log.Add("no2"), true, false);
        rig.Host.Frames(40);
        Assert.True(box.extraCloseBtn.Interactable);
        Assert.Empty(rig.Manager._backKeyLocker);
        rig.Host.BackKey();
        // On an unlocked box the back key answers no. The log was not cleared, so the first answer
        // is still in front.
        Assert.Equal(["no", "no2"], log);
    }
}
