using QuilloFarm.Engine;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Farm;

/// <summary>
/// The flower choice for a field. Until the choice list exists it sows the first flower the player may sow at once.
/// </summary>
public sealed class FlowerPopupCtrl : Component
{
    public FieldCtrl? selectedField;

    public void Show(FieldCtrl field)
    {
        selectedField = field;
        var gm = GameMgr.instance;
        var level = gm.currentLevelInfo?.Level ?? 1;
        var user = gm.user;
        var flower = DataMgr.instance._flowerInfo.Find(f => f.NeedLevel <= level && (!IsGolden(f) || user.GoldenSeed > 0));
        if (flower != null) Seed(flower);
    }

    public void Seed(FlowerInfo info)
    {
        var gm = GameMgr.instance;
        if (selectedField?.info == null || gm.quilloCtrl is not { } quillo || quillo.isBusy) return;
        if (IsGolden(info))
        {
            if (gm.user.GoldenSeed <= 0) return;
            gm.user.GoldenSeed -= 1;
        }
        selectedField.info.flowerNum = info.No;
        selectedField.info.SetFlowerInfo(DataMgr.instance);
        selectedField.ActiveSpeechIcon(false, false);
        quillo.FieldAction(selectedField, "seed");
    }

    private static bool IsGolden(FlowerInfo f) => f.NeedCurrency == "Currency_GoldenSeed";
}
