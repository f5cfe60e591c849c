using QuilloFarm.Game.Core;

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

    /// <summary>Dresses the character on the farm, in the shop and on the ranking screen.</summary>
    public void SetSkin(int avatar) { }

    public void SetSunglasses(int sunglasses) { }
}
