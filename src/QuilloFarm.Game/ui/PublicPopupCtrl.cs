using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.UI;

/// <summary>A week's final top ten, from the list the game manager fetched when the game started.</summary>
public sealed class PublicPopupCtrl : EventPopupCtrl
{
    public const int RowCount = 10;

    /// <summary>One row per place: its object, the place, the nickname and the score.</summary>
    public PublicRow[] _rows = [];

    public int weekIdx;
    public readonly List<RankingInfo> _model = new();

    // The list may still be arriving when the popup opens; the rows follow it.
    private int _shownCount = -1;

    public sealed class PublicRow
    {
        public required GameObject root;
        public required Text rankText;
        public required Text nicknameText;
        public required Text coinText;
    }

    public void Show(int weekIdx, string str)
    {
        Show();
        this.weekIdx = weekIdx;
        if (titleText != null) titleText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, DataMgr.instance.GetLocalText("Popup_Notice_Week_Public"), weekIdx + 1);
        if (text != null) text.Value = str;
        ResetCheckBox();
        saveKey = "isDontShowPublicPopup";
        _shownCount = -1;
        FillList();
    }

    protected override void Update()
    {
        if (Source().Count != _shownCount) FillList();
    }

    private List<RankingInfo> Source()
    {
        if (!BackendMgr.hasInstance) return [];
        // Rankings past the fourth share the fifth's list.
        return BackendMgr.instance.RankInfoList(weekIdx is >= 0 and <= 3 ? weekIdx : 4);
    }

    private void FillList()
    {
        var list = Source();
        _shownCount = list.Count;
        _model.Clear();
        _model.AddRange(list.Take(RowCount));
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            row.root.SetActive(i < _model.Count);
            if (i >= _model.Count) continue;
            row.rankText.Value = _model[i].rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.nicknameText.Value = _model[i].nickname;
            row.coinText.Value = _model[i].coin.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
