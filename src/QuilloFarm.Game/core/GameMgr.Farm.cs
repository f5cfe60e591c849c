using System.Collections;
using System.Globalization;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;

namespace QuilloFarm.Game.Core;

// The farm actions with their waits, the reward drops and their chance rolls, the pick-up popups, the visiting
// animals' arrivals and the city backdrop.
public sealed partial class GameMgr
{
    /// <summary>Fields with a pending farm action (at most one: each new action completes the previous one).</summary>
    public readonly List<FieldCtrl> _actingField = new();

    /// <summary>Harvests started whose flower is not yet in the luggage.</summary>
    public int waitHarvestFlowerCount;

    public bool isDropGoldenSeed;
    public bool isWaitMakePet;

    /// <summary>Runs when a collected collection item has been counted (the collection checks its set rewards).</summary>
    public Action? onCollectionChanged;

    public bool Dig(FieldCtrl f) => StartFieldAction(f, 1f, 1f, () =>
    {
        f.progress = 0;
        f.SetStatus(FieldStatus.Seedable, false);
    });

    public bool Seed(FieldCtrl f) => StartFieldAction(f, 1f, 1f, f.StartGrow);

    public bool Water(FieldCtrl f) => StartFieldAction(f, 1.26f, 1.26f, f.GiveWater);

    // The flower goes into the luggage before the field's harvest saves the row, so the save holds it: saved the
    // other way round, a harvest followed by a lost app would lose the flower from both the field and the truck.
    public bool Harvest(FieldCtrl f) => StartFieldAction(f, 1.1f, 1f, () =>
    {
        quilloCtrl?.PutFlowerInLuggage(f.info?.flowerInfo);
        f.Harvest();
        waitHarvestFlowerCount -= 1;
    });

    private bool StartFieldAction(FieldCtrl f, float characterTime, float delay, Action callback)
    {
        if (_actingField.Contains(f)) return false;
        CheckActingField();
        _actingField.Add(f);
        quilloCtrl?.StartWaitWalk(characterTime);
        f.StartWaitAndFieldAction(delay, callback);
        return true;
    }

    /// <summary>Completes every pending field action at once.</summary>
    public void CheckActingField()
    {
        foreach (var field in _actingField.ToArray()) field.StopWaitAndFieldAction();
    }

    // ---- chance ----

    /// <summary>A uniform integer 0–999 below <paramref name="rate"/> × 10, computed in single precision and cut toward zero.</summary>
    public bool Roll(float rate) => World.Platform.Random.NextInt(0, 999) < RollThreshold(rate);

    public static int RollThreshold(float rate) => (int)(rate * 10f);

    // ---- drops ----

    public void DropItem(DropItemType type, float rate, int amount, Vector3 pos, Transform? parent, int sortingOrder, bool isOnlySuccess)
    {
        if (type == DropItemType.Exp && isMaxLv) return;
        if (!isOnlySuccess && !Roll(rate)) return;
        var isShopDrop = sortingOrder != FieldCtrl.FarmDropOrder;
        switch (type)
        {
            case DropItemType.Exp:
                MakeDrop(type, amount, pos, parent, sortingOrder, isShopDrop);
                break;
            case DropItemType.Coin:
                for (var i = 0; i < amount / 10; i++) MakeDrop(type, 10, pos, parent, sortingOrder, isShopDrop);
                if (amount % 10 > 0) MakeDrop(type, amount % 10, pos, parent, sortingOrder, isShopDrop);
                break;
            default:
                for (var i = 0; i < amount; i++) MakeDrop(type, 1, pos, parent, sortingOrder, isShopDrop);
                break;
        }
    }

    public void DropGoldenSeed(string imageNo, float rate, int amount, Transform tr, Transform? parent, int sortingOrder)
    {
        if (!Roll(rate)) return;
        for (var i = 0; i < amount; i++)
        {
            var item = MakeDrop(DropItemType.GoldenSeed, 1, tr.Position, parent, sortingOrder, sortingOrder != FieldCtrl.FarmDropOrder);
            if (item != null) item.collectionId = imageNo;
            isDropGoldenSeed = true;
        }
    }

    public void DropCollection(string id, float rate, Transform tr, Transform? parent, int sortingOrder)
    {
        if (!Roll(rate)) return;
        if (DataMgr.instance.GetCollectionItemInfo(id) == null) return;
        var item = MakeDrop(DropItemType.Collection, 1, tr.Position, parent, sortingOrder, sortingOrder != FieldCtrl.FarmDropOrder);
        if (item != null) item.collectionId = id;
    }

    private DropItemCtrl? MakeDrop(DropItemType type, int amount, Vector3 pos, Transform? parent, int sortingOrder, bool isShopDrop)
    {
        if (dropItemPrefab == null) return null;
        var go = GetObj(dropItemPrefab.Name, dropItemPrefab, Vector3.Zero, parent, true);
        var item = go.GetComponent<DropItemCtrl>();
        item?.Set(type, amount, pos, sortingOrder, false, isShopDrop);
        return item;
    }

