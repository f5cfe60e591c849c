using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Shop;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Core;

/// <summary>
/// The single controller of the game world: start-up, the wiring of the farm, the heads-up display, the three
/// navigation modes, the per-frame touch routing by tag, the queue of popups that wait for a blocking popup, the
/// object pool and the test build's debug overlay. The farm actions and the level are in the other parts of the class.
/// </summary>
public sealed partial class GameMgr : Component, IPopupHost
{
    public enum NaviMode
    {
        Farm = 0,
        Shop = 1,
        Rank = 2,
    }

    /// <summary>Lower edge of the canvas height above which the navigation bar moves up on tall screens.</summary>
    private const float NaviTallCanvas = 2220f;

    private const float NaviBaseOffset = -178f;
    private const float NaviMaxOffset = -35f;
    private const float NaviOffsetPerUnit = 0.79444444f;

    /// <summary>Width / height of the reference screen (9:16).</summary>
    private const float ReferenceAspect = 0.5625f;

    private const float NaviSelectedLift = 36.5f;
    private const int ShopDropSortingOrder = 130;
    private const int CityHintStep = 30201;
    private const int MaxLogEntries = 10;

    public static GameMgr instance { get; private set; } = null!;

    // ---- state ----

    public bool isInit;
    public bool isTutorial;
    public NaviMode currentNaviMode = NaviMode.Farm;

    /// <summary>Popups waiting to be shown, oldest first.</summary>
    public readonly List<Action> _waitedPopupCB = new();

    /// <summary>The blocking popups: while any of them is active, queued popups wait.</summary>
    public readonly List<GameObject> _popup = new();

    public readonly List<GameObject> _objPool = new();
    public readonly List<PetCtrl> _petList = new();
    public readonly List<WayPointCtrl> _wayPoint = new();
    public bool isTouch;
    public bool isTruckTouch;
    public bool isShowPrivatePopup;
    public bool isShowStorePopup;
    public bool isShowPublicPopup;
    public bool isShowRankingBalancePopup;
    public NoticeInfo? publicNoticeInfo;
    public readonly List<string> _log = new();
    public bool isError;

    /// <summary>Seconds between frame-rate readings.</summary>
    public float frequency = 1f;

    // ---- the layout's objects: farm ----

    public QuilloCtrl? quilloCtrl;
    public PetCtrl[] _pet = [];
    public FieldCtrl[] _fieldCtrl = [];
    public FountainCtrl? fountainCtrl;
    /// <summary>The farm trucks, one per grade, and the active one.</summary>
    public ITruckView[] _truckCtrl = [];
    public ITruckView? truckCtrl;
    public Transform? wayPointParent;
    public GameObject[] _birds = [];
    public GameObject? airPlane;
    public Transform? groundTr;
    public Transform? groundPos;

    // ---- drops and effects ----

    public Template? dropItemPrefab;
    public Transform? dropItemParent;
    public SortingGroup? dropItemParent_shop_sg;
    public EaseCurve? dropItemCurve;
    public Template? flyingObjPrefab;
    public Template? flowerEffectPrefab;
    public Template? upgradeEffectPrefab;
    public Template? obtainExpTextPrefab;
    public Transform? obtainTextParent;
    public Template? fieldGaugePrefab;
    public Transform? gaugeParent;
    public Transform? harvestedFlowerTr;

    // ---- heads-up display ----

    public Text? levelText;
    public Text? coinText;
    public Image? expBarFill;

    /// <summary>Farm, shop and ranking, in mode order.</summary>
    public Button[] _naviBtn = [];

    public Button? collectionBtn;
    public Button? photoBtn;
    public Button? setttingsBtn;
    public Button? levelUpBtn;
    public Button? goldBtn;
    public GameObject? collectionNoticeIcon;
    public IHintIcon? fullIcon;
    public FullIconCtrl? emptyIcon;
    public FullIconCtrl? houseIcon;

    /// <summary>Covers the farm's heads-up buttons while the shop is shown.</summary>
    public GameObject? uiTouchBlock;

    public RectTransform? naviRt;
    public RectTransform? canvasRt;
    public Text? debugText;
    public TestPanelCtrl? testPanelCtrl;

    // ---- screens ----

    public IShopView? shopCtrl;
    public Transform? shopBg;
    public RankingCtrl? rankingCtrl;
    public Transform? rankingBg;
    public IntroCtrl? introCtrl;
    public TutorialCtrl? tutorialCtrl;
    public GameObject? tutorialTouchBlocker;
    public OnboardingPopupCtrl? onboardingPopup;

