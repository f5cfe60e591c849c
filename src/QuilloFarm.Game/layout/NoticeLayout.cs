/*
 * Builds the four notice windows and the privacy window and stores their controllers on the game
 * manager. Notice makes the parts the four have in common and returns the concrete controller
 * type, so Build can add what each one needs: a prize button, ranking rows or store pictures.
 * Privacy is assembled separately, with Choice making its two answer rows. The windows are
 * returned inactive, with parts such as ticks, rows and lights hidden as well, so showing a notice
 * means filling and activating them.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The operator's notices (event, prize, weekly top ten, store) and the privacy consent. Their texts are set when
/// they are shown; until then the labels are empty.
/// </summary>
internal static class NoticeLayout
{
    private static readonly Vector2 Size = new(940, 1300);

    public static void Build(World world, WorldArt art, Transform root, GameMgr gm)
    {
        gm.eventPopupCtrl = Notice<EventPopupCtrl>(world, art, root, "EventPopup", textY: 60, textHeight: 760);

        // The text band is placed to leave room for the button: 420 high around y 220 covers 430
        // down to 10, and the button begins at -20.
        var prize = Notice<PrivatePopupCtrl>(world, art, root, "PrivatePopup", textY: 220, textHeight: 420);
        var prizeFrame = prize.Transform.Find("Frame")!;
        prize.recvBtn = UiBuild.Button(world, "RecvBtn", prizeFrame, new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(480, 140),
            art.Find("btn_ok") ?? WorldArt.Box(480, 140, UiBuild.Leaf, 56, 8));
        prize.recvText = UiBuild.Label(world, "Text", prize.recvBtn.Transform, Vector2.Zero, new Vector2(450, 110), "", 52, UiBuild.Paper);
        prize.alertText = UiBuild.Label(world, "AlertText", prizeFrame, new Vector2(0, -300), new Vector2(800, 200), "", 32, UiBuild.Wood, bold: false);
        gm.privatePopupCtrl = prize;

        // The short text ends at y 295 and the list starts at 260, so the two do not overlap.
        var top = Notice<PublicPopupCtrl>(world, art, root, "PublicPopup", textY: 380, textHeight: 170);
        var list = UiBuild.Rect(world, "List", top.Transform.Find("Frame")!, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(820, 760));
        UiBuild.Image(list, WorldArt.Box(820, 760, UiBuild.Cream, 36, 4), Color.White, raycast: false);
        // Rows are 70 high and repeat every 74 units, leaving a gap of 4. Index 0 lies at -42 and
        // index 9 at -708, inside the list's height of 760; more rows would need a taller list or
        // a smaller step.
        top._rows = Enumerable.Range(0, PublicPopupCtrl.RowCount).Select(i =>
        {
            var row = UiBuild.Rect(world, $"Row{i + 1}", list.Transform, new Vector2(0.5f, 1), new Vector2(0, -42 - i * 74), new Vector2(780, 70));
            var rank = UiBuild.Label(world, "Rank", row.Transform, new Vector2(-330, 0), new Vector2(100, 64), "", 38, UiBuild.Wood);
            var name = UiBuild.Label(world, "Nickname", row.Transform, new Vector2(-40, 0), new Vector2(440, 64), "", 36, UiBuild.Ink, TextAnchor.MiddleLeft, bold: false);
            var coin = UiBuild.Label(world, "Coin", row.Transform, new Vector2(280, 0), new Vector2(200, 64), "", 36, UiBuild.Ink, TextAnchor.MiddleRight);
            // Hidden until it has an entry to show, so a short ranking need not leave blank rows
            // visible.
            row.SetActive(false);
            return new PublicPopupCtrl.PublicRow { root = row, rankText = rank, nicknameText = name, coinText = coin };
        }).ToArray();
        gm.publicPopupCtrl = top;

        // From top to bottom: msg_1, the picture (380 to -100), msg_2 (-140 to -200), then the
        // common text from -190 down.
        var store = Notice<StorePopupCtrl>(world, art, root, "StorePopup", textY: -250, textHeight: 120);
        var storeFrame = store.Transform.Find("Frame")!;
        store.msg_1 = UiBuild.Label(world, "Msg1", storeFrame, new Vector2(0, 440), new Vector2(820, 90), "", 40, UiBuild.Ink, bold: false);
        store.msg_2 = UiBuild.Label(world, "Msg2", storeFrame, new Vector2(0, -170), new Vector2(820, 60), "", 36, UiBuild.Wood);
        // Several keys can map to the same code. Without Distinct a repeated code would build a
        // second picture and overwrite the first in _storeImg, leaving that one unreachable
        // through it.
        foreach (var code in GameMgr.StoreCodes.Values.Distinct())
        {
            // The pictures share one position, so show one at a time. The code is lowercased for
            // the art name alone; _storeImg keeps it as it stands, and lookups must use that form.
            var picture = UiBuild.Rect(world, "Store_" + code, storeFrame, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(760, 480));
            UiBuild.Image(picture, art.Find("store_" + code.ToLowerInvariant()) ?? WorldArt.Box(760, 480, UiBuild.Sky, 40, 6), Color.White, raycast: false);
            picture.SetActive(false);
            store._storeImg[code] = picture;
        }
        gm.storePopupCtrl = store;

        gm.privacyPopupCtrl = Privacy(world, art, root);
    }

    // A notice window: the title, the text and, at the bottom, the box against showing it again.
    private static T Notice<T>(World world, WorldArt art, Transform root, string name, float textY, float textHeight) where T : EventPopupCtrl, new()
    {
        // The constraint on T gives access to the fields shared through EventPopupCtrl, while
        // new() lets the concrete controller be made here.
        var (popup, frame, close) = PopupLayout.Window(world, art, root, name, Size);
        var ctrl = popup.AddComponent(new T { closeBtn = close, appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown });
        // For the 940 × 1300 window this puts the title at y 540 and makes it 680 wide, which
        // keeps 130 units free on either side.
        ctrl.titleText = UiBuild.Label(world, "Title", frame.Transform, new Vector2(0, Size.Y / 2 - 110), new Vector2(Size.X - 260, 90), "", 56, UiBuild.Ink);
        ctrl.text = UiBuild.Label(world, "Text", frame.Transform, new Vector2(0, textY), new Vector2(820, textHeight), "", 42, UiBuild.Ink, bold: false);
        ctrl.dontShowBtn = UiBuild.Button(world, "DontShowBtn", frame.Transform, new Vector2(0.5f, 0), new Vector2(-220, 90), new Vector2(70, 70),
            WorldArt.Box(70, 70, UiBuild.Paper, 12, 5));
        // The tick sits inside the box and lets presses through, so clicking on it still reaches
        // the button. Hidden means not ticked.
        var tick = UiBuild.Rect(world, "Check", ctrl.dontShowBtn.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
        UiBuild.Image(tick, art.Find("icon_check") ?? WorldArt.Box(46, 46, UiBuild.Leaf, 10, 0), Color.White, raycast: false);
        tick.SetActive(false);
        ctrl.checkImg = tick;
        // The button is placed from the frame's bottom edge but this label from its centre, so
        // -650 + 90 = -560 brings the caption to the same height as the box.
        ctrl.dontShowText = UiBuild.Label(world, "DontShowText", frame.Transform, new Vector2(60, -Size.Y / 2 + 90), new Vector2(480, 70), "", 38,
            UiBuild.Ink, TextAnchor.MiddleLeft, bold: false);
        popup.SetActive(false);
        return ctrl;
    }

    private static PrivacyPopupCtrl Privacy(World world, WorldArt art, Transform root)
    {
        var (popup, frame, extraClose) = PopupLayout.Window(world, art, root, "PrivacyPopup", Size);
        var f = frame.Transform;
        var ok = UiBuild.Button(world, "OkBtn", f, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(360, 130),
            art.Find("btn_ok") ?? WorldArt.Box(360, 130, UiBuild.Leaf, 50, 8));
        UiBuild.LocalLabel(world, "Caption", ok.Transform, Vector2.Zero, new Vector2(340, 110), "UI_OK", 52, UiBuild.Paper);
        // The OK button takes the role of closeBtn here, and the window's own close button becomes
        // extraCloseBtn; in the notices the window's button is closeBtn itself.
        var ctrl = popup.AddComponent(new PrivacyPopupCtrl
        {
            closeBtn = ok, extraCloseBtn = extraClose, appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown,
        });
        ctrl.titleText = UiBuild.Label(world, "Title", f, new Vector2(0, Size.Y / 2 - 110), new Vector2(Size.X - 260, 90), "", 52, UiBuild.Ink);
        // The box ends at y -80. The answer rows follow at -150 and -260, each 96 high with 14
        // between them, and the warning starts at -320. Moving one means checking its neighbours.
        var box = UiBuild.Rect(world, "ContentBox", f, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(820, 560));
        UiBuild.Image(box, WorldArt.Box(820, 560, UiBuild.Cream, 36, 4), Color.White, raycast: false);
        ctrl.contentText = UiBuild.Label(world, "Contents", box.Transform, Vector2.Zero, new Vector2(760, 520), "", 36, UiBuild.Ink, TextAnchor.UpperLeft, bold: false);
        (ctrl.agreeBtn, ctrl.agreeText, ctrl.agreeLight) = Choice(world, f, "AgreeBtn", -150);
        (ctrl.disagreeBtn, ctrl.disagreeText, ctrl.disagreeLight) = Choice(world, f, "DisagreeBtn", -260);
        ctrl.warnText = UiBuild.Label(world, "WarnText", f, new Vector2(0, -380), new Vector2(820, 120), "", 32, UiBuild.Wood, bold: false);
        popup.SetActive(false);
        return ctrl;
    }

    // A choice: a round mark that lights when chosen, and its caption; the whole row is the button.
    private static (Button, Text, GameObject) Choice(World world, Transform frame, string name, float y)
    {
        // Returns the button, caption and light for the caller to assign. The mark and light let
        // presses through, so they do not block the row.
        var btn = UiBuild.Button(world, name, frame, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 96), WorldArt.Box(760, 96, UiBuild.Paper, 40, 4));
        var mark = UiBuild.Rect(world, "Mark", btn.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        UiBuild.Image(mark, WorldArt.Disc(60, UiBuild.Cream, 5), Color.White, raycast: false);
        var light = UiBuild.Rect(world, "Light", mark.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        UiBuild.Image(light, WorldArt.Disc(36, UiBuild.Leaf, 0), Color.White, raycast: false);
        // Both answers begin unlit, so neither looks chosen when the window is built.
        light.SetActive(false);
        var caption = UiBuild.Label(world, "Text", btn.Transform, new Vector2(50, 0), new Vector2(600, 80), "", 40, UiBuild.Ink, TextAnchor.MiddleLeft);
        return (btn, caption, light);
    }
}
