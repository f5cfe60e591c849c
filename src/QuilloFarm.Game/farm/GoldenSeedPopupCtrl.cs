using System.Collections;
using System.Globalization;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Farm;

/// <summary>Announces a found golden seed, beside the animal that gave it; hiding it sends the seed to the counter.</summary>
public sealed class GoldenSeedPopupCtrl : PopupCtrl
{
    /// <summary>The animal pictures; index = image number − 1.</summary>
    public GameObject[] _pet = [];
    public RectTransform? seedRt;
    public Text? text;

    public void Show(string imageNo, Action hideCB)
    {
        this.hideCB = hideCB;
        Show();
        var n = int.TryParse(imageNo, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        var withPet = n >= 1 && n <= _pet.Length;
        for (var i = 0; i < _pet.Length; i++) _pet[i].SetActive(withPet && i == n - 1);
        if (seedRt != null) seedRt.AnchoredPosition = seedRt.AnchoredPosition with { X = withPet ? 60 : 0 };
        if (text != null) text.Value = Common.GetLocalText("Get_GoldenSeed");
        if (closeBtn != null && GameObject.ActiveInHierarchy) StartRoutine(EnableCloseLater(closeBtn));
    }

    private static IEnumerator EnableCloseLater(Button btn)
    {
        btn.Interactable = false;
        yield return new WaitForSecondsRealtime(1f);
        btn.Interactable = true;
    }

    // Only a popup that appeared and was closed teaches: the layout switches it off while building, and a world being
    // torn down disables it without switching it off.
    protected override void OnDisable()
    {
        if (isInit && !GameObject.ActiveSelf && GameMgr.instance is { } gm && !gm.GameObject.IsDestroyed) gm.showTutorialHint?.Invoke(30501);
        base.OnDisable();
    }
}
