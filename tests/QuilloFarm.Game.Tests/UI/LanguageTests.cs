/*
 * Scans the labels of a whole game world and reports those that the text table of the current
 * language cannot explain. The table's texts are turned into patterns, labels made of digits and
 * signs are let through, and the rest come back with their path in the scene. One test does this
 * for a fresh start in three device languages with hidden labels included, the other after
 * switching the language in a running game.
 */
using System.Text.RegularExpressions;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>Every text the game world shows comes from the text table, in the player's language.</summary>
public class LanguageTests
{
    // Numbers, signs and the like read the same in every language.
    private static readonly Regex LanguageFree = new(@"^[\d\s\p{P}\p{S}]*$");

    public static TheoryData<SystemLanguage, string> Languages => new()
    {
        { SystemLanguage.Korean, LanguageCode.Korean },
        { SystemLanguage.English, LanguageCode.English },
        { SystemLanguage.ChineseSimplified, LanguageCode.Chinese },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task Every_label_of_the_built_world_is_a_text_of_the_player_s_language(SystemLanguage device, string code)
    {
        // The device language has to be in place before the start, because the game takes its own
        // language from it.
        await using var game = await TestGame.StartNewDeviceAsync(prepare: p => p.Device.SystemLanguage = device);
        game.Settle();
        game.Host.Frames(2);
        Assert.Equal(code, DataMgr.instance.Language);
        AssertAllFrom(code, ForeignLabels(game.World, code, includeInactive: true));
    }

    [Fact]
    public async Task Labels_redraw_in_the_new_language_when_the_player_switches()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var settings = game.Gm.settingsPopupCtrl!;
        var title = settings.Transform.Find("Frame")!.Find("Title")!.GameObject.GetComponent<Text>()!;
        foreach (var code in new[] { LanguageCode.Korean, LanguageCode.Chinese, LanguageCode.English })
        {
            DataMgr.instance.Language = code;
            // The switch gets a frame to take effect before the settings open, and two more follow
            // before the labels are read.
            game.Host.Frames(1);
            settings.Show();
            game.Host.Frames(2);
            Assert.Equal(DataMgr.instance.GetLocalText("UI_Settings"), title.Value);
            // Only active labels count here, unlike at the fresh start, so popups that are not on
            // show are left out.
            AssertAllFrom(code, ForeignLabels(game.World, code, includeInactive: false));
            game.Close(settings);
        }
    }

    private static void AssertAllFrom(string code, List<string> foreign) =>
        Assert.True(foreign.Count == 0, $"Labels not in the {code} text table:\n" + string.Join("\n", foreign));

    // Every non-empty label (with the inactive ones: the popups waiting to be shown) that is neither free of
    // language nor a text of the language's table; a text with "{0}" slots matches any filling.
    private static List<string> ForeignLabels(World world, string code, bool includeInactive)
    {
        // Built once per scan, since each remaining label is tried against the patterns until one
        // fits.
        var table = TextsOf(code);
        return world.FindAll<Text>(includeInactive)
            .Where(t => t.Value.Length > 0 && !LanguageFree.IsMatch(t.Value) && !table.Any(r => r.IsMatch(t.Value)))
            .Select(t => $"  {PathOf(t.GameObject)}: \"{t.Value.Replace("\n", "\\n")}\"")
            .ToList();
    }

    /// <summary>
    /// Regex.Escape turns "{0}" into "\{0}", which is then replaced by ".+", so "Day {0}" matches
    /// "Day 12" but not "Day " with nothing after it. The anchors demand the whole label, and
    /// Singleline lets a filled slot span line breaks.
    /// </summary>
    private static List<Regex> TextsOf(string code)
    {
        return DataMgr.instance._localTxt.Select(t => BuiltInTexts.In(t, code))
            .Select(s => new Regex("^" + Regex.Replace(Regex.Escape(s), @"\\\{\d+}", ".+") + "$", RegexOptions.Singleline))
            .ToList();
    }

    /// <summary>
    /// Climbs from the object to the root and puts each parent's name in front, giving a path such
    /// as "Canvas/Frame/Title".
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}
