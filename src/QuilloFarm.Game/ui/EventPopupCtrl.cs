using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// A notice: a title, a text, a box against showing it again and a close button. Closing stores the box's state
/// under <see cref="saveKey"/> (1 ticked, 0 not), which the game manager reads before showing the notice again.
/// </summary>
public class EventPopupCtrl : PopupCtrl
{
    public Text? titleText;
    public Text? text;
    public Text? dontShowText;
    public Button? dontShowBtn;
    public GameObject? checkImg;
    public string saveKey = "isDontShowEventPopup";
    public bool isDontShow;

    public override void Init()
    {
        base.Init();
        dontShowBtn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            isDontShow = !isDontShow;
            checkImg?.SetActive(isDontShow);
        });
        closeBtn?.OnClick.AddListener(() =>
        {
            var settings = World.Platform.Settings;
            settings.SetInt(saveKey, isDontShow ? 1 : 0);
            settings.Save();
        });
    }

    public virtual void Show(string title, string str)
    {
        Show();
        if (titleText != null) titleText.Value = title;
        if (text != null) text.Value = str;
        ResetCheckBox();
        saveKey = "isDontShowEventPopup";
    }

    public void Show(string title, string str, string saveKey)
    {
        Show(title, str);
        this.saveKey = saveKey;
    }

    /// <summary>The box against showing again: captioned, unticked.</summary>
    protected void ResetCheckBox()
    {
        if (dontShowText != null) dontShowText.Value = DataMgr.instance.GetLocalText("Popup_Checkbox");
        isDontShow = false;
        checkImg?.SetActive(false);
    }
}
