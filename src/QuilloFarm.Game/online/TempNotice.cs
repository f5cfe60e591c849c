using System.Text.Json;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Game.Online;

/// <summary>
/// The operator's temporary notice: entries "code|\ntext" separated by ";"; "kr" is the Korean text, "cn" the
/// simplified Chinese text and any other code the text for every other language. The last entry of a kind wins.
/// </summary>
public sealed class TempNotice
{
    public bool isUse { get; init; }

    public string contents { get; init; } = "";

    /// <summary>The notice of an answer; a member missing or of another type reads as its empty value.</summary>
    public static TempNotice FromJson(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) return new TempNotice();
        return new TempNotice
        {
            isUse = json.TryGetProperty("isUse", out var u) && u.ValueKind == JsonValueKind.True,
            contents = json.TryGetProperty("contents", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "",
        };
    }

    /// <summary>The text for a device language.</summary>
    public string TextFor(SystemLanguage language)
    {
        string kr = "", cn = "", other = "";
        foreach (var entry in contents.Split(';'))
        {
            var pieces = entry.Split("|\n");
            if (pieces.Length != 2) continue;
            switch (pieces[0])
            {
                case "kr": kr = pieces[1]; break;
                case "cn": cn = pieces[1]; break;
                default: other = pieces[1]; break;
            }
        }
        return language switch
        {
            SystemLanguage.Korean => kr,
            SystemLanguage.ChineseSimplified => cn,
            _ => other,
        };
    }
}
