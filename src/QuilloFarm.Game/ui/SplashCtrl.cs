using System.Collections;
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The marketing cards in front of the intro on the first starts: the player leafs through them with a finger and
/// the start button lights up on the last. Once start has been pressed, later starts close the splash at once.
/// Closing it, either way, starts the intro's animation.
/// </summary>
public sealed class SplashCtrl : Component
{
    public const float Spacing = 1080f;
    private const float FlickDistance = 200f, FlickSeconds = 0.5f, GlideSpeed = 4000f;
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f), HalfClear = new(1f, 1f, 1f, 0.5f);

    public Image? whiteBg;
    public Image? bi;
    public GameObject? marketingGroup;
    public RectTransform? contentRt;
    public RectTransform[] _marketingContentRt = [];
    public Image[] _titleImage = [];
    public Image[] _contentImage = [];
    public Image[] _productImg = [];
    public Image[] _dot = [];
    public Button? startBtn;
    public Image? startImg;
    public bool isInit;

    /// <summary>Hands over to the intro when the splash closes.</summary>
    public IntroCtrl? introCtrl;

    public int currentIdx;
    public bool isTouch;
    public bool isSelected;
    public Vector2 startPos;
    public Vector2 dragPos;
    public Vector2 oriPos;
    public bool isDrag;
    public float touchTime;

    // Where each card stood before the first set-up: every set-up places the cards from there, so a second one does
    // not push them a further page along.
    private Vector2[]? _cardHome;

    protected override void OnEnable()
    {
        if (!isInit && startBtn != null)
        {
            startBtn.OnClick.AddListener(PressStart);
            isInit = true;
        }
        marketingGroup?.SetActive(false);
        if (bi != null) bi.Color = new Color(1f, 1f, 1f, 0f);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        StartRoutine(Decide());
    }

    private IEnumerator Decide()
    {
        yield return null;
        if (World.Platform.Settings.GetInt("ShowMarketing", 0) != 0)
        {
            GameObject.SetActive(false);
            yield break;
        }
        whiteBg?.GameObject.SetActive(false);
        ShowMarketingContent();
    }

    public void ShowMarketingContent()
    {
        marketingGroup?.SetActive(true);
        if (startBtn != null)
        {
            startBtn.Interactable = false;
            if (startBtn.GetComponent<Image>() is { } face) face.Color = HalfClear;
        }
        if (startImg != null) startImg.Color = HalfClear;
        SetCurrentContent(0, true);

        var prefix = AssetPrefix(DataMgr.hasInstance ? DataMgr.instance.Language : "");
        for (var i = 0; i < 3; i++)
        {
            SetSprite(_titleImage.ElementAtOrDefault(i), $"{prefix}_wrap_card{i + 1}_title");
            SetSprite(_contentImage.ElementAtOrDefault(i), $"{prefix}_wrap_card{i + 1}_content");
        }
        foreach (var product in _productImg) SetSprite(product, prefix + "_wrap_product");
        SetSprite(startImg, prefix + "_wrap_start");
    }

    /// <summary>The pictures' prefix by the player's language; Chinese pictures are named "ch", anything unknown uses Korean.</summary>
    public static string AssetPrefix(string language) => language switch
    {
        "en" => "en",
        "cn" => "ch",
        _ => "kr",
    };

    // A picture the art lacks keeps what the layout drew; a picture it has brings its own lettering, so the layout's
    // stand-in caption and drawing on it go.
    private static void SetSprite(Image? image, string name)
    {
        if (image == null || ResMgr.instance?.ui_sa?.GetSprite(name) is not { } sprite) return;
        image.Sprite = sprite;
        image.SetNativeSize();
        foreach (var child in image.Transform.Children)
            if (child.GameObject.Name is "Text" or "Picture") child.GameObject.SetActive(false);
    }

    public void SetCurrentContent(int idx, bool isInit)
    {
        currentIdx = idx;
        for (var i = 0; i < _dot.Length; i++) _dot[i].Color = i == idx ? Color.White : Grey;
        if (isInit)
        {
            _cardHome ??= _marketingContentRt.Select(r => r.AnchoredPosition).ToArray();
            for (var i = 0; i < _marketingContentRt.Length; i++)
                _marketingContentRt[i].AnchoredPosition = _cardHome[i] + new Vector2(i * Spacing, 0);
        }
        MoveContentRt(isInit, idx);
        if (idx == _marketingContentRt.Length - 1 && startBtn != null)
        {
            startBtn.Interactable = true;
            if (startBtn.GetComponent<Image>() is { } face) face.Color = Color.White;
            if (startImg != null) startImg.Color = Color.White;
        }
    }

    public void MoveContentRt(bool isInit, int idx)
    {
        if (contentRt == null) return;
        var target = -idx * Spacing;
        if (isInit)
        {
            contentRt.AnchoredPosition = new Vector2(target, 0);
            return;
        }
        contentRt.KillTweens();
        var seconds = MathF.Abs(contentRt.AnchoredPosition.X - target) / GlideSpeed;
        contentRt.TweenAnchorPosX(target, seconds).SetEase(Ease.OutCubic);
    }

    protected override void Update()
    {
        if (marketingGroup is not { ActiveSelf: true }) return;
        var input = World.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            CheckTouch(touch.Position, true);
            return;
        }
        if (!isTouch) return;
        if (touch.Phase == TouchPhase.Ended)
        {
            isTouch = false;
            isSelected = false;
            StartRoutine(CheckDrag(touch.Position));
            isDrag = false;
            return;
        }
        CheckTouch(touch.Position, false);
    }

    public void CheckTouch(Vector2 pos, bool isStartTouch)
    {
        if (contentRt == null) return;
        if (isStartTouch)
        {
            startPos = pos;
            contentRt.KillTweens();
            oriPos = contentRt.AnchoredPosition;
            isTouch = true;
            touchTime = 0;
            return;
        }
        if (isDrag)
        {
            contentRt.AnchoredPosition = oriPos + new Vector2(pos.X - dragPos.X, 0);
            touchTime += World.Clock.DeltaTime;
            return;
        }
        dragPos = pos;
        isDrag = true;
    }

    public IEnumerator CheckDrag(Vector2 endPos)
    {
        yield return WaitForEndOfFrame.Instance;
        var last = _marketingContentRt.Length - 1;
        int idx;
        if (MathF.Abs(startPos.X - endPos.X) >= FlickDistance && touchTime < FlickSeconds)
        {
            idx = startPos.X > endPos.X && currentIdx < last ? currentIdx + 1
                : startPos.X < endPos.X && currentIdx > 0 ? currentIdx - 1
                : currentIdx;
        }
        else
        {
            var x = contentRt?.AnchoredPosition.X ?? 0f;
            idx = 0;
            for (var i = 1; i <= last; i++)
                if (MathF.Abs(x + i * Spacing) < MathF.Abs(x + idx * Spacing)) idx = i;
        }
        SetCurrentContent(idx, false);
    }

    private void PressStart()
    {
        Common.PlayConfirmSFX();
        GameObject.SetActive(false);
        var settings = World.Platform.Settings;
        settings.SetInt("ShowMarketing", 1);
        settings.Save();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        // A world being torn down disables the splash too, without deactivating it: only a closing starts the animation.
        if (!GameObject.ActiveSelf) introCtrl?.StartAni();
    }
}