    // ---- popups (those of later screens are plain popups until their screens are built) ----

    public PrivacyPopupCtrl? privacyPopupCtrl;
    public StorePopupCtrl? storePopupCtrl;
    public PrivatePopupCtrl? privatePopupCtrl;
    public PublicPopupCtrl? publicPopupCtrl;
    public EventPopupCtrl? eventPopupCtrl;
    public FlowerPopupCtrl? flowerPopupCtrl;
    public ConfirmPopupCtrl? confirmPopupCtrl;
    public ConfirmPopupCtrl? confirmPopupCtrl_top;
    public ConfirmPopupCtrl? TempNoticePopup;
    public AskPopupCtrl? askPopupCtrl;
    public PopupCtrl? luggagePopupCtrl;
    public PopupCtrl? luggagePopupCtrl_shop;
    public AvatarPopupCtrl? avatarPopupCtrl;
    public ProfilePopupCtrl? profilePopupCtrl;
    public TopRankingPopupCtrl? topRankingPopupCtrl;
    public PopupCtrl? cityPopupCtrl;
    public PopupCtrl? catalogPopupCtrl;
    public SettingsPopupCtrl? settingsPopupCtrl;
    public CollectionPopupCtrl? collectionPopupCtrl;
    public GetPopupCtrl? getPopupCtrl;
    public GoldenSeedPopupCtrl? goldenSeedPopupCtrl;
    public PrizePopupCtrl? prizePopupCtrl;
    public PhotoCardPopupCtrl? photoCardPopupCtrl;

    /// <summary>Makes the persistent data manager when the world has none.</summary>
    public Template? dataMgrPrefab;

    private LogListener? _logListener;
    private ILog? _platformLog;

    // ---- start-up ----

    protected override void Awake()
    {
        instance = this;
        World.Services.Set<IPopupHost>(this);
        showTutorialHint = step => tutorialCtrl?.Show(step, 0f, null);
        // After a reload the online manager is already there; answers arriving now reach this game manager.
        ConnectBackend();
        _platformLog = World.Services.Find<Platform>()?.Log;
        _logListener = OnLog;
        _platformLog?.AddListener(_logListener);
    }

    protected override void OnDestroy()
    {
        if (_platformLog != null && _logListener != null) _platformLog.RemoveListener(_logListener);
        if (instance == this) instance = null!;
    }

    protected override void Start()
    {
        isInit = false;
        SetResolution();
        InitObjects();
        introCtrl?.GameObject.SetActive(true);
        if (World.Find("DataMgr", includeInactive: true) is not { } dataObj || dataObj.GetComponent<DataMgr>() == null)
        {
            var template = dataMgrPrefab ?? throw new InvalidOperationException("The game world has no data manager and no template to make one.");
            var made = World.Instantiate(template, Vector3.Zero);
            made.Name = "DataMgr";
        }
        ConnectBackend();
        DataMgr.instance.Init(SCENE.Game);
    }

    /// <summary>Fits the canvases, the farm ground and the navigation bar to the screen's shape.</summary>
    public void SetResolution()
    {
        var screen = World.Screen;
        var aspect = screen.Aspect;
        var match = aspect > ReferenceAspect ? 1f : 0f;
        foreach (var scaler in World.FindAll<CanvasScaler>(includeInactive: true))
            scaler.MatchWidthOrHeight = match;
        foreach (var canvas in World.FindAll<Canvas>(includeInactive: true))
            canvas.Fit();

        var scale = MathF.Min(aspect / ReferenceAspect, 1f);
        if (groundTr != null) groundTr.LocalScale = new Vector3(scale, scale, scale);
        if (scale >= 1f) return;

        var h = canvasRt?.Size.Y ?? 0f;
        var offset = NaviOffset(h);
        if (naviRt != null) naviRt.AnchoredPosition = new Vector2(0, offset);
        if (tutorialCtrl?.naviCover is { } cover) cover.AnchoredPosition = new Vector2(0, offset);

        if (groundTr != null && groundPos != null)
        {
            var p = groundTr.Position;
            groundTr.Position = new Vector3(p.X, groundPos.Position.Y, p.Z);
        }
    }

