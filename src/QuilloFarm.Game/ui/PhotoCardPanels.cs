/*
 * Fills the two photo cards from the game's current state. The farm card builds on the draggable
 * base card: its first activation runs Init, which records where each picture stands and its
 * sibling index, and every activation runs InitObject, which picks sprites and visibility and
 * undoes earlier drags with those records. On its first showing ever it also runs a looping cursor
 * hint, which ends when the base's Update reports a touch through Touch. The shop card is a plain
 * component that refills itself on activation and borrows the farm card's sprite lookup and player
 * look.
 */
using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Shop;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The farm card: the current truck with its load, the fountain, Quillo in the player's look, the sign, the animals
/// and flowers unlocked so far. Every showing puts each picture back in its home place and draw order.
/// </summary>
public sealed class PhotoCardPanelCtrl_farm : PhotoCardPanelCtrl
{
    /// <summary>
    /// Settings key: a missing value or 1 means the cursor hint has not been shown yet, and
    /// InitObject writes 0 when it starts the hint.
    /// </summary>
    public const string FirstCardKey = "isFirstPhotoCard";

    public PhotoCardVehicleCtrl[] _vehicle = [];
    public Image? fountainImg;
    public Image? quilloImg;
    public Image? sunglassesImg;
    public Image? signImg;
    public Image[] _petImg = [];
    public Image[] _flowerImg = [];
    public RectTransform? cursorRt;
    public GameObject? ps;

    public Vector3 vehiclePos;
    public Vector3 fountainPos;
    public Vector3 quilloPos;
    public Vector3 signPos;
    public readonly List<Vector3> _petPos = new();
    public readonly List<Vector3> _flowerPos = new();
    public int vehicleIdx;
    public int foutainIdx;
    public int quilloIdx;
    public int signIdx;
    public readonly List<int> _petImgIdx = new();
    public readonly List<int> _flowerImgIdx = new();
    public Routine? moveCursor;

    /// <summary>
    /// Must run before any drag, because the positions and indices read here are taken as the home
    /// state. The base calls it once, ahead of the first InitObject.
    /// </summary>
    public override void Init()
    {
        base.Init();
        var group = Transform.Find("Group_obj");
        // A missing group or child gives zero, so that picture would be placed at its parent's
        // local origin.
        Vector3 Home(string name) => group?.Find(name)?.LocalPosition ?? Vector3.Zero;
        vehiclePos = Home("Image_vehicle_3");
        fountainPos = Home("Image_fountain");
        quilloPos = Home("Image_quillo");
        signPos = Home("Image_sign");
        // Positions run parallel to the image array while the object names count from 1:
        // _petImg[0] belongs to Image_pet1.
        _petPos.Clear();
        for (var i = 1; i <= _petImg.Length; i++) _petPos.Add(Home($"Image_pet{i}"));
        _flowerPos.Clear();
        for (var i = 1; i <= _flowerImg.Length; i++) _flowerPos.Add(Home($"Image_flower{i}"));
        // The trucks share one home, that of the third picture, whichever of them is shown.
        vehicleIdx = _vehicle.Length >= 3 ? _vehicle[2].Transform.GetSiblingIndex() : 0;
        foutainIdx = fountainImg?.Transform.GetSiblingIndex() ?? 0;
        quilloIdx = quilloImg?.Transform.GetSiblingIndex() ?? 0;
        signIdx = signImg?.Transform.GetSiblingIndex() ?? 0;
        _petImgIdx.Clear();
        _petImgIdx.AddRange(_petImg.Select(p => p.Transform.GetSiblingIndex()));
        _flowerImgIdx.Clear();
        _flowerImgIdx.AddRange(_flowerImg.Select(f => f.Transform.GetSiblingIndex()));
    }

