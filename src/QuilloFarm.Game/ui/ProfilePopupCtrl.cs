/*
 * Lets the player pick a profile picture by number. Refresh sets each button as unlocked or locked
 * from the current level and the thumbnail table, and takes the saved profile as the selection. A
 * press only moves selectedIdx and the highlight; the OK button writes the choice to the user,
 * saves it through the backend and redraws the ranking screen's picture. Button indexes start at 0
 * but profile and table numbers at 1, so the code shifts by one in both directions.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>The choice of the profile picture shown in the rankings; pictures unlock with the level.</summary>
public sealed class ProfilePopupCtrl : PopupCtrl
{
    private static readonly Color Dim = new(0.5f, 0.5f, 0.5f, 1f);

    public Button? okBtn;
    public Button? extraCloseBtn;
    public Button[] _profileBtn = [];
    public int selectedIdx;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        for (var i = 0; i < _profileBtn.Length; i++)
        {
            // Each listener needs its own copy: the loop variable is shared by the closures and
            // would equal the array's length by the time of a press.
            var idx = i;
            _profileBtn[i].OnClick.AddListener(() =>
            {
                Common.PlayConfirmSFX();
                selectedIdx = idx;
                RefreshImagesDim();
            });
        }
        okBtn?.OnClick.AddListener(() =>
        {
            Common.PlayConfirmSFX();
            if (BackendMgr.instance.user is { } user) user.Profile = selectedIdx + 1;
            BackendMgr.instance.SaveProfileAndAvatar();
            Hide();
            if (GameMgr.instance.rankingCtrl is { } ranking)
            {
                ranking.RefreshProfileImg();
                if (GameMgr.instance.IsRankMode) ranking.Show();
            }
        });
    }

    public override void Refresh()
    {
        base.Refresh();
        var level = GameMgr.instance.currentLevelInfo?.Level ?? 0;
        var thumbnails = DataMgr.instance._thumbnailinfo;
        for (var i = 0; i < _profileBtn.Length; i++)
        {
            var no = i + 1;
            var row = thumbnails.Find(t => t.No == no);
            if (row == null)
            {
                // A picture without a table row cannot be pressed and keeps the sprite it has.
                _profileBtn[i].Interactable = false;
                continue;
            }
            var unlocked = level >= row.NeedLevel;
            if (_profileBtn[i].GameObject.GetComponent<Image>() is { } image && RankingCtrl.ProfileSprite(no, !unlocked) is { } sprite)
                image.Sprite = sprite;
            _profileBtn[i].Interactable = unlocked;
        }
        // Profile 3 selects button 2; with no user the first button is selected.
        selectedIdx = (BackendMgr.instance.user?.Profile ?? 1) - 1;
        RefreshImagesDim();
    }

    public void RefreshImagesDim()
    {
        for (var i = 0; i < _profileBtn.Length; i++)
        {
            var selected = i == selectedIdx;
            if (_profileBtn[i].GameObject.GetComponent<Image>() is { } image) image.Color = selected ? Color.White : Dim;
            _profileBtn[i].Transform.LocalScale = selected ? new Vector3(1.05f, 1.05f, 1) : Vector3.One;
        }
    }
}
