/*
 * Builds a farm in memory for the farm tests and gives them short ways to drive it. The FarmRig
 * constructor does the set-up in a fixed order: platform fakes, tables, backend, managers, scene
 * objects, popups, then the fields and their records. A test then touches fields, moves time on
 * with Seconds and reads the result from the field records, the drops or the lists that
 * FarmBackend fills. FarmBackend and GameMgr hold each other, so a score paid through the backend
 * comes back as a coin text refresh. Disposing the rig checks that no errors were gathered, so
 * each test that uses it makes that check too.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Shop;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.Farm;

/// <summary>
/// A small farm: the built-in tables, the time keeper, a game manager with fields, the character, the fountain, the
/// drop and text layers, the heads-up targets and the popups the farm opens. The online manager is the in-memory
/// <see cref="FarmBackend"/>. Runs at 64 frames per second so waits are exact frame counts.
/// </summary>
internal sealed class FarmRig : IDisposable
{
    /// <summary>
    /// A power of two, so the frame length has no rounding error in a double: 64 frames add up to
    /// exactly one second.
    /// </summary>
    public const double FrameSeconds = 1.0 / 64;

    /// <summary>
    /// The same names go to TestWorld and to SoundMgr's clip list, so a sound the farm newly plays
    /// has to be added only here.
    /// </summary>
    public static readonly string[] Sounds =
        ["Pop_Up", "Pop_Up_Close", "Positive_Action", "Negative_Action", "cutSheep_effect", "Digging_Dirt", "Water_Spray_2", "Harvest",
         "Dissemination", "Collect_Item", "Level_up", "Lock_Picking", "Filling_Water_2", "Affection"];

    /// <summary>
    /// With no arguments there are four fields and no stored records, so SetField makes them. A
    /// null now leaves the fake device's clock as it is, and slots is the number of unlock places
    /// in the level-up popup.
    /// </summary>
    public FarmRig(int fields = 4, string? fieldInfo = null, Action<DataMgr>? tables = null, IRandom? random = null, int exp = 0,
        DateTime? now = null, int slots = 8, bool animated = false)
    {
        // The frame length, the clock and the random source are set before the first object is
        // created, so no component starts with other values.
        T = new TestWorld(Sounds);
        T.Host.FrameSeconds = FrameSeconds;
        if (now is { } start) T.Fakes.Device.Now = start;
        if (random != null) UseRandom(random);

        var cam = World.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var canvasObj = World.CreateUi("Canvas");
        canvasObj.AddComponent(new CanvasScaler { MatchWidthOrHeight = 1 });
        Canvas = canvasObj.AddComponent<Canvas>();

        var dataGo = World.Create("DataMgr");
        Data = dataGo.AddComponent<DataMgr>();
        foreach (var chart in ChartNames.All) Data.LoadTableText(chart, CsvReader.ResourceText(chart));
        // The test's changes come after the built-in tables, so they replace rows already loaded.
        // The stored fields are read last, with the changed tables in place.
        tables?.Invoke(Data);
        if (fieldInfo != null) Data.LoadFieldInfo(fieldInfo);
        Backend = new FarmBackend(Data);
        // onExpWritten is hooked up only at the end of the constructor, so this write cannot reach
        // that handler. SetCurrentLevelInfo(true) runs once the whole scene is there.
        Backend.user.Exp = exp;
        Time = dataGo.AddComponent(new TimeMgr { backend = Backend });
        World.Create("SoundMgr").AddComponent(new SoundMgr { _sfxAudioClip = Sounds }).LoadSound();
        World.Create("PopupMgr").AddComponent(new PopupMgr { commonPopupCanvas = Canvas });

        Gm = World.Create("GameMgr").AddComponent(new GameMgr());
        Gm.backend = Backend;
        // The backend is made before the game manager, so this link can only be closed here.
        // Without it AddScore would add the coins but refresh no text.
        Backend.gm = Gm;
        var t = FarmTemplates.Register(World);
        Gm.dropItemPrefab = t.DropItem;
        Gm.fieldGaugePrefab = t.FieldGauge;
        Gm.obtainExpTextPrefab = t.FadeText;
        Gm.flowerEffectPrefab = t.FlowerEffect;
        Gm.upgradeEffectPrefab = t.UpgradeEffect;
        Gm.dropItemParent = World.Create("DropLayer").Transform;
        Gm.gaugeParent = World.CreateUi("GaugeLayer", Canvas.Transform).Transform;
        Gm.obtainTextParent = World.CreateUi("TextLayer", Canvas.Transform).Transform;
        Gm.expTr = Target("ExpTarget", new Vector3(-4, 9, 0));
        Gm.coinTr = Target("CoinTarget", new Vector3(3, 9, 0));
        Gm.collectionTr = Target("CollectionTarget", new Vector3(4, -9, 0));
        Gm.levelText = MakeText(Canvas.Transform);
        Gm.coinText = MakeText(Canvas.Transform);
        Gm.expBarFill = World.CreateUi("ExpBar", Canvas.Transform).AddComponent(new Image { Type = ImageType.Filled });
        // Null clips give a character without animations. The builder and the clip sets receive
        // the same clips, which lets a test compare them by reference.
        var anims = animated ? CharacterClips.Create() : null;
        Gm.quilloCtrl = Layout.CharacterLayout.Build(World, new Layout.WorldArt(null), anims, "Quillo", null, 16);
        Layout.CharacterLayout.FillClipSets(Gm, anims);
        Gm.flowerPopupCtrl = Layout.PopupLayout.FlowerChoice(World, new Layout.WorldArt(null), Canvas.Transform);
        var fountain = World.Create("Fountain");
        fountain.Transform.Position = new Vector3(3, 5, 0);
        World.Create("DropPos", fountain.Transform).Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        World.Create("QuilloPos", fountain.Transform).Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
        Gm.fountainCtrl = fountain.AddComponent<FountainCtrl>();
        // This icon only counts its calls, so a test can ask how often the full hint was shown.
        // The empty icon below is a real one and starts hidden.
        Gm.fullIcon = FullIcon;
        Gm.emptyIcon = World.Create("EmptyIcon").AddComponent<FullIconCtrl>();
        Gm.emptyIcon.Hide();
        Gm.fountainCtrl.emptyIcon = Gm.emptyIcon;
        Gm.tutorialCtrl = World.Create("Tutorial").AddComponent<TutorialCtrl>();

        Gm.askPopupCtrl = Popup("AskPopup", new AskPopupCtrl());
        Gm.askPopupCtrl.text = MakeText(Gm.askPopupCtrl.Transform);
        Gm.askPopupCtrl.okBtn = MakeButton("OkBtn", Gm.askPopupCtrl.Transform);
        Gm.confirmPopupCtrl = Popup("ConfirmPopup", new ConfirmPopupCtrl());
        Gm.confirmPopupCtrl.text = MakeText(Gm.confirmPopupCtrl.Transform);
        Gm.getPopupCtrl = Popup("GetPopup", new GetPopupCtrl());
        Gm.getPopupCtrl.text = MakeText(Gm.getPopupCtrl.Transform);
        Gm.goldenSeedPopupCtrl = Popup("GoldenSeedPopup", new GoldenSeedPopupCtrl());
        Gm.goldenSeedPopupCtrl.text = MakeText(Gm.goldenSeedPopupCtrl.Transform);
        Gm.goldenSeedPopupCtrl._pet = Enumerable.Range(1, 3).Select(i => World.CreateUi("Pet" + i, Gm.goldenSeedPopupCtrl.Transform)).ToArray();
        Gm.goldenSeedPopupCtrl.seedRt = World.CreateUi("Seed", Gm.goldenSeedPopupCtrl.Transform).Rect();
        var levelUp = Popup("LevelUpPopup", new LevelUpPopupCtrl { appearType = PopupCtrl.AppearType.ScaleUp, disappearType = PopupCtrl.DisappearType.ScaleDown });
        levelUp.text = MakeText(levelUp.Transform);
        var row = World.CreateUi("Slots", levelUp.Transform);
        levelUp.lg = row.AddComponent<HorizontalLayoutGroup>();
        levelUp._unlockObj = Enumerable.Range(0, slots).Select(i =>
        {
            var slot = World.CreateUi("Slot" + i, row.Transform);
            return slot.AddComponent(new UnlockObjCtrl { image = slot.AddComponent<Image>() });
        }).ToArray();
        levelUp.quillo = World.CreateUi("Quillo", levelUp.Transform);
        Gm.levelUpPopupCtrl = levelUp;
        // The ask, confirm and flower choice popups are not put in this list by the rig.
        Gm._popup.AddRange([Gm.levelUpPopupCtrl.GameObject, Gm.getPopupCtrl.GameObject, Gm.goldenSeedPopupCtrl.GameObject]);

        var fieldObjects = new List<FieldCtrl>();
        // Lays the fields out four to a row, two units apart. Field 5, for example, has column 1
        // and row 1, so it stands at x = -1, y = 0.
        for (var i = 0; i < fields; i++)
            fieldObjects.Add(FarmTemplates.CreateField(World, "Field" + i, null, new Vector3(-3 + 2 * (i % 4), 2 - 2 * (i / 4), 0)));
        Gm._fieldCtrl = fieldObjects.ToArray();

        // The order matters: the clock and level information are set up before SetField, which
        // ends by checking which fields can be unlocked.
        Time.Init();
        Gm.SetCurrentLevelInfo(true);
        SetField();
        // From here on a write of experience refreshes the level display, with false in place of
        // the true used at the start.
        Data.onExpWritten = () => Gm.SetCurrentLevelInfo(false);
    }

    public TestWorld T { get; }
    public World World => T.World;
    public Engine.Headless.HeadlessHost Host => T.Host;
    public Canvas Canvas { get; }
    public DataMgr Data { get; }
    public TimeMgr Time { get; }
    public GameMgr Gm { get; }
    public FarmBackend Backend { get; }
    public RecordingHintIcon FullIcon { get; } = new();
    public UserData User => Backend.user;

    public FieldCtrl Field(int i) => Gm._fieldCtrl[i];

    /// <summary>The drop items in play (dropped and not yet gone), oldest first.</summary>
    public List<DropItemCtrl> Drops => Gm._objPool.Where(o => o.ActiveSelf).Select(o => o.GetComponent<DropItemCtrl>()).OfType<DropItemCtrl>().ToList();

    /// <summary>
    /// Runs the host frame by frame, so the waits of the farm's actions pass as in play. Half a
    /// second is 32 frames.
    /// </summary>
    public void Seconds(double s) => Host.Advance(TimeSpan.FromSeconds(s));

    /// <summary>Touches a seedable field and chooses the flower's row (by default the top one) in the flower choice.</summary>
    public void Sow(FieldCtrl field, int? flowerNo = null)
    {
        // The field must be Seedable, or the choice does not open and the assertion below fails.
        // Choosing a row only starts the sowing: the caller has to let about a second pass before
        // the status becomes Growing_seed.
        field.Touch();
        var popup = Gm.flowerPopupCtrl!;
        Assert.True(popup.GameObject.ActiveSelf, "the flower choice should be open");
        // Single throws when the wanted flower is not offered exactly once, so a wrong number
        // stops the test here.
        var row = flowerNo is { } no ? popup._list.Single(r => r.info!.No == no) : popup._list[0];
        row.btn!.OnClick.Invoke();
    }

    /// <summary>Binds the fields to their records as the game does at start-up: missing records are made, two open.</summary>
    private void SetField()
    {
        Time._fieldCtrl.Clear();
        for (var i = 0; i < Gm._fieldCtrl.Length; i++)
        {
            // Records are matched by idx and not by their place in the list, so a stored text may
            // hold just some of the fields.
            var info = Data._fieldInfo.Find(f => f.idx == i);
            if (info == null)
            {
                // The new record joins Data's list, so GetFieldInfoStr has it to write. With four
                // fields and only field 0 stored, field 1 becomes Diggable and fields 2 and 3
                // start as Lock.
                info = new FieldInfo(i, i < 2 ? FieldStatus.Diggable : FieldStatus.Lock, 0, null, null);
                Data._fieldInfo.Add(info);
            }
            Gm._fieldCtrl[i].Set(info);
            Time._fieldCtrl.Add(Gm._fieldCtrl[i]);
        }
        // Runs after the loop because the check should see every field with its record.
        Gm.CheckUnlockableField();
    }

    private Transform Target(string name, Vector3 pos)
    {
        var go = World.Create(name);
        go.Transform.Position = pos;
        return go.Transform;
    }

    /// <summary>
    /// The object is switched off first, so the popup starts closed. The component is added last,
    /// when its Frame child and close button are already there.
    /// </summary>
    private T Popup<T>(string name, T popup) where T : PopupCtrl
    {
        var go = World.CreateUi(name, Canvas.Transform);
        go.SetActive(false);
        World.CreateUi("Frame", go.Transform);
        popup.closeBtn = MakeButton("CloseBtn", go.Transform);
        return go.AddComponent(popup);
    }

    private Button MakeButton(string name, Transform parent)
    {
        var go = World.CreateUi(name, parent);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private Text MakeText(Transform parent) => World.CreateUi("Text", parent).AddComponent<Text>();

    /// <summary>Presses a popup's close button as a tap would.</summary>
    public static void PressClose(PopupCtrl popup) => popup.closeBtn!.OnClick.Invoke();

    /// <summary>
    /// Puts a new Platform in the world's services with only Random changed. The other fakes are
    /// the same objects, so setting T.Fakes.Device.Now still moves the world's clock. A service
    /// added to Platform must be copied here as well, or it would be lost in rigs with a given
    /// random source.
    /// </summary>
    private void UseRandom(IRandom random)
    {
        var p = T.Fakes.Platform;
        World.Services.Set(new Platform
        {
            Settings = p.Settings, SecureStore = p.SecureStore, DataFolder = p.DataFolder, Log = p.Log, Device = p.Device, App = p.App,
            Random = random, Haptics = p.Haptics, Audio = p.Audio, Gallery = p.Gallery, Notifications = p.Notifications, Push = p.Push,
            ScreenCapture = p.ScreenCapture, Browser = p.Browser, WebView = p.WebView, WebGet = p.WebGet,
        });
    }

    public void Dispose()
    {
        // Errors gathered in the world fail the test here, even if its own assertions passed.
        Assert.Empty(T.Errors);
        // The roots are copied first, since destroying one changes the collection being walked.
        foreach (var root in World.Roots.ToArray()) World.DestroyImmediate(root);
        T.Dispose();
    }
}

/// <summary>Stands in for the online manager: the player record, and what the farm asked of it.</summary>
internal sealed class FarmBackend(DataMgr data) : IFarmBackend, ITimeBackend
{
    public GameMgr? gm;
    public UserData user { get; } = new(data);
    public readonly List<int> scores = new();
    /// <summary>
    /// Holds the whole field text of each save in order, so a test can count the saves or start a
    /// second rig from the last one.
    /// </summary>
    public readonly List<string> saves = new();
    public readonly List<(string Main, string Sub, string Value)> logs = new();
    public int currentWeek = 0;
    public int lastWeek = -1;

    public bool isTutorial { get; set; }
    public double totalPlaySec { get; set; }

    /// <summary>
    /// The whole amount goes to Coin_1 at once; scores keeps the single payments for tests to look
    /// at.
    /// </summary>
    public void AddScore(int amount)
    {
        scores.Add(amount);
        user.Coin_1 += amount;
        gm?.RefreshCoinText(-1);
    }

    /// <summary>
    /// The start index has no effect: the answer is whatever the test has put in the two fields.
    /// </summary>
    public void GetCurrentWeekIdx(int startIdx, out int currentWeekIdx, out int lastWeekIdx)
    {
        currentWeekIdx = currentWeek;
        lastWeekIdx = lastWeek;
    }

    public void InsertLog(string mainCategory, string subCategory, string value) => logs.Add((mainCategory, subCategory, value));

    public void SaveFieldInfo() => saves.Add(data.GetFieldInfoStr());

    public void AddWeekPlaySec(int weekIdx, double seconds) { }

    /// <summary>
    /// The callback runs before this method returns, so a caller never has to wait for an answer.
    /// </summary>
    public void GetServerTime(Action? cb) => cb?.Invoke();

    public void SubmitScore() { }

    public void SetSubmitScoreTimer() { }
}

internal sealed class RecordingHintIcon : IHintIcon
{
    public int shown;

    public void Show() => shown++;
}

/// <summary>Answers the values given, in turn and round again, and counts the calls.</summary>
internal sealed class ScriptedRandom(params int[] values) : IRandom
{
    private int _next;
    public int calls;

    /// <summary>
    /// The value is held within min and max, both included, so 999 gives the top of whatever range
    /// is asked for. With no values given the answer is min.
    /// </summary>
    public int NextInt(int min, int max)
    {
        calls++;
        var v = values.Length == 0 ? min : values[_next++ % values.Length];
        return Math.Clamp(v, min, max);
    }

    /// <summary>
    /// Gives min and counts the call, but uses up none of the scripted values.
    /// </summary>
    public float NextFloat(float min, float max)
    {
        calls++;
        return min;
    }
}
