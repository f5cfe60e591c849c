using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// Keeps the close buttons of the popups on screen in the order they appeared, and turns the back key into a press
/// of the most recent one. Objects registered as back-key lockers switch the back key off while any is present.
/// </summary>
public sealed class PopupMgr : Component
{
    public static PopupMgr? instance { get; private set; }

    public readonly List<GameObject> _backKeyLocker = new();
    public readonly List<GameObject> _closeBtns = new();

    /// <summary>The canvas whose children are the shared popups.</summary>
    public Canvas? commonPopupCanvas;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Init()
    {
        _backKeyLocker.Clear();
        _closeBtns.Clear();
    }

    public void AddCloseBtnAtList(GameObject btn)
    {
        if (!_closeBtns.Contains(btn)) _closeBtns.Add(btn);
    }

    public void RemoveCloseBtnAtList(GameObject btn) => _closeBtns.Remove(btn);

    public void AddBackKeyLocker(GameObject obj)
    {
        if (!_backKeyLocker.Contains(obj)) _backKeyLocker.Add(obj);
    }

    public void RemoveBackKeyLocker(GameObject obj) => _backKeyLocker.Remove(obj);

    protected override void Update()
    {
        if (World.Input.BackKeyDown && _backKeyLocker.Count == 0) ClosePopup();
    }

    /// <summary>One back-key action: the exit question during the main tutorial, else a press of the top close button.</summary>
    public void ClosePopup()
    {
        var host = World.Services.Find<IPopupHost>();
        if (host is { isTutorial: true } && DataMgr.hasInstance && DataMgr.instance.currentScene == SCENE.Game)
        {
            host.askPopupCtrl?.Show(Common.GetLocalText("Popup_GameExit"), () => World.Platform.App.Quit(), null, false, false);
            return;
        }
        if (_closeBtns.Count == 0) return;
        var top = _closeBtns[^1];
        var btn = top.GetComponent<Button>();
        if (btn == null || !btn.Interactable || !top.ActiveInHierarchy) return;
        _closeBtns.RemoveAt(_closeBtns.Count - 1);
        btn.OnClick.Invoke();
    }

    /// <summary>Presses close buttons from the top while each press takes one off the stack.</summary>
    public void CloseAllPopup()
    {
        while (_closeBtns.Count > 0)
        {
            var before = _closeBtns.Count;
            ClosePopup();
            if (_closeBtns.Count == before) return;
        }
    }

    public void InActiveCommonPopup()
    {
        if (commonPopupCanvas == null) return;
        foreach (var child in commonPopupCanvas.Transform.Children.ToArray()) child.GameObject.SetActive(false);
    }
}
