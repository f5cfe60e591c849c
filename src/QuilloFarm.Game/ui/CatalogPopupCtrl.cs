using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.UI;

/// <summary>
/// The catalog of the season's prizes, opened from the ranking screen: a row of pages the finger leafs through, one
/// dot per page, with arrows showing which way more pages lie. Every opening starts on the first page.
/// </summary>
public sealed class CatalogPopupCtrl : PopupCtrl
{
    public const float Spacing = 1080f;

    public Image[] _dot = [];
    public RectTransform? scrollRt;
    public RectTransform[] _contentRt = [];
    public GameObject? arrow_R, arrow_L;
    public Button? extraCloseBtn;

    /// <summary>What opens the catalog: the catalog on the ranking screen (a world object tagged "Catalog").</summary>
    public GameObject? openTarget;

    /// <summary>The first page's first entry, where a pointer to the catalog's contents would point.</summary>
    public RectTransform? firstEntry;

    public readonly SwipePager pager;

    public CatalogPopupCtrl() => pager = new SwipePager(Spacing, () => _contentRt.Length, idx => SetCurrentContent(idx, false));

    public int currentIdx => pager.currentIdx;

    public override void Init()
    {
        base.Init();
        extraCloseBtn?.OnClick.AddListener(() => closeBtn?.OnClick.Invoke());
    }

    public override void Refresh()
    {
        base.Refresh();
        SetCurrentContent(0, true);
    }

    public void SetCurrentContent(int idx, bool isInit)
    {
        (pager.strip, pager.dots, pager.arrowL, pager.arrowR) = (scrollRt, _dot, arrow_L, arrow_R);
        pager.SetCurrentContent(idx, isInit, () =>
        {
            for (var i = 0; i < _contentRt.Length; i++)
                _contentRt[i].AnchoredPosition = new Vector2(i * Spacing, _contentRt[i].AnchoredPosition.Y);
        });
    }

    public void MoveContentRt(bool isInit, int idx) => pager.MoveStrip(isInit, idx);

    protected override void Update() => pager.Update(this);
}
