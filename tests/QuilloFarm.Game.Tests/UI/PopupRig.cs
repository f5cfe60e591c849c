using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>
/// A headless world at 64 frames per second (so tween times are exact frame counts) with a camera, a reference
/// canvas, the sound manager with the popup sounds, a popup manager and popups built like the game's layouts:
/// a full-screen backdrop image on the popup, a window "Frame" with a close button.
/// </summary>
internal sealed class PopupRig : IDisposable
{
    public const double FrameSeconds = 1.0 / 64;
    public static readonly string[] Sounds = ["Pop_Up", "Pop_Up_Close", "Positive_Action", "Negative_Action"];

    public PopupRig(bool withManager = true)
    {
        T = new TestWorld(Sounds);
        T.Host.FrameSeconds = FrameSeconds;
        var cam = World.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var canvasObj = World.CreateUi("Canvas");
        canvasObj.AddComponent(new CanvasScaler { MatchWidthOrHeight = 1 });
        Canvas = canvasObj.AddComponent<Canvas>();
        World.Create("SoundMgr").AddComponent(new SoundMgr { _sfxAudioClip = Sounds }).LoadSound();
        if (withManager) Manager = World.Create("PopupMgr").AddComponent(new PopupMgr { commonPopupCanvas = Canvas });
    }

    public TestWorld T { get; }
    public World World => T.World;
    public Engine.Headless.HeadlessHost Host => T.Host;
    public Canvas Canvas { get; }
    public PopupMgr? Manager { get; private set; }

    public PopupMgr AddManager() => Manager = World.Create("PopupMgr").AddComponent(new PopupMgr { commonPopupCanvas = Canvas });

    /// <summary>Effects played so far, by clip name.</summary>
    public List<string> Played => T.Fakes.Audio.Plays.Select(p => p.Clip).ToList();

    /// <summary>An inactive popup: backdrop on its object, an 800 × 600 window "Frame" at (30, 100), a close button in the window.</summary>
    public T Popup<T>(string name, T popup, bool withCloseBtn = true) where T : PopupCtrl
    {
        var go = World.CreateUi(name, Canvas.Transform);
        go.SetActive(false);
        var rt = go.Rect();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<Image>();
        var frame = World.CreateUi("Frame", go.Transform).Rect();
        frame.SizeDelta = new Vector2(800, 600);
        frame.AnchoredPosition = new Vector2(30, 100);
        if (withCloseBtn) popup.closeBtn = MakeButton("CloseBtn", new Vector2(300, 200), frame);
        return go.AddComponent(popup);
    }

    public Button MakeButton(string name, Vector2 pos, Transform parent)
    {
        var go = World.CreateUi(name, parent);
        go.Rect().SizeDelta = new Vector2(120, 120);
        go.Rect().AnchoredPosition = pos;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public Text MakeText(Transform parent) => World.CreateUi("Text", parent).AddComponent<Text>();

    /// <summary>Taps the screen where the button is now.</summary>
    public void Tap(Component button)
    {
        var c = button.GameObject.Rect().WorldRect.Center;
        Host.Tap(Canvas.WorldToScreen(new Vector3(c, 0)));
    }

    public void Dispose()
    {
        var errors = T.Errors.ToList();
        T.Dispose(); // destroys every object first, so no manager's static instance outlives the test
        Assert.Empty(errors);
    }
}

/// <summary>Stands in for the game manager: a tutorial flag, the ask box and a queue of waiting popups.</summary>
internal sealed class FakePopupHost : IPopupHost
{
    public bool isTutorial { get; set; }
    public AskPopupCtrl? askPopupCtrl { get; set; }
    public List<GameObject> waited { get; } = new();
    public int checks;

    public bool IsWaitedPopup(GameObject popup) => waited.Contains(popup);

    public void CheckWaitedPopup() => checks++;
}
