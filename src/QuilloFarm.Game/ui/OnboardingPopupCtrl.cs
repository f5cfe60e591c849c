using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The first-start onboarding. However it is closed, its deactivation starts the game again, which now goes on to
/// the start popups and the game.
/// </summary>
public sealed class OnboardingPopupCtrl : PopupCtrl
{
    public Text? text_how, text_1, text_2, text_3, text_4, text_5, text_go;
    public Button? goBtn;
    public Button? linkBtn;

    public override void Init()
    {
        base.Init();
        goBtn?.OnClick.AddListener(Hide);
        linkBtn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            if (BackendMgr.hasInstance && BackendMgr.instance.config is { } config) World.Platform.App.OpenUrl(config.ItemPage);
        });
    }

    public override void Refresh()
    {
        base.Refresh();
        string[] keys = ["Popup_Onboarding_1", "Popup_Onboarding_2", "Popup_Onboarding_3", "Popup_Onboarding_4", "Popup_Onboarding_5", "Popup_Onboarding_6", "Popup_Onboarding_7"];
        Text?[] labels = [text_how, text_1, text_2, text_3, text_4, text_5, text_go];
        for (var i = 0; i < keys.Length; i++)
            if (labels[i] is { } label) label.Value = Common.GetLocalText(keys[i]);
    }

    // Replaces the waited-popup hook: the onboarding is never in the start-popup queue.
    // Only a popup that has appeared restarts anything: the layout switches it off while building, and a world
    // being torn down disables it without switching it off.
    protected override void OnDisable()
    {
        if (!isInit || GameObject.ActiveSelf || GameMgr.instance is not { } gm || gm.GameObject.IsDestroyed) return;
        gm.StartGame();
    }
}
