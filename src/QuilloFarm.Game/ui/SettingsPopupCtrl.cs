/*
 * Connects the settings popup's controls to the sound manager, the user data, the language and the
 * login. Init wires the buttons and sliders, and Refresh brings them in line with the current
 * values. Volume changes act at once but are stored only by SaveVolume on closing; a language
 * choice stays in selectedLan until it is confirmed. Logout sends the last scores, waits in
 * SignOutWhenWritten, then clears the stored login and resets the game scene.
 */
using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The settings: music and effect volumes, notifications, the language, the web account's sign-in and sign-out,
/// and the privacy, terms and social-media pages.
/// </summary>
public sealed class SettingsPopupCtrl : PopupCtrl
{
    /// <summary>How long the sign-out waits for the last save and submission to be answered.</summary>
    public const float LogoutWaitSeconds = 15f;

    public GameObject? settingsGroup;
    public GameObject? languageGroup;
    public Slider? bgmSlider;
    public Slider? sfxSlider;
    public PointerEventTrigger? sfxEt;
    public Button? pushBtn;
    public RectTransform? pushBtnHandleRt;
    public Button? languageBtn;
    public Button? loginBtn;
    public Text? loginText;
    public Button? privacyBtn;
    public Text? displayText;
    public Button? policyBtn;
    public Button? designerBtn;
    public Button? krBtn;
    public Button? enBtn;
    public Button? chBtn;
    public Button? lanOkBtn;
    public Button? lanNoBtn;
    public Button? lanNoExtraBtn;
    public Button? extraCloseBtn;
    /// <summary>Shown in test mode only: closes the settings and opens the test panel.</summary>
    public Button? testBtn;

    /// <summary>
    /// Pages the policy and designer buttons open instead of the backend configuration's (its brand-site pages);
    /// empty keeps those.
    /// </summary>
    public string termsUrl = "";
    public string privacyUrl = "";
    public string designerUrl = "";

    /// <summary>
    /// The highlighted language, which becomes the game's language only on lanOkBtn.
    /// </summary>
    public string selectedLan = "kr";
    /// <summary>
    /// Blocks a second sign-out while the first one waits for its answers.
    /// </summary>
    public bool isLoggingOut;
    /// <summary>
    /// Tells a drag of the effect slider from a tap; only a drag may change the volume.
    /// </summary>
    private bool _isSfxDragged;

    private static DataMgr Data => DataMgr.instance;

