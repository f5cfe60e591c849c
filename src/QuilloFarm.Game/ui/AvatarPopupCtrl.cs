using QuilloFarm.Game.Core;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The choice of the character's look. The looks, sunglasses and dressing are still to come: closing it the first
/// time keeps the default look and goes on with the farm set-up.
/// </summary>
public sealed class AvatarPopupCtrl : PopupCtrl
{
    public override void Init()
    {
        base.Init();
        hideCB = () => GameMgr.instance.ChooseDefaultAvatar();
    }

    public void Show(bool isSound) => Show();

    public int skinIdx = -1;
    public int sunglassIdx = -1;

    /// <summary>Dresses the character on the farm, in the shop and on the ranking screen, and keeps the choice.</summary>
    public void SetSkin(int idx)
    {
        skinIdx = idx;
        foreach (var quillo in World.FindAll<QuilloCtrl>(includeInactive: true)) quillo.SetSkin(idx);
        GameMgr.instance.user.Avatar = idx;
    }

    public void SetSunglasses(int idx)
    {
        sunglassIdx = idx;
        foreach (var quillo in World.FindAll<QuilloCtrl>(includeInactive: true)) quillo.SetSunglasses(idx);
        GameMgr.instance.user.Sunglasses = idx;
    }
}
