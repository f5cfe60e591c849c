using System.Globalization;
using System.Text;
using QuilloFarm.Engine;
using QuilloFarm.Game.Core;

namespace QuilloFarm.Game.Data;

/// <summary>Helpers used all over the game: local texts, number and time strings, picture names, colours, sounds.</summary>
public static class Common
{
    /// <summary>The text of <paramref name="key"/> in the current language; see <see cref="DataMgr.GetLocalText"/>.</summary>
    public static string GetLocalText(string key) => DataMgr.instance.GetLocalText(key);

    public static string[] SplitString(string str, string separator) => str.Split(separator, StringSplitOptions.None);

    public static string[] SplitString(string str, string[] sep) => str.Split(sep, StringSplitOptions.None);

    /// <summary>A number written as text with "," between groups of three digits: "-1234567.5" gives "-1,234,567.5".</summary>
    public static string GetCommaString(string str)
    {
        var minus = str.Contains('-') ? "-" : "";
        var pieces = str.Replace("-", "").Split('.');
        var grouped = new StringBuilder(pieces[0]);
        for (var i = pieces[0].Length - 3; i > 0; i -= 3)
            grouped.Insert(i, ',');
        return pieces.Length > 1
            ? minus + grouped + "." + string.Join(".", pieces, 1, pieces.Length - 1)
            : minus + grouped;
    }

    /// <summary>A duration as "1h 2m 5s", leaving out zero parts; under a second gives "".</summary>
    public static string GetTimeString_HMS(double time)
    {
        var (h, m, s) = Hms(time);
        var parts = new List<string>(3);
        if (h > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, "{0}h", h));
        if (m > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, "{0}m", m));
        if (s > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, "{0}s", s));
        return string.Join(" ", parts);
    }

    /// <summary>A countdown: "01:05" under an hour, "01:02:05" from an hour on.</summary>
    public static string GetRemainTimeString_HMS(double time)
    {
        var (h, m, s) = Hms(time);
        return h <= 0 ? $"{Two(m)}:{Two(s)}" : $"{Two(h)}:{Two(m)}:{Two(s)}";
    }

    /// <summary>A countdown with days: 273906 seconds give "3DAY 04:05:06".</summary>
    public static string GetRemainTimeString_Ranking(double time)
    {
        var d = Math.Truncate(time / 86400);
        var (h, m, s) = Hms(time - d * 86400);
        return string.Format(CultureInfo.InvariantCulture, "{0}DAY {1}:{2}:{3}", (long)d, Two(h), Two(m), Two(s));
    }

    /// <summary>Seconds from <paramref name="startTime"/> to <paramref name="endTime"/>; both must be present.</summary>
    public static double GetSpentSec(DateTime? startTime, DateTime? endTime)
    {
        if (startTime is not { } start || endTime is not { } end)
            throw new ArgumentException("both dates must be present");
        return (end - start).TotalSeconds;
    }

    /// <summary>The synchronised service clock.</summary>
    public static DateTime NowTime =>
        (DataMgr.instance.serviceClock ?? throw new InvalidOperationException("no service clock has been set")).NowTime;

    /// <summary>"flower03_crop" for flower 3, from the interface atlas; none when there is no such picture.</summary>
    public static Sprite? GetCropFlowerSprite(int flowerNum) => UiSprite(FlowerPicture(flowerNum, "_crop"));

    public static Sprite? GetSingleFlowerSprite(int flowerNum) => UiSprite(FlowerPicture(flowerNum, "_single"));

    public static string FlowerPicture(int flowerNum, string suffix) =>
        "flower" + flowerNum.ToString("00", CultureInfo.InvariantCulture) + suffix;

    /// <summary>The truck picture of grade 2 or 3; grade 1's for any other number.</summary>
    public static Sprite? GetVehicleSprite(int num)
    {
        var vehicles = ResMgr.instance?._vehicle;
        var i = num switch { 2 => 1, 3 => 2, _ => 0 };
        return vehicles != null && i < vehicles.Length ? vehicles[i] : null;
    }

    /// <summary>A colour from HTML colour text ("ff0000", "#RGB", "#RRGGBBAA", ...); opaque white when it cannot be read.</summary>
    public static Color GetColor(string hex)
    {
        if (!hex.Contains('#'))
            hex = "#" + hex;
        return HtmlColor.TryParse(hex, out var color) ? color : Color.White;
    }

    /// <summary>Whether the lower-case form of <paramref name="str"/> holds any forbidden word.</summary>
    public static bool CheckBadWords(string str)
    {
        var lower = str.ToLowerInvariant();
        // An empty word would be part of every text and refuse every name.
        return DataMgr.instance._badWords.Exists(w => w.Length > 0 && lower.Contains(w, StringComparison.Ordinal));
    }

    public static void PlayConfirmSFX() => PlaySfx("cutSheep_effect");

    public static void PlayUpgradeSFX() => PlaySfx("shop_upgrade_success");

    /// <summary>There is no failure sound.</summary>
    public static void PlayFailSFX()
    {
    }

    private static void PlaySfx(string name)
    {
        // Before the sound manager wakes there is nothing to play on.
        if (SoundMgr.instance is { } sound)
            sound.PlaySfx(name, false, 0.5f);
    }

    public static Sprite? UiSprite(string name) => ResMgr.instance?.ui_sa?.GetSprite(name);

    private static (long H, long M, long S) Hms(double time)
    {
        var h = Math.Truncate(time / 3600);
        var rest = time - h * 3600;
        var m = Math.Truncate(rest / 60);
        var s = Math.Truncate(rest - m * 60);
        return ((long)h, (long)m, (long)s);
    }

    private static string Two(long n) => n.ToString("00", CultureInfo.InvariantCulture);
}
