using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>A label filled from the text table by key, filled again whenever it is shown or the language changes.</summary>
public sealed class LocalTextCtrl : Component
{
    public string key = "";

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (key.Length == 0 || !DataMgr.hasInstance || GameObject.GetComponent<Text>() is not { } text) return;
        text.Value = Common.GetLocalText(key);
    }

    /// <summary>Fills every table label of the world again, shown or not, in the current language.</summary>
    public static void RefreshAll(World world)
    {
        foreach (var label in world.FindAll<LocalTextCtrl>(includeInactive: true)) label.Refresh();
    }
}
