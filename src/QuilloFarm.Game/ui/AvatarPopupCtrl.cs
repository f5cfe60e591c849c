/*
 * Lets the player pick an outfit and sunglasses, keeping the picks apart from what is worn. Clicks
 * change only selectedIdx and selectedSunglassesIdx, while skinIdx and sunglassIdx hold the
 * applied choice, with -1 meaning none. Refresh copies the applied pair back into the selection,
 * and Confirm applies the selection through SetSkin and SetSunglasses to the characters and the
 * user's data. The OK and close buttons stay locked until both picks are made.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The choice of the character's outfit and sunglasses. At the first start it opens without close controls and
/// confirming builds the farm; later it opens from the house.
/// </summary>
public sealed class AvatarPopupCtrl : PopupCtrl
{
    public Button? btn;
    public Button[] btn_quillo = [];
    public RectTransform? selectorRt;
    public Button[] btn_sunglasses = [];
    public RectTransform? sunglassesPlateRt;
    public Button? extraCloseBtn;
    public Image[] _sunglasses_1 = [];
    public Image[] _sunglasses_2 = [];

    public int skinIdx = -1;
    public int sunglassIdx = -1;
    public int selectedIdx = -1;
    public int selectedSunglassesIdx = -1;
    /// <summary>
    /// Set by the first Confirm, not by Show, so it stays false until a choice has been applied.
    /// </summary>
    public bool isAleadyOpened;
    public Vector2 okBtnOriPos;
    public bool isNoExtraBtn;

    private bool IsChosen => selectedIdx != -1 && selectedSunglassesIdx != -1;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        closeBtn?.OnClick.AddListener(OnClose);
        btn?.OnClick.AddListener(OnOk);
        // Kept before Show moves the button, so that a later opening can put it back.
        if (btn != null) okBtnOriPos = btn.Rect().AnchoredPosition;
        for (var i = 0; i < btn_quillo.Length; i++)
        {
            // A copy per pass is needed: the handlers would otherwise share i and, with three
            // buttons, all select 3.
            var idx = i;
            btn_quillo[i].OnClick.AddListener(() =>
            {
                Common.PlayConfirmSFX();
                selectedIdx = idx;
                SetSelectorPos();
            });
        }
        for (var i = 0; i < btn_sunglasses.Length; i++)
        {
            var idx = i;
            btn_sunglasses[i].OnClick.AddListener(() =>
            {
                Common.PlayConfirmSFX();
                selectedSunglassesIdx = idx;
                SetSunglassesPlatePos();
            });
        }
    }

    public void Show(bool isSound)
    {
        Show();
        if (isSound) PlaySfx("Pop_Up");
        if (extraCloseBtn != null) extraCloseBtn.Interactable = isSound;
        GameMgr.instance.houseIcon?.Hide();
        closeBtn?.GameObject.SetActive(isSound);
        if (btn != null)
        {
            var rt = btn.Rect();
            // Without the close button OK moves to X 0; otherwise it returns to its stored X.
            rt.AnchoredPosition = new Vector2(isSound ? okBtnOriPos.X : 0, rt.AnchoredPosition.Y);
        }
        // While this is true SetInteractable leaves the extra close button alone, so completing
        // the picks cannot enable it again.
        isNoExtraBtn = !isSound;
    }

    // Without the base's opening sound: the first choice opens silently.
    public override void Refresh()
    {
        selectedIdx = skinIdx;
        SetSelectorPos();
        selectedSunglassesIdx = sunglassIdx;
        SetSunglassesPlatePos();
    }

    public void SetSelectorPos()
    {
        if (selectorRt != null)
        {
            // An index of -1 or past the buttons hides the marker; otherwise it takes the button's
            // X and keeps its own Y.
            var shown = selectedIdx >= 0 && selectedIdx < btn_quillo.Length;
            selectorRt.GameObject.SetActive(shown);
            if (shown) selectorRt.AnchoredPosition = new Vector2(btn_quillo[selectedIdx].Rect().AnchoredPosition.X, selectorRt.AnchoredPosition.Y);
        }
        SetInteractable();
    }

    public void SetSunglassesPlatePos()
    {
        if (sunglassesPlateRt != null)
        {
            var shown = selectedSunglassesIdx >= 0 && selectedSunglassesIdx < btn_sunglasses.Length;
            sunglassesPlateRt.GameObject.SetActive(shown);
            if (shown)
                sunglassesPlateRt.AnchoredPosition = new Vector2(btn_sunglasses[selectedSunglassesIdx].Rect().AnchoredPosition.X, sunglassesPlateRt.AnchoredPosition.Y);
        }
        SetInteractable();
        // Pictures are tinted rather than switched off: index 1 shows the first set, 2 the second,
        // and any other value, such as 0 or -1, clears both.
        foreach (var image in _sunglasses_1) image.Color = selectedSunglassesIdx == 1 ? Color.White : Color.Clear;
        foreach (var image in _sunglasses_2) image.Color = selectedSunglassesIdx == 2 ? Color.White : Color.Clear;
    }

    private void SetInteractable()
    {
        var chosen = IsChosen;
        if (closeBtn != null) closeBtn.Interactable = chosen;
        if (extraCloseBtn != null && !isNoExtraBtn) extraCloseBtn.Interactable = chosen;
        if (btn != null) btn.Interactable = chosen;
    }

    /// <summary>Dresses the character on the farm, in the shop and on the ranking screen.</summary>
    public void SetSkin(int idx)
    {
        skinIdx = idx;
        foreach (var quillo in Characters()) quillo.SetSkin(idx);
        if (User is { } user) user.Avatar = idx;
    }

    public void SetSunglasses(int idx)
    {
        sunglassIdx = idx;
        foreach (var quillo in Characters()) quillo.SetSunglasses(idx);
        if (User is { } user) user.Sunglasses = idx;
    }

    /// <summary>
    /// Inactive objects are included so that characters on a screen not currently shown are dressed
    /// too.
    /// </summary>
    private IEnumerable<QuilloCtrl> Characters() => World.FindAll<QuilloCtrl>(includeInactive: true);

    private static UserData? User => BackendMgr.hasInstance ? BackendMgr.instance.user : null;

    private void OnOk()
    {
        if (!IsChosen) return;
        Common.PlayConfirmSFX();
        Hide();
        Confirm(alwaysSave: true);
    }

    private void OnClose()
    {
        // Once a choice has been applied, closing stops here and the worn outfit stays.
        if (!IsChosen || isAleadyOpened) return;
        Confirm(alwaysSave: false);
    }

    // Closing without OK saves only the first choice; later a close discards the selection.
    private void Confirm(bool alwaysSave)
    {
        // Must be read before SetSkin overwrites the user's Avatar. With Avatar -1 and outfit 2
        // picked, before is -1, so Profile becomes 3 and the choice is saved even on a plain
        // close.
        var before = User?.Avatar ?? -1;
        SetSkin(selectedIdx);
        SetSunglasses(selectedSunglassesIdx);
        // Runs on the first confirmation only, after the characters are dressed, which is why the
        // flag is raised at the very end.
        if (!isAleadyOpened) GameMgr.instance.SetInfo();
        if (before == -1 && User is { } user) user.Profile = selectedIdx + 1;
        if ((alwaysSave || before == -1) && BackendMgr.hasInstance) BackendMgr.instance.SaveProfileAndAvatar();
        isAleadyOpened = true;
    }
}
