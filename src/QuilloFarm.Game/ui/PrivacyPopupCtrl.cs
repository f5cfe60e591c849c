using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The consent to the use of the member's data for prizes. A first answer must be given before the popup can close;
/// the answer goes to the player record when it closes, and agreeing again keeps the date of the first agreement.
/// </summary>
public sealed class PrivacyPopupCtrl : PopupCtrl
{
    public Text? titleText;
    public Text? contentText;
    public Button? agreeBtn;
    public Button? disagreeBtn;
    public Text? agreeText;
    public Text? disagreeText;
    public Text? warnText;
    public GameObject? agreeLight;
    public GameObject? disagreeLight;
    public Button? extraCloseBtn;

    /// <summary>-1 not answered, 0 disagree, 1 agree.</summary>
    public int isAgree = -1;

    public DateTime? agreeDate;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() =>
        {
            if (isAgree != -1) closeBtn?.OnClick.Invoke();
        });
        agreeBtn?.OnClick.AddListener(() =>
        {
            if (isAgree == 1) return;
            Common.PlayConfirmSFX();
            SetAgree(1);
            agreeDate = TimeMgr.instance.NowTime;
        });
        disagreeBtn?.OnClick.AddListener(() =>
        {
            if (isAgree == 0) return;
            Common.PlayConfirmSFX();
            SetAgree(0);
            GameMgr.instance.confirmPopupCtrl?.Show(DataMgr.instance.GetLocalText("Popup_WarnDisagreement"), null, false);
            agreeDate = null;
        });
    }

    /// <param name="isExtraCloseBtnOn">True from the settings; the login flow's first asking has no way around an answer.</param>
    public void Show(bool isExtraCloseBtnOn)
    {
        Show();
        if (extraCloseBtn != null) extraCloseBtn.Interactable = isExtraCloseBtnOn;
    }

    public override void Refresh()
    {
        base.Refresh();
        agreeDate = null;
        SetAgree(GameMgr.instance.user.PrivacyAgree);
        var data = DataMgr.instance;
        if (titleText != null) titleText.Value = data.GetLocalText("Popup_Privacy_Title");
        if (contentText != null) contentText.Value = data.GetLocalText("Popup_Privacy_Contents");
        if (agreeText != null) agreeText.Value = data.GetLocalText("Popup_Privacy_Agree");
        if (disagreeText != null) disagreeText.Value = data.GetLocalText("Popup_Privacy_Disagree");
        if (warnText != null) warnText.Value = data.GetLocalText("Popup_Privacy_Warining");
    }

    public void SetAgree(int val)
    {
        isAgree = val;
        agreeLight?.SetActive(val == 1);
        disagreeLight?.SetActive(val == 0);
        if (closeBtn != null) closeBtn.Interactable = isAgree != -1;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Only a closing hands the answer over; a world being torn down deactivates the popup too.
        if (!isHide || GameMgr.instance is not { } gm || gm.World != World) return;
        var user = gm.user;
        if (isAgree == 1 && agreeDate != null) user.PrivacyAgreeDate = agreeDate;
        if (isAgree == 0)
        {
            gm.confirmPopupCtrl?.Show(DataMgr.instance.GetLocalText("Popup_NoticeDisagreement"), null, false);
            user.PrivacyAgreeDate = null;
        }
        user.PrivacyAgree = isAgree;
    }
}
