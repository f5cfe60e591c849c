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
    private static readonly Color HalfClear = new(1f, 1f, 1f, 0.5f);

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

    /// <summary>The cards' strip under the finger.</summary>
    public readonly SwipePager pager;

    public SplashCtrl() => pager = new SwipePager(Spacing, () => _marketingContentRt.Length, idx => SetCurrentContent(idx, false));

    public int currentIdx => pager.currentIdx;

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
        pager.strip = contentRt;
        pager.dots = _dot;
        pager.SetCurrentContent(idx, isInit, () =>
        {
            _cardHome ??= _marketingContentRt.Select(r => r.AnchoredPosition).ToArray();
            for (var i = 0; i < _marketingContentRt.Length; i++)
                _marketingContentRt[i].AnchoredPosition = _cardHome[i] + new Vector2(i * Spacing, 0);
        });
        if (idx == _marketingContentRt.Length - 1 && startBtn != null)
        {
            startBtn.Interactable = true;
            if (startBtn.GetComponent<Image>() is { } face) face.Color = Color.White;
            if (startImg != null) startImg.Color = Color.White;
        }
    }

    public void MoveContentRt(bool isInit, int idx) => pager.MoveStrip(isInit, idx);

    protected override void Update()
    {
        if (marketingGroup is not { ActiveSelf: true }) return;
        pager.Update(this);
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
