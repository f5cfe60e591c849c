/*
 * Builds the confirm and ask boxes on a PopupRig for the message box tests. The rig supplies the
 * popup with its "Frame" child and close button, and the methods here add the text, the further
 * buttons and, for the ask box, the back key lock.
 */
using System.Numerics;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The two message boxes laid out as in the game: a text and one button, or a text with yes and no.</summary>
internal static class MessageBoxes
{
    public static ConfirmPopupCtrl Confirm(PopupRig rig, bool withExtra = false)
    {
        var box = rig.Popup("ConfirmPopup", new ConfirmPopupCtrl { appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown });
        var frame = box.Transform.Find("Frame")!;
        box.text = rig.MakeText(frame);
        if (withExtra) box.extraCloseBtn = rig.MakeButton("ExtraClose", new Vector2(-300, 200), frame);
        return box;
    }

    public static AskPopupCtrl Ask(PopupRig rig, bool withExtra = false)
    {
        var box = rig.Popup("AskPopup", new AskPopupCtrl { appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown });
        var frame = box.Transform.Find("Frame")!;
        box.text = rig.MakeText(frame);
        box.okBtn = rig.MakeButton("OkBtn", new Vector2(-200, -200), frame);
        // The rig has already made this button; it is moved under the frame to sit with the yes
        // button.
        box.closeBtn!.Transform.SetParent(frame);
        if (withExtra) box.extraCloseBtn = rig.MakeButton("ExtraClose", new Vector2(-300, 200), frame);
        // Added disabled, so that merely building the box does not lock the back key; only a
        // locked question should.
        box.backKeyLockCtrl = box.GameObject.AddComponent(new BackKeyLockCtrl { Enabled = false });
        return box;
    }
}
