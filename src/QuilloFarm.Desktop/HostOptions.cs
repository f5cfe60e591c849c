/*
 * Turns the command-line arguments into one init-only record that the rest of the desktop host
 * reads; nothing here acts on an option. Parse walks the arguments left to right and replaces the
 * record with an altered copy at each one, while small helpers check a value's form and throw a
 * FormatException that names the option. Rules that span two options are checked after the walk,
 * so the order of the arguments does not matter to them. DesktopHost then takes TestMode,
 * SmokeFrames and AppLink from the result.
 */
using QuilloFarm.Game.Online;

namespace QuilloFarm.Desktop;

/// <summary>What the command line asked of the host.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: nothing links the two, so a new option has to be
    /// added in both places. The indentation of the closing quotes is stripped from each line of
    /// the text.
    /// </summary>
    public const string Usage = """
        Usage: QuilloFarm [options] [reruvizezora://LINK]
          --server URL        play against a standalone server instead of the embedded one
          --test-mode         debug overlay (frame rate, captured errors) and the diagnostic log
          --smoke N           draw N frames, then quit (exit code 1 if an error was logged)
          --screenshot FILE   with --smoke: save the last frame as a PNG
          --smoke-paced       with --smoke: keep the frame rate's pace, so the frames' game time runs with the clock
                              (for runs a script drives with real-time waits)
          --art-sheet DIR     write the art atlases as PNG sheets into DIR and quit
          --farm-scene        once the game is set up, stage a farm in play (fields in every state, level-up, rewards)
          --shop-scene KIND   once the game is set up, stage the shop: "picks" (the luggage popup with picks) or
                              "sale" (customers in the street, one served at the counter)
          --farm-shot NAME    stage one moment of the farm instead: walk (Quillo walking, an animal asking to be
                              petted, the fountain's gauge), act (Quillo digging) or flowers (the flower choice)
          --screen-shot NAME  stage a screen: ranking (a signed-in player among staged leaders), avatar (the look
                              choice), settings, catalog (opened from the ranking screen) or city (the city choice
                              in the second city, at the level that opens it)
          --photo-scene KIND  once the game is set up, stage "collection" (the collection popup with a whole set) or
                              a photo card, "farm" or "shop", saved to the Pictures folder's album
          --window WxH        open the window at W × H pixels instead of 540 × 960
          --notice-shot NAME  stage one start-up screen: splash1, splash2, splash3 (the cards), intro (at its prompt),
                              or a notice over the farm: event, private, public, store, privacy
          --ui-demo           show the UI demo (a scrolling list, message boxes) instead of the game
          --demo              show the engine demo world (the smoke test's input check) instead of the game
          --register-scheme   make this game the desktop's handler of reruvizezora:// links (xdg-mime) and quit
          --help              show this text
          reruvizezora://...  an app link (a web-account login): handed to the game already running, else
                              taken once the game has started
        """;

    /// <summary>
    /// Null unless --server was given; ParseServer lets through only absolute http and https
    /// addresses.
    /// </summary>
    public Uri? Server { get; init; }
    public bool TestMode { get; init; }
    /// <summary>
    /// Null means no smoke run; from Parse the number is at least 1. DesktopHost tests for null,
    /// not for a count, when it decides whether logged errors turn the exit code into 1.
    /// </summary>
    public int? SmokeFrames { get; init; }

    /// <summary>A smoke run paced like play, for scripts that click with real-time waits.</summary>
    public bool SmokePaced { get; init; }
    /// <summary>
    /// Parse accepts this only together with SmokeFrames. The record itself does not enforce that,
    /// so code that builds options directly has to keep the pair together.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    public string? ArtSheetDirectory { get; init; }
    /// <summary>
    /// Also set by --farm-shot, so a FarmShot that came from Parse implies this flag.
    /// </summary>
    public bool FarmScene { get; init; }
    public string? ShopScene { get; init; }

    /// <summary>What the photo scene stages: "collection", "farm" or "shop"; null for none.</summary>
    public string? PhotoScene { get; init; }

    /// <summary>The window's size at the start, in pixels.</summary>
    public (int Width, int Height) WindowSize { get; init; } = (540, 960);

    /// <summary>The moment the farm scene stages ("walk", "act", "flowers"); null for the farm in play.</summary>
    public string? FarmShot { get; init; }

    /// <summary>
    /// Serves both as the check and as the list printed in the error, so a name added here is
    /// accepted and reported at once; the usage text is separate.
    /// </summary>
    public static readonly string[] FarmShots = ["walk", "act", "flowers"];

    /// <summary>The account screen staged for a picture ("ranking", "avatar", "settings"); null for none.</summary>
    public string? ScreenShot { get; init; }

    public static readonly string[] ScreenShots = ["ranking", "avatar", "settings", "catalog", "city"];

    /// <summary>The start-up screen to stage (<see cref="NoticeShots"/>); null for none.</summary>
    public string? NoticeShot { get; init; }

    public static readonly string[] NoticeShots = ["splash1", "splash2", "splash3", "intro", "event", "private", "public", "store", "privacy"];
    public bool UiDemo { get; init; }
    public bool Demo { get; init; }
    /// <summary>
    /// Setting this does not stop the parsing: a bad argument after --help still throws.
    /// </summary>
    public bool ShowHelp { get; init; }
    public bool RegisterScheme { get; init; }

    /// <summary>The app link the game was started with. It carries credentials: never print or log it.</summary>
    public string? AppLink { get; init; }

    /// <summary>
    /// The match is exact and case-sensitive: "city" passes, "City" throws with the accepted names
    /// listed.
    /// </summary>
    private static string ParseScreen(string name) =>
        ScreenShots.Contains(name) ? name : throw new FormatException($"--screen-shot: '{name}' is not one of {string.Join(", ", ScreenShots)}.");

    private static string ParseShot(string name) =>
        FarmShots.Contains(name) ? name : throw new FormatException($"--farm-shot: '{name}' is not one of {string.Join(", ", FarmShots)}.");

    /// <summary>Reads the arguments; a bad one is a <see cref="FormatException"/> naming it.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        // With no arguments this is returned as it is: flags false, optional values null, the
        // window 540 by 960.
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves the loop's own index onto it, so the loop then
            // steps past it: for "--smoke 10 --demo", i goes from 0 to 1 here and the loop
            // continues at 2. Call it once per option, since a second call would consume another
            // argument. A following option or app link counts as a missing value, and the error
            // names only the option, which keeps a link's credentials out of the message.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || IsAppLink(args[i + 1]))
                    throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }
            // A repeated option overwrites the earlier value, so the last one wins; a second app
            // link throws instead, without quoting either link. The notice-shot arm reads args[i]
            // after Value() has moved i, so it gets the value and not the option.
            o = arg switch
            {
                "--help" or "-h" => o with { ShowHelp = true },
                "--test-mode" => o with { TestMode = true },
                "--server" => o with { Server = ParseServer(Value()) },
                "--smoke" => o with { SmokeFrames = ParseFrames(Value()) },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--smoke-paced" => o with { SmokePaced = true },
                "--art-sheet" => o with { ArtSheetDirectory = Value() },
                "--farm-scene" => o with { FarmScene = true },
                "--shop-scene" => o with { ShopScene = ParseShopScene(Value()) },
                "--farm-shot" => o with { FarmScene = true, FarmShot = ParseShot(Value()) },
                "--screen-shot" => o with { ScreenShot = ParseScreen(Value()) },
                "--photo-scene" => o with { PhotoScene = ParsePhotoScene(Value()) },
                "--window" => o with { WindowSize = ParseWindow(Value()) },
                "--notice-shot" => o with { NoticeShot = NoticeShots.Contains(Value()) ? args[i] : throw new FormatException($"--notice-shot: '{args[i]}' is not one of {string.Join(", ", NoticeShots)}.") },
                "--ui-demo" => o with { UiDemo = true },
                "--demo" => o with { Demo = true },
                "--register-scheme" => o with { RegisterScheme = true },
                _ when IsAppLink(arg) => o.AppLink == null ? o with { AppLink = arg } : throw new FormatException("Only one app link can be given."),
                _ => throw new FormatException($"Unknown option '{arg}'."),
            };
        }
        // Checked after the loop so that "--screenshot a.png --smoke 10" works as well as the
        // reverse order.
        if (o.ScreenshotPath != null && o.SmokeFrames == null) throw new FormatException("--screenshot needs --smoke N.");
        if (o.SmokePaced && o.SmokeFrames == null) throw new FormatException("--smoke-paced needs --smoke N.");
        return o;
    }

    private static string ParseShopScene(string text) =>
        text is "picks" or "sale" ? text : throw new FormatException($"--shop-scene takes picks or sale, not '{text}'.");

    private static string ParsePhotoScene(string text) =>
        text is "collection" or "farm" or "shop" ? text : throw new FormatException($"--photo-scene takes collection, farm or shop, not '{text}'.");

    /// <summary>
    /// "720x1280" splits into "720" and "1280" and gives (720, 1280). Only a lowercase x separates,
    /// and NumberStyles.None allows digits alone, so signs and spaces are refused. Both sides must
    /// lie within 100 to 8192, ends included: "99x500" throws.
    /// </summary>
    private static (int, int) ParseWindow(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        throw new FormatException($"--window: '{text}' is not a size such as 720x1280.");
    }

    /// <summary>
    /// An ordinal prefix test, so case matters; what follows the scheme is not examined here.
    /// </summary>
    private static bool IsAppLink(string arg) => arg.StartsWith(BackendMgr.LoginScheme, StringComparison.Ordinal);

    private static Uri ParseServer(string text)
    {
        // The scheme test is needed besides the parse: "localhost:5000" is a valid absolute URI
        // whose scheme is "localhost", and it is refused here.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new FormatException($"--server: '{text}' is not an http(s) address.");
        return uri;
    }

    private static int ParseFrames(string text)
    {
        // Signs, spaces and numbers too large for an int fail the parse; "0" parses and is stopped
        // by the n < 1 test.
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new FormatException($"--smoke: '{text}' is not a positive number of frames.");
        return n;
    }
}