    // ---- pick-up popups ----

    public void ShowGoldenSeedPopup(DropItemCtrl c)
    {
        c.coll.Enabled = false;
        RegistPopup(() =>
        {
            if (goldenSeedPopupCtrl != null) goldenSeedPopupCtrl.Show(c.collectionId, () => c.Fly(DropItemCtrl.CollectSpeed));
            else c.Fly(DropItemCtrl.CollectSpeed);
        });
    }

    public void ShowGetPopup(DropItemCtrl c)
    {
        c.coll.Enabled = false;
        RegistPopup(() =>
        {
            if (getPopupCtrl != null) getPopupCtrl.Show(c.collectionId, () => c.Fly(DropItemCtrl.CollectSpeed));
            else c.Fly(DropItemCtrl.CollectSpeed);
        });
    }

    /// <summary>Collects a touched drop item: golden seeds and collection items announce themselves first.</summary>
    public void CollectDropItem(DropItemCtrl item)
    {
        switch (item.type)
        {
            case DropItemType.GoldenSeed:
                item.StopRemoveTimer();
                ShowGoldenSeedPopup(item);
                break;
            case DropItemType.Collection:
                item.StopRemoveTimer();
                ShowGetPopup(item);
                break;
            default:
                item.Fly(DropItemCtrl.CollectSpeed);
                break;
        }
    }

    // ---- visiting animals ----

    public void MakePet(float delay, bool isOnce) => StartRoutine(MakePetRoutine(delay, isOnce));

    private IEnumerator MakePetRoutine(float delay, bool isOnce)
    {
        yield return new WaitForSeconds(delay);
        var starts = _wayPoint.FindAll(w => w.isBlock);
        var level = currentLevelInfo?.Level ?? 0;
        var pets = DataMgr.instance._petInfo;
        var candidates = new List<int>();
        var active = 0;
        for (var i = 0; i < _petList.Count; i++)
        {
            if (_petList[i].GameObject.ActiveSelf) active++;
            else if (i < pets.Count && pets[i].NeedLevel <= level) candidates.Add(i);
        }
        var toMake = (currentLevelInfo?.AnimalAmount ?? 0) - active;
        if (toMake <= 0) yield break;
        if (isOnce) toMake = 1;
        var random = World.Platform.Random;
        while (candidates.Count > 0)
        {
            while (isWaitMakePet) yield return null;
            // Several arrival routines may run at once, each with the count it made at its start; counted again here,
            // the farm never holds more animals than the level allows.
            if (ActivePetCount() >= (currentLevelInfo?.AnimalAmount ?? 0)) yield break;
            candidates.RemoveAll(c => _petList[c].GameObject.ActiveSelf);
            if (candidates.Count == 0) yield break;
            var pick = random.NextInt(0, candidates.Count - 1);
            var i = candidates[pick];
            candidates.RemoveAt(pick);
            toMake--;
            var pet = _petList[i];
            pet.Set(pets[i]);
            if (starts.Count > 0) pet.Walk(starts[random.NextInt(0, starts.Count - 1)], false);
            pet.StartFindWay(0);
            StartRoutine(WaitMakePet());
            if (toMake <= 0) yield break;
        }
    }

    private int ActivePetCount()
    {
        var n = 0;
        foreach (var pet in _petList)
            if (pet.GameObject.ActiveSelf) n++;
        return n;
    }

    // Animals arrive one at a time, 1 to 10 whole seconds apart.
    private IEnumerator WaitMakePet()
    {
        isWaitMakePet = true;
        yield return new WaitForSeconds(World.Platform.Random.NextInt(1, 10));
        isWaitMakePet = false;
    }

    // ---- city backdrop ----

    /// <summary>The picture name of a city; the home city for any number outside 2 to 5.</summary>
    public static string GetCityName(int city) => city switch
    {
        2 => "shanghi",
        3 => "LA",
        4 => "shingapore",
        5 => "hongkong",
        _ => "seoul",
    };

    public void SetCityBG()
    {
        var city = user.City;
        var name = GetCityName(city);
        if (shopCtrl != null)
        {
            var bg = ResMgr.instance?.bg_sa;
            if (shopCtrl.groundSr is { } ground) ground.Sprite = bg?.GetSprite(name + "_ground");
            if (shopCtrl.shopSr is { } shop) shop.Sprite = bg?.GetSprite(name + "_shop");
            shopCtrl.bgAnim?.Play("bgAni_" + name, true);
            if (shopCtrl.signSr is { } sign) sign.Sprite = bg?.GetSprite(name + "_sign") ?? sign.Sprite;
        }
        foreach (var bird in _birds) bird.SetActive(city == 3);
        airPlane?.SetActive(city == 1);
    }

}