    public override void InitObject()
    {
        var gm = GameMgr.instance;
        var data = DataMgr.instance;
        var user = gm?.backend?.user;

        // Truck numbers start at 1 and the array at 0, so truck 3 shows _vehicle[2]. Without truck
        // information the first one is shown.
        var truckNo = gm?.truckCtrl is TruckCtrl { info: { } truck } ? truck.No : 1;
        for (var i = 0; i < _vehicle.Length; i++)
        {
            var v = _vehicle[i];
            var shown = i == truckNo - 1;
            v.GameObject.SetActive(shown);
            if (!shown) continue;
            v.RefreshLoadedFlower();
            Place(v.Transform, vehiclePos, vehicleIdx);
        }

        if (fountainImg != null)
        {
            var no = gm?.fountainCtrl?.info?.No ?? 1;
            fountainImg.Sprite = UiSprite($"fountain{no}") ?? fountainImg.Sprite;
            fountainImg.SetNativeSize();
            Place(fountainImg.Transform, fountainPos, foutainIdx);
        }

        SetLook(quilloImg, sunglassesImg, user);
        if (quilloImg != null) Place(quilloImg.Transform, quilloPos, quilloIdx);
        if (signImg != null) Place(signImg.Transform, signPos, signIdx);

        // With no level information this is 0, which hides whatever needs level 1 or higher.
        var level = gm?.currentLevelInfo?.Level ?? 0;
        var pets = data._petInfo;
        // Pets and pictures are paired by position up to the shorter list; the loop after this one
        // hides pictures that have no pet.
        for (var i = 0; i < pets.Count && i < _petImg.Length; i++)
        {
            var shown = level >= pets[i].NeedLevel;
            _petImg[i].GameObject.SetActive(shown);
            if (shown) Place(_petImg[i].Transform, _petPos[i], _petImgIdx[i]);
        }
        for (var i = pets.Count; i < _petImg.Length; i++) _petImg[i].GameObject.SetActive(false);

        var flowers = data._flowerInfo;
        var golden = user?.GoldenFlowerCount ?? 0;
        for (var j = 0; j < flowers.Count && j < _flowerImg.Length; j++)
        {
            var f = flowers[j];
            // A flower priced in golden seeds ignores the level and needs at least one golden
            // flower instead.
            var shown = f.NeedCurrency == "Currency_GoldenSeed" ? golden > 0 : level >= f.NeedLevel;
            _flowerImg[j].GameObject.SetActive(shown);
            if (!shown) continue;
            _flowerImg[j].Sprite = Common.GetCropFlowerSprite(f.No) ?? _flowerImg[j].Sprite;
            Place(_flowerImg[j].Transform, _flowerPos[j], _flowerImgIdx[j]);
        }
        for (var j = flowers.Count; j < _flowerImg.Length; j++) _flowerImg[j].GameObject.SetActive(false);

        var settings = World.Platform.Settings;
        if (settings.GetInt(FirstCardKey, 1) == 1)
        {
            // Stored before the hint plays, so closing the card at once still counts as having
            // seen it.
            settings.SetInt(FirstCardKey, 0);
            settings.Save();
            cursorRt?.GameObject.SetActive(true);
            StopCursor();
            moveCursor = StartRoutine(MoveCursor());
        }
        else
        {
            // Clears a hint still on from an earlier showing that was closed without a touch.
            StopCursor();
            cursorRt?.GameObject.SetActive(false);
        }
    }

    public override void Touch()
    {
        if (cursorRt is not { } cursor || !cursor.GameObject.ActiveSelf) return;
        StopCursor();
        cursor.GameObject.SetActive(false);
    }

    private void StopCursor()
    {
        StopRoutine(moveCursor);
        moveCursor = null;
        // The slide is a tween running apart from the routine, so stopping the routine alone would
        // leave the cursor moving.
        cursorRt?.KillTweens();
        ps?.SetActive(false);
    }

