using System.Collections;
using System.Globalization;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Core;

/// <summary>
/// Shows what a new level opens. A jump over several levels shows each level in turn: the close button steps to the
/// next level until the current one has been shown, and only then closes.
/// </summary>
public sealed class LevelUpPopupCtrl : PopupCtrl
{
    private const int LevelUpTutorialStep = 16;
    private const int AfterLevelUpTutorialStep = 20;

    public UnlockObjCtrl[] _unlockObj = [];
    public Animator? quilloAnim;
    public GameObject? quillo;
    public Text? text;
    public HorizontalLayoutGroup? lg;

    /// <summary>The level whose successor is being shown.</summary>
    public int lastLv;
    public Action? closeCb;
    private Routine? delayAndCloseBtnActive;

    /// <summary>The number of slots filled for the level shown.</summary>
    public int shownSlots { get; private set; }

    public override void Init()
    {
        base.Init();
        if (closeBtn == null) return;
        closeBtn.OnClick.RemoveAllListeners();
        closeBtn.OnClick.AddListener(Step);
    }

    public void Show(Action? cb, int lastLevel)
    {
        lastLv = lastLevel;
        if (!GameMgr.instance.isTutorial) closeCb = cb;
        Show();
    }

    public override void Refresh()
    {
        base.Refresh();
        Fill();
    }

    /// <summary>The close button: the next level gained, or closing once the current level has been shown.</summary>
    public void Step()
    {
        if (lastLv + 1 >= (GameMgr.instance.currentLevelInfo?.Level ?? 0))
        {
            Hide();
            return;
        }
        lastLv += 1;
        ScaleUp();
        Fill();
    }

    private void Fill()
    {
        SoundMgr.instance?.PlaySfx("Level_up", false, 0.5f);
        // The tutorial's level-up step steps aside while the popup speaks; it comes back when the popup closes.
        if (GameMgr.instance.tutorialCtrl is { currentStep: LevelUpTutorialStep } tutorial && tutorial.GameObject.ActiveInHierarchy)
            tutorial.GameObject.SetActive(false);
        foreach (var slot in _unlockObj) slot.GameObject.SetActive(false);
        var data = DataMgr.instance;
        var level = lastLv + 1;
        var record = data.GetLevelInfo(level);
        var previous = data.GetLevelInfo(lastLv);
        var ui = ResMgr.instance?.ui_sa;
        shownSlots = 0;

        void Add(Sprite? s, string name, float scale)
        {
            if (shownSlots >= _unlockObj.Length) return;
            _unlockObj[shownSlots++].Set(s, name, scale);
        }

        void AddNamed(string name, float scale) => Add(ui?.GetSprite(name), name, scale);

        var newFields = (record?.FlowerFarmUnlock ?? 0) - (previous?.FlowerFarmUnlock ?? 0);
        for (var i = 0; i < newFields; i++) AddNamed("levelup_fieldunlock", 1f);
        foreach (var f in data.GetFlowersOfLevel(level))
            Add(Common.GetSingleFlowerSprite(f.No), Common.FlowerPicture(f.No, "_single"), 1.5f);
        foreach (var f in data.GetFountainsOfLevel(level)) AddNamed(Invariant("fountain{0}", f.No), 1f);
        foreach (var t in data.GetTrucksOfLevel(level)) Add(Common.GetVehicleSprite(t.No), Invariant("truck{0}", t.No), 1f);
        foreach (var c in data.GetCitiesOfLevel(level)) AddNamed(Invariant("cityselect_city{0}", c.No), 0.8f);
        foreach (var p in data.GetThumbnailsOfLevel(level)) AddNamed("profile_image" + p.No.ToString("00", CultureInfo.InvariantCulture), 1f);

        if (lg != null) lg.Spacing = shownSlots < 6 ? 20 : -120;
        quilloAnim?.SetInteger("status", GameMgr.instance.user.Avatar + 1);
        quillo?.SetActive(shownSlots == 0);
        if (text != null) text.Value = record != null ? Common.GetLocalText(record.textKey) : "";

        StopRoutine(delayAndCloseBtnActive);
        if (closeBtn != null && GameObject.ActiveInHierarchy) delayAndCloseBtnActive = StartRoutine(DelayAndCloseBtnActive(closeBtn));
    }

    // Real time, so a stopped game clock does not keep the popup open.
    private static IEnumerator DelayAndCloseBtnActive(Button btn)
    {
        btn.Interactable = false;
        yield return new WaitForSecondsRealtime(1f);
        btn.Interactable = true;
    }

    protected override void OnDisable()
    {
        var gm = GameMgr.instance;
        if (!gm.isTutorial)
        {
            var cb = closeCb;
            closeCb = null;
            cb?.Invoke();
        }
        else if (gm.tutorialCtrl is { currentStep: LevelUpTutorialStep } tutorial)
        {
            tutorial.GameObject.SetActive(true);
            tutorial.Show(AfterLevelUpTutorialStep, 0f, null);
        }
        base.OnDisable();
    }

    private static string Invariant(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
