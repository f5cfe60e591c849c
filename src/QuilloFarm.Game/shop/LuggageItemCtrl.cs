using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Shop;

/// <summary>One cell of the luggage grid: a loaded flower, or an empty place of the truck.</summary>
public sealed class LuggageItemCtrl : Component
{
    public static readonly Color PickedTint = new(0.5f, 0.5f, 0.5f);

    public Image? icon;

    /// <summary>A tick over a picked cell, so a pick shows on dark flowers too.</summary>
    public Image? checkImg;
    public Button? btn;
    public PointerEventTrigger? et;
    public int luggageIdx = -1;
    public int flowerNum = -1;
    public bool isPointerEnter;
    public bool isInit;

    /// <summary>The popup the cell is shown in (pooled cells move between the farm's and the shop's).</summary>
    public LuggagePopupCtrl? owner;

    /// <summary>The press of the gesture now running toggled this cell, so its button's click must not toggle it again.</summary>
    public bool isToggledByPress;

    public bool HasFlower => luggageIdx >= 0;

    public void Init()
    {
        if (isInit) return;
        btn?.OnClick.AddListener(() => owner?.OnItemClick(this));
        if (et != null)
        {
            et.Add(PointerEventKind.PointerDown, _ => owner?.OnItemDown(this));
            et.Add(PointerEventKind.PointerEnter, _ => owner?.OnItemEnter(this));
            et.Add(PointerEventKind.PointerExit, _ => owner?.OnItemExit(this));
            et.Add(PointerEventKind.PointerUp, _ => owner?.OnItemUp(this));
        }
        isInit = true;
    }

    public void Set(int luggageIdx, int flowerNum)
    {
        Init();
        isPointerEnter = false;
        isToggledByPress = false;
        this.luggageIdx = luggageIdx;
        this.flowerNum = flowerNum;
        if (icon != null)
        {
            icon.Sprite = Common.GetSingleFlowerSprite(flowerNum);
            icon.GameObject.SetActive(true);
        }
        Check(false);
    }

    public void SetEmpty()
    {
        Init();
        isPointerEnter = false;
        isToggledByPress = false;
        luggageIdx = -1;
        flowerNum = -1;
        icon?.GameObject.SetActive(false);
        Check(false);
    }

    /// <summary>Greys the flower while it is picked.</summary>
    public void Check(bool isCheck)
    {
        if (icon != null) icon.Color = isCheck ? PickedTint : Color.White;
        checkImg?.GameObject.SetActive(isCheck && checkImg.Sprite != null);
    }

    public void ShakeIcon()
    {
        if (icon == null) return;
        var t = icon.Transform;
        t.KillTweens();
        t.LocalPosition = t.LocalPosition with { X = 0 };
        t.TweenShakePosition(1f, new Vector3(5, 0, 0), 25, 90).SetEase(Ease.Linear);
    }
}