    /// <summary>
    /// Each round puts the cursor at x 12, waits a frame, slides it to 296 in one second and lets
    /// it rest for the remainder of the two-second wait. It repeats until StopCursor ends it.
    /// </summary>
    private IEnumerator MoveCursor()
    {
        var rest = new WaitForSeconds(2f);
        while (cursorRt != null)
        {
            cursorRt.AnchoredPosition = new Vector2(12, -216);
            ps?.SetActive(true);
            yield return null;
            cursorRt.TweenAnchorPosX(296, 1f).SetEase(Ease.InOutCubic);
            yield return rest;
            ps?.SetActive(false);
            yield return null;
        }
    }

    /// <summary>
    /// Dragging changes the position and pressing moves the picture to the last sibling, so both
    /// have to be restored.
    /// </summary>
    private static void Place(Transform t, Vector3 local, int index)
    {
        t.LocalPosition = local;
        t.SetSiblingIndex(index);
    }

    /// <summary>
    /// Gives null when the manager, the atlas or the sprite is missing; callers then keep the
    /// picture they have.
    /// </summary>
    internal static Sprite? UiSprite(string name) => ResMgr.instance?.ui_sa?.GetSprite(name);

    /// <summary>Quillo in the player's skin, with the sunglasses over it when the player wears some.</summary>
    internal static void SetLook(Image? quillo, Image? sunglasses, UserData? user)
    {
        if (quillo != null)
        {
            // Avatars count from 0 and sprite names from 1: avatar 2 uses q3_ani_stand, and no
            // user gives q1_ani_stand.
            quillo.Sprite = UiSprite($"q{(user?.Avatar ?? 0) + 1}_ani_stand") ?? quillo.Sprite;
            quillo.SetNativeSize();
        }
        if (sunglasses == null) return;
        // 0 means none; other numbers go into the name unchanged, so 2 uses s2_ani_stand.
        var glasses = user?.Sunglasses ?? 0;
        sunglasses.GameObject.SetActive(glasses > 0);
        if (glasses <= 0) return;
        sunglasses.Sprite = UiSprite($"s{glasses}_ani_stand") ?? sunglasses.Sprite;
        sunglasses.SetNativeSize();
    }
}

/// <summary>The shop card: the shop of the player's city with Quillo and the flowers on display. Not draggable.</summary>
public sealed class PhotoCardPanelCtrl_shop : Component
{
    public Image? bg;
    public Image? store;
    public Image? quilloImg;
    public Image? sunglassesImg;
    public Image[] _flowerImg = [];

    /// <summary>The card's background of a city; Seoul's for any number outside 2 to 5.</summary>
    public static string BackgroundName(int city) => city switch
    {
        2 => "photocard_shop_shanghi",
        3 => "photocard_shop_LA",
        4 => "photocard_shop_singapore",
        5 => "photocard_shop_hongkong",
        _ => "photocard_shop_bg_seoul",
    };

    /// <summary>The shop front of a city, from the background pictures; Seoul's for any number outside 2 to 5.</summary>
    public static string StoreName(int city) => GameMgr.GetCityName(city) + "_shop";

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var user = GameMgr.instance?.backend?.user;
        var city = user?.City ?? 1;
        if (bg != null) bg.Sprite = PhotoCardPanelCtrl_farm.UiSprite(BackgroundName(city)) ?? bg.Sprite;
        // The shop front comes from the bg_sa atlas, while the card's background above comes from
        // ui_sa.
        if (store != null) store.Sprite = ResMgr.instance?.bg_sa?.GetSprite(StoreName(city)) ?? store.Sprite;
        PhotoCardPanelCtrl_farm.SetLook(quilloImg, sunglassesImg, user);
        var display = DataMgr.instance._displayInfo;
        for (var i = 0; i < _flowerImg.Length; i++)
        {
            // Extends the data manager's own list, so that display[i] exists for each picture: 3
            // entries and 5 pictures add two zeros. A zero is an empty place, and its picture is
            // hidden.
            if (i >= display.Count) display.Add(0);
            var flower = display[i];
            _flowerImg[i].GameObject.SetActive(flower > 0);
            if (flower > 0) _flowerImg[i].Sprite = Common.GetCropFlowerSprite(flower) ?? _flowerImg[i].Sprite;
        }
    }
}
