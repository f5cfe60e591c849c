using System.Collections;
using System.Globalization;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Farm;

/// <summary>Announces a found collection item; hiding it sends the item to the collection.</summary>
public sealed class GetPopupCtrl : PopupCtrl
{
    public Image? collectionImg;
    public Text? text;

    public void Show(string id, Action hideCB)
    {
        this.hideCB = hideCB;
        Show();
        var item = DataMgr.instance.GetCollectionItemInfo(id);
        if (collectionImg != null)
        {
            collectionImg.Sprite = item != null ? ResMgr.instance?.ui_sa?.GetSprite(item.ResourcePath) : null;
            collectionImg.SetNativeSize();
        }
        if (text != null) text.Value = string.Format(CultureInfo.CurrentCulture, Common.GetLocalText("Get_Collection"), item?.NAME ?? "");
        if (closeBtn != null && GameObject.ActiveInHierarchy) StartRoutine(EnableCloseLater(closeBtn));
    }

    // A frame's pause, so the touch that opened the popup cannot also close it.
    private static IEnumerator EnableCloseLater(Button btn)
    {
        btn.Interactable = false;
        yield return new WaitForSecondsRealtime(0f);
        btn.Interactable = true;
    }
}
