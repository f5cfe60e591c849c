using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The city choice: one picture per city on a strip the finger leafs through; OK moves the shop to the city on
/// show, when the level allows it. Locked cities can be looked at but not chosen.
/// </summary>
public sealed class CityPopupCtrl : PopupCtrl
{
    public const float Spacing = 520f;

    public RectTransform? oriRt;
    public RectTransform? scrollRt;
    public Image[] _cityImage = [];
    public GameObject[] _lockIcon = [];
    public Text[] _lvText = [];
    public GameObject? arrow_R, arrow_L;
    public Text? descText;
    public Button? okBtn;
    public Button? extraCloseBtn;
    public int curCity = 1;
    public CityInfo? curInfo;

    /// <summary>The strip of city pictures under the finger; it cannot be dragged past the first or the last city.</summary>
    public readonly SwipePager pager;

    public CityPopupCtrl() => pager = new SwipePager(Spacing, () => _cityImage.Length, idx => SetCurrentContent(idx, false)) { isDragLimited = true };

    public int currentIdx => pager.currentIdx;

    private static int Level => GameMgr.instance?.currentLevelInfo?.Level ?? 0;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
        okBtn?.OnClick.AddListener(Choose);
    }

    public override void Refresh()
    {
        base.Refresh();
        curCity = GameMgr.instance?.user.City ?? 1;
        InitCityImage();
        if (descText != null) descText.Value = Common.GetLocalText("Popup_CitySelect");
    }

    public void InitCityImage()
    {
        pager.strip = scrollRt;
        (pager.arrowL, pager.arrowR) = (arrow_L, arrow_R);
        if (scrollRt != null) scrollRt.AnchoredPosition = Vector2.Zero;
        pager.currentIdx = 0;
        for (var i = 0; i < _cityImage.Length; i++)
        {
            var n = i + 1;
            if (ResMgr.instance?.ui_sa?.GetSprite($"cityselect_city{n}") is { } sprite) _cityImage[i].Sprite = sprite;
            var info = City(n);
            var locked = info == null || Level < info.NeedLevel;
            _cityImage[i].Color = locked ? new Color(0.3f, 0.3f, 0.3f) : Color.White;
            if (i < _lockIcon.Length) _lockIcon[i].SetActive(locked);
            if (i < _lvText.Length) _lvText[i].Value = $"LV.{info?.NeedLevel ?? 0}";
        }
        SetCurrentContent(Math.Clamp(curCity - 1, 0, Math.Max(0, _cityImage.Length - 1)), true);
        ScaleCityImage();
    }

    public void SetCurrentContent(int idx, bool isInit)
    {
        pager.SetCurrentContent(idx, isInit, () =>
        {
            for (var i = 0; i < _cityImage.Length; i++)
            {
                var rt = _cityImage[i].RectTransform;
                rt.AnchoredPosition = new Vector2(i * Spacing, rt.AnchoredPosition.Y);
            }
        });
        curInfo = City(idx + 1);
        if (okBtn != null) okBtn.Interactable = curInfo != null && Level >= curInfo.NeedLevel;
    }

    public void MoveScrollRt(bool isInit, int idx) => pager.MoveStrip(isInit, idx);

    /// <summary>The picture in the middle is full size; its neighbours shrink to 80 % one spacing away.</summary>
    public void ScaleCityImage()
    {
        var centre = oriRt?.LocalPosition.X ?? 0f;
        foreach (var image in _cityImage)
        {
            var d = MathF.Abs(image.Transform.Position.X - centre) * 100f;
            var scale = d >= Spacing ? 0.8f : 1f - d * 0.2f / Spacing;
            image.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    protected override void Update()
    {
        ScaleCityImage();
        pager.Update(this);
    }

    private void Choose()
    {
        if (curInfo == null || Level < curInfo.NeedLevel) return;
        Common.PlayConfirmSFX();
        var gm = GameMgr.instance;
        var isMoving = gm.user.City != curInfo.No;
        gm.user.City = curInfo.No;
        gm.SetCityBG();
        // The city in use chosen again keeps its street as it is.
        if (isMoving) gm.shopCtrl?.RenewCustomers();
        Hide();
    }

    private static CityInfo? City(int no) => DataMgr.instance._cityInfo.Find(c => c.No == no);
}
