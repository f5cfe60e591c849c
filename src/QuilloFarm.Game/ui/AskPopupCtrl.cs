/*
 * Asks a question whose answers are kept as callbacks: the listeners added in Init read them at
 * click time, so each Show only has to replace them.
 */
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.UI;

/// <summary>A yes/no question. A locked question switches the back key off and can only be answered with its two buttons.</summary>
public sealed class AskPopupCtrl : PopupCtrl
{
    public Text? text;
    public Button? okBtn;
    public Button? extraCloseBtn;
    public BackKeyLockCtrl? backKeyLockCtrl;
    public Action? yesCb;
    public Action? noCb;
    public bool isNeedYesHide;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        okBtn?.OnClick.AddListener(() =>
        {
            PlaySfx("Positive_Action");
            // Hiding comes before the callback, so a yesCb that opens this popup again is not
            // undone by it.
            if (isNeedYesHide) Hide();
            yesCb?.Invoke();
        });
        closeBtn?.OnClick.AddListener(() =>
        {
            PlaySfx("Negative_Action");
            noCb?.Invoke();
        });
    }

    public void Show(string str, Action? yesCb, Action? noCb, bool isNeedYesHide, bool isBackKeyLock)
    {
        this.isNeedYesHide = isNeedYesHide;
        this.yesCb = yesCb;
        this.noCb = noCb;
        if (text != null) text.Value = str;
        Show();
        // A lock disables only this extra button; closeBtn stays usable as the "no" answer.
        if (extraCloseBtn != null) extraCloseBtn.Interactable = !isBackKeyLock;
        if (backKeyLockCtrl != null) backKeyLockCtrl.Enabled = isBackKeyLock;
    }
}
