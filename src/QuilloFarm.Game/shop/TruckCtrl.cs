using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Shop;

/// <summary>One truck grade, on the farm or at the shop, with one small flower picture per loaded flower.</summary>
public sealed class TruckCtrl : Component, ITruckView
{
    /// <summary>The truck's picture, drawn for its grade by the layout.</summary>
    public SpriteRenderer? sr;

    /// <summary>The loaded-flower places on the truck, front to back.</summary>
    public SpriteRenderer[] _loadedFlower = [];

    public TruckInfo? info;
    public bool isShopTruck;
    public bool isInit;

    private int _shownCount = -1;

    public void Set(TruckInfo truckInfo, bool isShopTruck)
    {
        info = truckInfo;
        this.isShopTruck = isShopTruck;
        isInit = true;
        RefreshLoadedFlower();
    }

    /// <summary>Place i shows luggage entry i while there is one; the places past the luggage are hidden.</summary>
    public void RefreshLoadedFlower()
    {
        if (!DataMgr.hasInstance) return;
        var luggage = DataMgr.instance._luggageInfo;
        _shownCount = luggage.Count;
        for (var i = 0; i < _loadedFlower.Length; i++)
        {
            var place = _loadedFlower[i];
            var loaded = i < luggage.Count;
            place.GameObject.SetActive(loaded);
            if (loaded) place.Sprite = Common.GetCropFlowerSprite(luggage[i]);
        }
    }

    // A load that grew or shrank elsewhere (a harvest landing, a restart) shows without waiting for a refresh call.
    protected override void Update()
    {
        if (DataMgr.hasInstance && DataMgr.instance._luggageInfo.Count != _shownCount) RefreshLoadedFlower();
    }

    /// <summary>The shaking while the truck drives: up and down by 0.05 without end.</summary>
    public void IdleTruck()
    {
        Transform.KillTweens();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = 0 };
        Transform.TweenLocalMoveY(0.05f, 0.05f).SetLoops(-1, LoopType.Yoyo);
    }
}