    /// <summary>The navigation bar's height offset for a canvas <paramref name="canvasHeight"/> units tall (narrow screens).</summary>
    public static float NaviOffset(float canvasHeight)
    {
        if (canvasHeight <= NaviTallCanvas) return NaviBaseOffset;
        return MathF.Min((canvasHeight - NaviTallCanvas) * NaviOffsetPerUnit + NaviBaseOffset, NaviMaxOffset);
    }

    /// <summary>Hides what must not show before the game is set up.</summary>
    public void InitObjects()
    {
        testPanelCtrl?.GameObject.SetActive(false);
        flowerPopupCtrl?.GameObject.SetActive(false);
        foreach (var truck in _truckCtrl) truck.GameObject.SetActive(false);
    }

    /// <summary>Sets the game up once the player's data is loaded; later calls do nothing.</summary>
    public void Init()
    {
        if (isInit) return;
        if (IsTestMode) StartRoutine(CheckFrameRate());
        isDropGoldenSeed = false;
        isTutorial = BackendTutorial;
        waitHarvestFlowerCount = 0;
        DataMgr.instance.onExpWritten = () => SetCurrentLevelInfo(false);
        SetField();
        SetButton();
        SetNaviMode(NaviMode.Farm);
        RefreshCoinText(-1);
        SetCollection();
        SoundMgr.instance?.PlayBgm("KelvraDaviza_bgm", true);
        introCtrl?.Show();
        isInit = true;
    }

    // ---- game world set-up ----

    /// <summary>Binds every field controller to its record, making default records for fields the player's data lacks.</summary>
    public void SetField()
    {
        var data = DataMgr.instance;
        TimeMgr.instance?._fieldCtrl.Clear();
        for (var i = 0; i < _fieldCtrl.Length; i++)
        {
            var info = data._fieldInfo.Find(f => f.idx == i);
            if (info == null)
            {
                info = new FieldInfo(i, i < 2 ? FieldStatus.Diggable : FieldStatus.Lock, 0, null, null);
                data._fieldInfo.Add(info);
            }
            _fieldCtrl[i].Set(info);
            TimeMgr.instance?._fieldCtrl.Add(_fieldCtrl[i]);
        }
        CheckUnlockableField();
    }

    public void SetButton()
    {
        for (var i = 0; i < _naviBtn.Length; i++)
        {
            var mode = (NaviMode)i;
            _naviBtn[i].OnClick.AddListener(() =>
            {
                if (isTutorial || mode == currentNaviMode) return;
                Common.PlayConfirmSFX();
                SetNaviMode(mode);
            });
        }
        OpenOnClick(collectionBtn, () => collectionPopupCtrl);
        OpenOnClick(photoBtn, () => photoCardPopupCtrl);
        OpenOnClick(setttingsBtn, () => settingsPopupCtrl);
    }

    private void OpenOnClick(Button? button, Func<PopupCtrl?> popup) =>
        button?.OnClick.AddListener(() =>
        {
            if (isTutorial) return;
            Common.PlayConfirmSFX();
            popup()?.Show();
        });

    /// <summary>Orders the pets, lays out the way-point grid and applies the level; starts the tutorial for a new player.</summary>
    public void SetInfo()
    {
        _petList.Clear();
        _petList.AddRange(_pet);
        var data = DataMgr.instance;
        _petList.Sort((a, b) => PetOrder(data, a).CompareTo(PetOrder(data, b)));
        SetWayPoint();
        SetCurrentLevelInfo(true);
        if (isTutorial)
        {
            tutorialCtrl?.Show(1, 0f, null);
            tutorialTouchBlocker?.SetActive(true);
        }
    }

    // A pet whose picture no record describes sorts last.
    private static int PetOrder(DataMgr data, PetCtrl pet) => data.GetPetInfoByImageNo(pet.imageNo)?.No ?? int.MaxValue;

    /// <summary>Gives every way point its grid column (from the left) and row (from the top), then places the character.</summary>
    public void SetWayPoint()
    {
        _wayPoint.Clear();
        if (wayPointParent != null)
            _wayPoint.AddRange(wayPointParent.GameObject.GetComponentsInChildren<WayPointCtrl>(includeInactive: true));

        var xs = _wayPoint.Select(w => MathF.Floor(w.Transform.Position.X)).Distinct().Order().ToList();
        var ys = _wayPoint.Select(w => MathF.Floor(w.Transform.Position.Y)).Distinct().OrderDescending().ToList();
        foreach (var w in _wayPoint)
        {
            var p = w.Transform.Position;
            w.x = xs.IndexOf(MathF.Floor(p.X));
            w.y = ys.IndexOf(MathF.Floor(p.Y));
        }

        if (quilloCtrl != null && _wayPoint.Count > 1)
        {
            quilloCtrl.Walk(_wayPoint[1], false);
            quilloCtrl.StartFindWay(1f);
        }
        SetCityBG();
    }

