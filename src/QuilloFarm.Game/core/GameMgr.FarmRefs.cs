using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Core;

// The game manager's state and layout references that the farm actions, drops and levels read. The core of the
// game manager (start-up, navigation, touches) lives beside this; these members give way to it where it defines them.
public sealed partial class GameMgr : Component
{
    public enum NaviMode
    {
        Farm = 0,
        Shop = 1,
        Rank = 2,
    }

    public static GameMgr instance { get; private set; } = null!;

    public bool isInit;
    public bool isTutorial;
    public NaviMode currentNaviMode;

    public FieldCtrl[] _fieldCtrl = [];
    public QuilloCtrl? quilloCtrl;
    public FountainCtrl? fountainCtrl;
    public FlowerPopupCtrl? flowerPopupCtrl;
    public IShopView? shopCtrl;

    /// <summary>The farm trucks, one per grade, and the active one.</summary>
    public ITruckView[] _truckCtrl = [];
    public ITruckView? truckCtrl;

    public Template? dropItemPrefab;
    public Template? flyingObjPrefab;
    public Template? flowerEffectPrefab;
    public Template? upgradeEffectPrefab;
    public Template? obtainExpTextPrefab;
    public Template? fieldGaugePrefab;

    /// <summary>The farm drop layer.</summary>
    public Transform? dropItemParent;
    public Transform? obtainTextParent;
    public Transform? gaugeParent;
    public Transform? harvestedFlowerTr;
    public EaseCurve? dropItemCurve;

    /// <summary>Where collected experience, coins and golden seeds, and collection items fly to.</summary>
    public Transform? expTr;
    public Transform? coinTr;
    public Transform? collectionTr;

    public Text? levelText;
    public Text? coinText;
    public Image? expBarFill;
    public IHintIcon? fullIcon;

    public GameObject[] _birds = [];
    public GameObject? airPlane;

    public readonly List<PetCtrl> _petList = new();
    public readonly List<WayPointCtrl> _wayPoint = new();

    /// <summary>Blocking popups: while any is active, queued popups wait.</summary>
    public readonly List<GameObject> _popup = new();
    public readonly List<Action> _waitedPopupCB = new();
    public readonly List<GameObject> _objPool = new();

    public AskPopupCtrl? askPopupCtrl;
    public ConfirmPopupCtrl? confirmPopupCtrl;
    public GetPopupCtrl? getPopupCtrl;
    public GoldenSeedPopupCtrl? goldenSeedPopupCtrl;

    private IFarmBackend? _backend;

    /// <summary>The online manager as the farm uses it; tests may put their own in.</summary>
    public IFarmBackend? backend
    {
        get => _backend ??= BackendMgr.hasInstance ? new OnlineFarmBackend(BackendMgr.instance) : null;
        set => _backend = value;
    }

    /// <summary>The live player record.</summary>
    public UserData user => (backend ?? throw new InvalidOperationException("the game manager has no online manager")).user;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void SetNaviMode(NaviMode mode) => currentNaviMode = mode;

    public void RegistPopup(Action cb)
    {
        if (_popup.Exists(p => p.ActiveInHierarchy)) _waitedPopupCB.Add(cb);
        else cb();
    }

    public GameObject GetObj(string name, Template? template, Vector3 pos, Transform? parent, bool isLocalPosition)
    {
        var go = _objPool.Find(o => !o.IsDestroyed && !o.ActiveSelf && o.Name == name);
        if (go == null)
        {
            go = template != null ? World.Instantiate(template, pos) : World.Instantiate(name, pos)
                ?? throw new InvalidOperationException($"no object template named '{name}'");
            go.Name = template?.Name ?? name;
            _objPool.Add(go);
        }
        go.SetActive(true);
        go.Transform.SetParent(parent, true);
        if (isLocalPosition) go.Transform.LocalPosition = pos;
        else go.Transform.Position = pos;
        return go;
    }
}
