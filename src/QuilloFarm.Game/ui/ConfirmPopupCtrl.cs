/*
 * Shows a caller's message and runs its callback when the close button, or the extra button that
 * forwards to it, is pressed.
 */
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.UI;

/// <summary>A message with one button. Shown with <c>isNoHide</c>, its button only calls back and never closes it.</summary>
public sealed class ConfirmPopupCtrl : PopupCtrl
{
    public Text? text;
    public Button? extraCloseBtn;
    public bool isNoSound;
    public Action? cb;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        // Reads the field at press time, so a later Show only has to replace the callback.
        closeBtn?.OnClick.AddListener(() => cb?.Invoke());
    }

    public void Show(string str, Action? cb, bool isNoHide)
    {
        this.cb = cb;
        if (text != null) text.Value = str;
        Show();
        if (isNoHide && closeBtn != null)
        {
            // Clears the listeners Init added as well, so a press does nothing but call back.
            closeBtn.OnClick.RemoveAllListeners();
            closeBtn.OnClick.AddListener(() => this.cb?.Invoke());
        }
    }

    public override void Refresh()
    {
        if (!isNoSound) base.Refresh();
    }
}
