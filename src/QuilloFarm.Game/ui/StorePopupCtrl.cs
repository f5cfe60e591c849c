using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>The brand's store in the player's country: its name, its address and its picture.</summary>
public sealed class StorePopupCtrl : EventPopupCtrl
{
    public Text? msg_1;
    public Text? msg_2;

    /// <summary>One picture per store, by store code.</summary>
    public readonly Dictionary<string, GameObject> _storeImg = new();

    public void Show(string str)
    {
        Show();
        var data = DataMgr.instance;
        if (titleText != null) titleText.Value = data.GetLocalText("Popup_Store_Title_" + str);
        if (text != null) text.Value = data.GetLocalText("Popup_Store_Address_" + str);
        ResetCheckBox();
        saveKey = "isDontShowStorePopup";
        if (msg_1 != null) msg_1.Value = data.GetLocalText("Popup_Store_MSG1");
        if (msg_2 != null) msg_2.Value = data.GetLocalText("Popup_Store_MSG2");
        foreach (var (code, image) in _storeImg) image.SetActive(code == str);
    }
}
