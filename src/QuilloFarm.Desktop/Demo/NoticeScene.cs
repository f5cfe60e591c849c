/*
 * Polls the game each frame until the wanted screen can be shown, stages it once and then does
 * nothing. Step has three routes: splash cards are set directly, the intro shot skips the cards
 * and waits for the prompt, and the others let IntroPass bring the game past the intro before
 * opening their popup. Each early return simply means trying again next frame, and Staged ends the
 * polling.
 */
using QuilloFarm.Desktop.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop.Demo;

/// <summary>
/// Stages one start-up screen for a picture: a splash card (splash1 to splash3), the intro at its prompt (intro), or
/// one of the notices over the farm, with made-up winners and prize link (event, private, public, store, privacy).
/// </summary>
internal sealed class NoticeScene(DesktopLog log, string shot)
{
    private bool _isStaged;

    /// <summary>Called once per drawn frame.</summary>
    public void Step()
    {
        // The patterns both wait for the game's setup and bind the non-null intro and splash used
        // below.
        if (_isStaged || GameMgr.instance is not { isInit: true } gm || gm.introCtrl is not { splashCtrl: { } splash } intro) return;
        if (shot.StartsWith("splash", StringComparison.Ordinal))
        {
            if (splash.marketingGroup is not { ActiveInHierarchy: true }) return;
            // The last character picks the card, counted from zero: "splash3" gives '3' - '1' = 2.
            splash.SetCurrentContent(shot[^1] - '1', true);
            Staged();
            return;
        }
        if (shot == "intro" && intro.isPrompt)
        {
            Staged();
            return;
        }
        // For the intro shot this steps past the cards while the intro is open; for the others it
        // returns until IntroPass reports the intro behind. That same call closes the day's
        // notices, so the staged one has to be opened after it.
        if (shot == "intro" ? intro.GameObject.ActiveSelf && IntroPassSplashOnly(intro) : !IntroPass.Step(gm)) return;
        if (shot == "intro") return;
        if (gm.onboardingPopup is { } onboarding && onboarding.GameObject.ActiveSelf) onboarding.Hide();
        if (gm.avatarPopupCtrl is { } avatar && avatar.GameObject.ActiveSelf) avatar.Hide();
        // A popup may still be active after Hide, so the shot waits until both are gone and the
        // level is known.
        if (gm.currentLevelInfo == null || gm.onboardingPopup?.GameObject.ActiveSelf == true || gm.avatarPopupCtrl?.GameObject.ActiveSelf == true) return;
        var data = DataMgr.instance;
        switch (shot)
        {
            case "event":
                gm.eventPopupCtrl?.Show(Week(1), data.GetLocalText("Notice_Start_1"), "isDontShowEventPopup_Start_1");
                break;
            case "private":
                // The link is parsed from a chart row built in memory, so the popup gets a
                // complete record without asking the server.
                var link = new PrizeLinkInfo(new ChartRow("KFF_Table_PrizeLink", 1, new Dictionary<string, string>
                {
                    ["No"] = "1", ["UserKey"] = "shot", ["URL"] = "about:blank",
                }));
                gm.privatePopupCtrl?.Show(Week(1), data.GetLocalText("Notice_Private_1"), link);
                break;
            case "public":
                var list = BackendMgr.instance.RankInfoList(0);
                list.Clear();
                string[] names = ["Mina", "Jun", "Lily", "Haru", "Sora", "Theo", "Yuna", "Max", "Ivy", "Leo"];
                // Ranks run from 1 to 10 and the scores fall evenly from 98000 to 39500, which
                // keeps the list in ranking order.
                for (var i = 0; i < names.Length; i++) list.Add(new RankingInfo("shot" + i, 1, names[i], i + 1, 98000 - i * 6500, "20"));
                gm.publicPopupCtrl?.Show(0, data.GetLocalText("Notice_Public_1"));
                break;
            case "store":
                gm.storePopupCtrl?.Show("KR");
                break;
            case "privacy":
                gm.privacyPopupCtrl?.Show(true);
                break;
        }
        Staged();
    }

    // The intro shot goes past the cards only, and waits for the prompt.
    private static bool IntroPassSplashOnly(Game.UI.IntroCtrl intro)
    {
        if (intro.splashCtrl is { marketingGroup.ActiveInHierarchy: true, startBtn: { } start } splash)
        {
            splash.SetCurrentContent(splash._marketingContentRt.Length - 1, true);
            start.OnClick.Invoke();
        }
        return true;
    }

    private static string Week(int week) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, DataMgr.instance.GetLocalText("Popup_Notice_Week"), week);

    private void Staged()
    {
        // Without this flag the next frame would run IntroPass again, and it would hide the event,
        // private, public or store notice just opened.
        _isStaged = true;
        log.Log($"Notice shot '{shot}' staged");
    }
}