    /// <summary>
    /// Adds listeners without removing earlier ones, so a second run would make each press act
    /// twice.
    /// </summary>
    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        bgmSlider?.OnValueChanged.AddListener(v =>
        {
            if (SoundMgr.instance is not { } sound) return;
            sound.bgmVol = v;
            // The playing track gets the adjusted volume, while bgmVol keeps the plain slider
            // value that Refresh puts back on the slider.
            if (sound.currentBgm != null) sound.currentBgm.Volume = sound.BgmVolAdjust * v;
        });
        sfxSlider?.OnValueChanged.AddListener(v =>
        {
            if (_isSfxDragged && SoundMgr.instance is { } sound) sound.sfxVol = v;
        });
        if (sfxEt != null)
        {
            sfxEt.Add(PointerEventKind.BeginDrag, _ =>
            {
                _isSfxDragged = true;
                // The slider may have moved before the drag was recognised, and that change was
                // ignored above, so the value is taken over here.
                if (SoundMgr.instance is { } sound && sfxSlider != null) sound.sfxVol = sfxSlider.Value;
            });
            sfxEt.Add(PointerEventKind.PointerUp, _ =>
            {
                if (_isSfxDragged) Common.PlayConfirmSFX();
                // A tap moved the handle but must change nothing.
                else if (SoundMgr.instance is { } sound) sfxSlider?.SetValueWithoutNotify(sound.sfxVol);
                // Reset after either case, so that the next touch counts as a tap until it drags.
                _isSfxDragged = false;
            });
        }
        Confirmed(pushBtn, () =>
        {
            var user = BackendMgr.instance.user;
            if (user == null) return;
            user.IsPushOn = !user.IsPushOn;
            // Redraws from the value just flipped, so it must come after the change.
            SetPushBtn();
            PushMgr.instance?.SwitchPush();
        });
        Confirmed(languageBtn, () =>
        {
            settingsGroup?.SetActive(false);
            languageGroup?.SetActive(true);
            SetLanguageBtns();
        });
        Confirmed(loginBtn, () =>
        {
            if (BackendMgr.instance.loginType == LoginType.Guest) BackendMgr.instance.MabrelLogin();
            else Logout();
        });
        Confirmed(privacyBtn, () => GameMgr.instance.privacyPopupCtrl?.Show());
        // extraCloseBtn invokes closeBtn, so closing that way stores the volumes too.
        closeBtn?.OnClick.AddListener(SaveVolume);
        Confirmed(krBtn, () => Choose("kr"));
        Confirmed(enBtn, () => Choose("en"));
        Confirmed(chBtn, () => Choose("cn"));
        Confirmed(lanOkBtn, () =>
        {
            Data.Language = selectedLan;
            settingsGroup?.SetActive(true);
            languageGroup?.SetActive(false);
        });
        Confirmed(lanNoBtn, () =>
        {
            // Drops the unconfirmed choice.
            selectedLan = Data.Language;
            settingsGroup?.SetActive(true);
            languageGroup?.SetActive(false);
        });
        lanNoExtraBtn?.OnClick.AddListener(() =>
        {
            // Acts as the No button, but only while that button is visible, so nothing happens
            // when the language page is closed.
            if (lanNoBtn != null && lanNoBtn.GameObject.ActiveInHierarchy) lanNoBtn.OnClick.Invoke();
        });
        Confirmed(policyBtn, () => Open(Data.Language == "cn" ? Page(privacyUrl, c => c.PrivacyPage) : Page(termsUrl, c => c.TermsPage)));
        Confirmed(designerBtn, () => Open(Page(designerUrl, c => c.DesignerPage)));
        Confirmed(testBtn, () =>
        {
            // Checked again at the press, because Refresh decides the button's visibility only
            // when it runs.
            if (!Data.isTestMode) return;
            closeBtn?.OnClick.Invoke();
            GameMgr.instance.testPanelCtrl?.GameObject.SetActive(true);
        });
    }

    /// <summary>
    /// Takes the page set on the popup first, then the one from the backend configuration. With
    /// neither, the result is empty and Open does nothing.
    /// </summary>
    private static string Page(string chosen, Func<BackendConfig, string> configured) =>
        chosen.Length > 0 ? chosen : BackendMgr.instance.config is { } config ? configured(config) : "";

    /// <summary>
    /// Adds a press action that plays the confirm sound first; a missing button is skipped.
    /// </summary>
    private static void Confirmed(Button? button, Action act) => button?.OnClick.AddListener(() =>
    {
        Common.PlayConfirmSFX();
        act();
    });

    private void Open(string url)
    {
        if (url.Length > 0) World.Platform.Browser.Open(url);
    }

    private void Choose(string lan)
    {
        selectedLan = lan;
        SetLanguageBtns();
    }

    public override void Refresh()
    {
        base.Refresh();
        if (SoundMgr.instance is { } sound)
        {
            // Set without notifying, so that showing the stored volumes does not run the slider
            // listeners.
            bgmSlider?.SetValueWithoutNotify(sound.bgmVol);
            sfxSlider?.SetValueWithoutNotify(sound.sfxVol);
        }
        SetPushBtn();
        settingsGroup?.SetActive(true);
        languageGroup?.SetActive(false);
        // Each refresh returns to the main page and forgets a language choice that was not
        // confirmed.
        selectedLan = Data.Language;
        RefreshLogInOutBtn();
        testBtn?.GameObject.SetActive(Data.isTestMode);
    }

    public void SetPushBtn()
    {
        // With no user, the switch is drawn as on.
        var on = BackendMgr.instance.user?.IsPushOn ?? true;
        if (pushBtnHandleRt != null) pushBtnHandleRt.AnchoredPosition = new Vector2(on ? 26 : -26, 0);
        if (pushBtn?.GameObject.GetComponent<Image>() is { } image && Common.UiSprite(on ? "settings_toggle_on" : "settings_toggle_off") is { } sprite)
            image.Sprite = sprite;
    }

    public void SetLanguageBtns()
    {
        foreach (var (button, lan) in new[] { (krBtn, "kr"), (enBtn, "en"), (chBtn, "cn") })
        {
            // A button that is missing or has no image is passed over.
            if (button?.GameObject.GetComponent<Image>() is not { } image) continue;
            var selected = lan == selectedLan;
            if (Common.UiSprite(selected ? "settings_button_selected 1" : "settings_button1") is { } sprite) image.Sprite = sprite;
            image.Color = selected ? Color.White : new Color(0.75f, 0.75f, 0.75f, 1f);
        }
    }

    public void RefreshLogInOutBtn()
    {
        var type = BackendMgr.instance.loginType;
        if (loginText != null) loginText.Value = Common.GetLocalText(type == LoginType.Guest ? "Settings_LOGIN" : "Settings_LOGOUT");
        // The privacy popup can be opened only with a Custom login.
        if (privacyBtn != null) privacyBtn.Interactable = type == LoginType.Custom;
    }

    public void SaveVolume()
    {
        if (SoundMgr.instance is not { } sound) return;
        var settings = World.Platform.Settings;
        settings.SetFloat("bgmVol", sound.bgmVol);
        settings.SetFloat("sfxVol", sound.sfxVol);
        settings.Save();
    }

    /// <summary>
    /// Signs the web account out. The pending score save and the flagged scores are written while the account is
    /// still signed in, and the sign-out waits for their answers: after the restart the game is the device's guest,
    /// which could no longer write them.
    /// </summary>
    public void Logout()
    {
        // A further press during the wait would send the scores again and start a second sign-out.
        if (isLoggingOut) return;
        isLoggingOut = true;
        var b = BackendMgr.instance;
        b.StopWaitAndSaveScore();
        var p = new Param();
        for (var i = 0; i < 5; i++)
        {
            // Only flagged scores are added: flags 0 and 2 give Score_1 and Score_3. Each flag is
            // cleared as it is handled.
            if (b.isNeedSaveScore[i] && b.user != null) p.Add("Score_" + (i + 1), b.user.GetOInt("Score_" + (i + 1), 0));
            b.isNeedSaveScore[i] = false;
        }
        if (b.user != null) b.SaveFieldInfo(p, null);
        b.SubmitScore();
        // Started after the save and the submission, so that their requests are already counted as
        // pending when the wait begins.
        StartRoutine(SignOutWhenWritten(b));
    }

    private IEnumerator SignOutWhenWritten(BackendMgr b)
    {
        var waited = 0f;
        // Ends when nothing is pending, when there is no client, or after 15 seconds, so a lost
        // answer cannot hold up the sign-out for good.
        while (b.client is { Pending: > 0 } && waited < LogoutWaitSeconds)
        {
            yield return null;
            // Unscaled time keeps the limit running even if the game's time is paused.
            waited += World.Clock.UnscaledDeltaTime;
        }
        var settings = World.Platform.Settings;
        // The stored login is cleared before the scene is reset, so that the restart does not find
        // the old account.
        settings.SetString("UserKey", "");
        settings.SetString("Email", "");
        settings.SetString("MabrelLoginType", "");
        settings.Save();
        World.Platform.SecureStore.Remove("PW");
        b.InitVal();
        isLoggingOut = false;
        b.ResetGameScene();
    }
}