    // ---- starting the game ----

    /// <summary>Runs the start-up notices or the onboarding, then the avatar choice or the farm set-up.</summary>
    public void StartGame()
    {
        var settings = World.Platform.Settings;
        if (settings.GetInt("isShowOnboarding", 0) != 0)
        {
            if (CheckPrivatePopup()) return;
            CheckEventPopup();
            CheckPublicPopup();
        }
        else
        {
            settings.SetInt("isShowOnboarding", 1);
            settings.Save();
            onboardingPopup?.GameObject.SetActive(true);
        }

        if (user.Avatar == -1)
        {
            avatarPopupCtrl?.Show(false);
            return;
        }
        SetInfo();
        avatarPopupCtrl?.SetSkin(user.Avatar);
        avatarPopupCtrl?.SetSunglasses(user.Sunglasses);
    }

    // ---- navigation ----

    public void SetNaviMode(NaviMode mode)
    {
        currentNaviMode = mode;
        var res = ResMgr.instance;
        for (var i = 0; i < _naviBtn.Length; i++)
        {
            var selected = i == (int)mode;
            if (_naviBtn[i].GetComponent<Image>() is not { } image) continue;
            var set = selected ? res?._naviOn : res?._naviOff;
            if (set != null && i < set.Length && set[i] != null) image.Sprite = set[i];
            var rt = image.RectTransform;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, selected ? NaviSelectedLift : 0f);
        }

        if (rankingBg != null) SetLocalX(rankingBg, mode == NaviMode.Rank ? 0f : -30f);
        if (mode == NaviMode.Rank) rankingCtrl?.Show();
        else rankingCtrl?.Hide();

        if (shopBg != null) SetLocalX(shopBg, mode == NaviMode.Shop ? 0f : 30f);

        if (mode == NaviMode.Shop)
        {
            if (shopCtrl is ShopCtrl shop)
            {
                shop.MoveTruck();
                shop.RefreshDisplay();
            }
            var cities = DataMgr.instance._cityInfo;
            // A city table of one record has no second city to hint at.
            if (cities.Count > 1 && currentLevelInfo != null && currentLevelInfo.Level >= cities[1].NeedLevel)
                tutorialCtrl?.Show(CityHintStep, 0f, null);
            if (dropItemParent_shop_sg != null) dropItemParent_shop_sg.SortingOrder = ShopDropSortingOrder;
            CheckStorePopup();
        }
        else if (dropItemParent_shop_sg != null) dropItemParent_shop_sg.SortingOrder = 0;

        if (mode == NaviMode.Farm && !isTutorial)
        {
            var settings = World.Platform.Settings;
            if (settings.GetInt("isShowHouseIcon", 0) == 0)
            {
                settings.SetInt("isShowHouseIcon", 1);
                settings.Save();
                houseIcon?.Show();
            }
        }

        var interactable = mode != NaviMode.Rank;
        foreach (var button in new[] { setttingsBtn, photoBtn, collectionBtn, goldBtn, levelUpBtn })
            if (button != null) button.Interactable = interactable;

