using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>A winner's prize notice with the button to the member's claim page. Closing it lets the game start.</summary>
public sealed class PrivatePopupCtrl : EventPopupCtrl
{
    public Button? recvBtn;
    public Text? recvText;
    public Text? alertText;

    public void Show(string title, string str, PrizeLinkInfo linkInfo)
    {
        Show();
        if (titleText != null) titleText.Value = title;
        if (text != null) text.Value = str;
        ResetCheckBox();
        saveKey = "isDontShowPrivatePopup";
        var data = DataMgr.instance;
        if (recvText != null) recvText.Value = data.GetLocalText("Popup_Event_Private_Btn");
        if (alertText != null) alertText.Value = data.GetLocalText("Popup_prize_7");
        if (recvBtn == null) return;
        recvBtn.OnClick.RemoveAllListeners();
        // The link is the member's own claim page: it goes to the browser and nowhere else (never to the log).
        var url = linkInfo.URL;
        recvBtn.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            World.Platform.App.OpenUrl(url);
        });
    }

    // The start was held back for this notice; no queued popup waits on it.
    protected override void OnDisable()
    {
        // A world being torn down deactivates the popup too: only a closing goes on with the start.
        if (isHide && GameMgr.instance is { } gm && gm.World == World) gm.StartGame();
    }
}
