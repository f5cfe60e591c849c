using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>The season's prize: seven texts of the text table in a scrolling page, and a link to the prize item's page.</summary>
public sealed class PrizePopupCtrl : PopupCtrl
{
    public Text[] _text = [];
    public Button? linkBtn;
    public RectTransform? contentRt;
    public Button? extraCloseBtn;

    /// <summary>The height of the page above the last text (its pictures and the first six texts), a layout setting.</summary>
    public float pageHeight = 7900;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
    }

    protected override void Start()
    {
        base.Start();
        linkBtn?.OnClick.AddListener(() =>
        {
            if (BackendMgr.instance.user is { } user) user.PrizeClickCount++;
            Common.PlayConfirmSFX();
            if (BackendMgr.instance.config is { } config) World.Platform.Browser.Open(config.PrizePageUrl);
        });
    }

    public override void Refresh()
    {
        base.Refresh();
        for (var i = 0; i < _text.Length; i++) _text[i].Value = Common.GetLocalText("Popup_prize_" + (i + 1));
        if (contentRt == null || _text.Length == 0) return;
        contentRt.SizeDelta = new Vector2(contentRt.SizeDelta.X, _text[^1].PreferredHeight + pageHeight + 120);
        contentRt.AnchoredPosition = contentRt.AnchoredPosition with { Y = 0 };
    }
}