        uiTouchBlock?.SetActive(mode == NaviMode.Shop);
    }

    private static void SetLocalX(Transform t, float x)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    // ---- touch handling ----

    protected override void Update()
    {
        var input = World.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        var pos = new Vector3(touch.Position.X, touch.Position.Y, 0);
        if (touch.Phase == TouchPhase.Began)
        {
            if (EventSystem.Of(World).IsPointerOverUI(touch.FingerId)) return;
            CheckTouch(pos, true);
            return;
        }
        if (!isTouch) return;
        if (touch.Phase == TouchPhase.Ended) EndTouch(pos);
        else CheckTouch(pos, false);
    }

    /// <summary>
    /// Routes a touch at screen point <paramref name="pos"/> to the object under it, by the object's tag. A drop item
    /// under the finger takes the touch whatever lies beneath it; one still landing is collected when it lands.
    /// </summary>
    public void CheckTouch(Vector3 pos, bool isStartTouch)
    {
        var hit = TouchedAt(pos, out var settling);
        if (isStartTouch) isTouch = true;
        // A drop still on its way down is what the player meant: it is taken when it lands, and nothing below it reacts.
        if (settling != null && IsOwnMode(settling))
        {
            if (IsNoPopupOpen) settling.CollectOnLand();
            return;
        }
        if (!isStartTouch)
        {
            if (hit?.CompareTag(TouchTags.DropItem) == true && IsNoPopupOpen) CollectIfOwnMode(hit);
            return;
        }

        if (hit == null) return;
        switch (hit.Tag)
        {
            case TouchTags.DropItem:
                if (IsNoPopupOpen) CollectIfOwnMode(hit);
                break;
            case TouchTags.Field:
                hit.GetComponent<FieldCtrl>()?.Touch();
                break;
            case TouchTags.FieldIcon:
                hit.Transform.Parent?.GameObject.GetComponent<FieldCtrl>()?.Touch();
                break;
            case TouchTags.Truck:
                TouchTruck();
                break;
            case TouchTags.Pet:
                hit.GetComponent<PetCtrl>()?.Touch();
                break;
            case TouchTags.PetHeart:
                hit.Transform.Parent?.GameObject.GetComponent<PetCtrl>()?.Touch();
                break;
            case TouchTags.House:
                avatarPopupCtrl?.Show(true);
                break;
            case TouchTags.Fountain:
                fountainCtrl?.AddWater();
                break;
            case TouchTags.Customer:
                hit.GetComponent<CustomerCtrl>()?.Touch();
                break;
            case TouchTags.City:
                if (currentLevelInfo?.CityChangeUnlock == true) cityPopupCtrl?.Show();
                break;
            case TouchTags.Prize:
                rankingCtrl?.ShowPrize();
                break;
            case TouchTags.Catalog:
                rankingCtrl?.ShowCatalog();
                break;
        }
    }

    private void TouchTruck()
    {
        switch (currentNaviMode)
        {
            case NaviMode.Shop:
                isTruckTouch = true;
                break;
            case NaviMode.Farm:
                Common.PlayConfirmSFX();
                if (luggagePopupCtrl == null) break;
                if (luggagePopupCtrl.GameObject.ActiveSelf) luggagePopupCtrl.Hide();
                else luggagePopupCtrl.Show();
                break;
        }
    }

    /// <summary>Ends a touch: a release over the truck in the shop opens the shop's luggage.</summary>
    public void EndTouch(Vector3 pos)
    {
        var hit = HitAt(pos);
        if (hit?.CompareTag(TouchTags.Truck) == true && isTruckTouch && currentNaviMode == NaviMode.Shop)
        {
            Common.PlayConfirmSFX();
            luggagePopupCtrl_shop?.Show();
        }
        isTruckTouch = false;
        if (!IsAnyFingerDown()) isTouch = false;
    }

    private bool IsAnyFingerDown()
    {
        foreach (var t in World.Input.Touches)
            if (t.Phase != TouchPhase.Ended) return true;
        return false;
    }

    private GameObject? HitAt(Vector3 pos) => TouchedAt(pos, out _);

    // What a touch at a screen point is for. A drop item lies over fields, balloons and animals, at their depth or
    // just above it, and its picture can overhang its box; whatever the depths, a landed drop under the finger wins,
    // and a drop still settling there (its box is off until it lands) is given as settling, with no hit.
    private GameObject? TouchedAt(Vector3 pos, out DropItemCtrl? settling)
    {
        settling = null;
        if (Camera.Main(World) is not { } camera) return null;
        var world = camera.ScreenToWorldPoint(new Vector2(pos.X, pos.Y));
        var hits = Physics2D.RaycastAll(World, new Vector2(world.X, world.Y), world.Z);
        foreach (var h in hits)
            if (h.GameObject.CompareTag(TouchTags.DropItem)) return h.GameObject;
        foreach (var pooled in _objPool)
        {
            if (pooled.IsDestroyed || !pooled.ActiveInHierarchy) continue;
            if (pooled.GetComponent<DropItemCtrl>() is { } item && item.IsSettlingAt(new Vector2(world.X, world.Y)))
            {
                settling = item;
                return null;
            }
        }
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    private bool IsOwnMode(DropItemCtrl item) =>
        item.isShopDrop ? currentNaviMode == NaviMode.Shop : currentNaviMode == NaviMode.Farm;

    private void CollectIfOwnMode(GameObject hit)
    {
        if (hit.GetComponent<DropItemCtrl>() is { } item && IsOwnMode(item)) CollectDropItem(item);
    }

    // ---- queued popups ----

    /// <summary>Runs <paramref name="cb"/> now, or once no blocking popup is open.</summary>
    public void RegistPopup(Action cb)
    {
        if (IsBlockingPopupActive()) _waitedPopupCB.Add(cb);
        else cb();
    }

    /// <summary>Started when a blocking popup closes: releases the oldest waiting popup one frame later.</summary>
    public IEnumerator CheckWaitedPopup()
    {
        if (_waitedPopupCB.Count == 0 || IsBlockingPopupActive()) yield break;
        yield return null;
        if (_waitedPopupCB.Count == 0) yield break;
        var cb = _waitedPopupCB[0];
        _waitedPopupCB.RemoveAt(0);
        cb();
    }

    private static bool IsNoPopupOpen => PopupMgr.instance is not { } mgr || mgr._closeBtns.Count == 0;

    private bool IsBlockingPopupActive()
    {
        foreach (var p in _popup)
            if (p.ActiveSelf && !p.IsDestroyed) return true;
        return false;
    }

    bool IPopupHost.isTutorial => BackendTutorial;

    AskPopupCtrl? IPopupHost.askPopupCtrl => askPopupCtrl;

    bool IPopupHost.IsWaitedPopup(GameObject popup) => _popup.Contains(popup);

    void IPopupHost.CheckWaitedPopup()
    {
        // A blocking popup that goes with the world being torn down has nobody left to release.
        if (GameObject.ActiveInHierarchy) StartRoutine(CheckWaitedPopup());
    }

    // ---- object pool ----

    /// <summary>
    /// An inactive pooled object named <paramref name="name"/>, or a new one from <paramref name="template"/> (else
    /// the built-in template of that name), made active under <paramref name="parent"/> at <paramref name="pos"/>.
    /// </summary>
    public GameObject GetObj(string name, Template? template, Vector3 pos, Transform? parent, bool isLocalPosition)
    {
        GameObject? go = null;
        foreach (var pooled in _objPool)
        {
            if (!pooled.IsDestroyed && !pooled.ActiveSelf && pooled.Name == name)
            {
                go = pooled;
                break;
            }
        }

        if (go == null)
        {
            var source = template ?? World.Templates.Find(name)
                ?? throw new InvalidOperationException($"There is no template named '{name}' for the object pool.");
            go = World.Instantiate(source, pos);
            go.SetActive(true);
            go.Transform.SetParent(parent);
            Place(go, pos, isLocalPosition);
            go.Name = template != null ? template.Name : name;
            _objPool.Add(go);
            return go;
        }

        go.SetActive(true);
        go.Transform.SetParent(parent);
        Place(go, pos, isLocalPosition);
        return go;
    }

    private static void Place(GameObject go, Vector3 pos, bool isLocalPosition)
    {
        if (isLocalPosition) go.Transform.LocalPosition = pos;
        else go.Transform.Position = pos;
    }

    // ---- debug overlay ----

    private static bool IsTestMode => DataMgr.hasInstance && DataMgr.instance.isTestMode;

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Log or LogKind.Warning) return;
        ShowDebugLog("logString : " + message + "\nstackTrace : " + stackTrace + "\ntype : " + kind);
    }

    /// <summary>Shows the first captured error on the test build's debug text.</summary>
    public void ShowDebugLog(string t)
    {
        if (!IsTestMode || !IsPushChecked || isError) return;
        isError = true;
        _log.Add(t);
        if (_log.Count > MaxLogEntries) _log.RemoveAt(0);
        var text = "\n========";
        foreach (var entry in _log) text += "\n" + entry;
        if (debugText != null) debugText.Value = text;
    }

    private IEnumerator CheckFrameRate()
    {
        var clock = World.Clock;
        var lastFrames = clock.FrameCount;
        var lastTime = clock.RealtimeSinceStartup;
        while (!isError)
        {
            yield return new WaitForSecondsRealtime(frequency);
            if (isError) yield break;
            var seconds = clock.RealtimeSinceStartup - lastTime;
            var fps = seconds > 0 ? (int)Math.Round((clock.FrameCount - lastFrames) / seconds) : 0;
            lastFrames = clock.FrameCount;
            lastTime = clock.RealtimeSinceStartup;
            if (debugText != null) debugText.Value = $"DEBUG\nFPS: {fps}";
        }
    }

    // ---- background ----

    protected override void OnApplicationPause(bool isPaused)
    {
        if (isPaused && isInit) SaveRow();
    }
}
