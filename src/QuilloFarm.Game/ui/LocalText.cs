using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.UI;

/// <summary>
/// Shows the text of <see cref="key"/> on the object's label in the player's language, and shows it again when the
/// text chart or the language changes. Before the data manager has its chart (the loading screen), and for a key a
/// chart from an older build lacks, the text comes from the tables built into the game.
/// </summary>
public sealed class LocalText : Component
{
    public string key = "";

    private Text? _text;
    private int _shownVersion = -1;
    private bool _shownWithoutData;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (DataMgr.hasInstance && (_shownWithoutData || DataMgr.instance.textVersion != _shownVersion)) Refresh();
    }

    /// <summary>Puts the text on the label now.</summary>
    public void Refresh()
    {
        if (_text == null) return;
        _shownWithoutData = !DataMgr.hasInstance;
        if (DataMgr.hasInstance) _shownVersion = DataMgr.instance.textVersion;
        _text.Value = Resolve(World, key);
    }

    /// <summary>
    /// The text of <paramref name="key"/> as a label shows it now: from the data manager, else (before it exists) from
    /// the built-in table in the language the settings or the device give.
    /// </summary>
    public static string Resolve(World world, string key)
    {
        if (DataMgr.hasInstance) return DataMgr.instance.GetLocalText(key);
        var platform = world.Services.Find<Platform>();
        var language = platform != null
            ? LanguageCode.Resolve(platform.Settings.GetString("language", ""), platform.Device.SystemLanguage)
            : LanguageCode.English;
        return BuiltInTexts.Get(key, language);
    }
}
