using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace QuilloFarm.Desktop.Tests.Services;

/// <summary>
/// The photo card saved by the real game in a window drawn offscreen: the PNG in the Pictures folder's album holds
/// exactly what the frame shows in the card's rectangle, whatever the window's size, and a Pictures folder that
/// cannot be written is reported, not passed off as saved.
/// </summary>
[Collection(ProcessTests.Name)]
public sealed partial class PhotoCardCaptureTests
{
    private const int Frames = 600;

    [GeneratedRegex(@"Photo card saved: (\w+) from \((\d+), (\d+)\) size (\d+)x(\d+), the message ""([^""]*)""")]
    private static partial Regex SavedLine();

    private sealed record Run(string Log, ImageResult? Card, ImageResult Frame, (int X, int Y, int W, int H) Rect, string Message);

    private static async Task<Run> RunSceneAsync(TempFolder home, string scene, string? window = null)
    {
        Directory.CreateDirectory(home["home"]);
        var shot = home["shot.png"];
        string[] args = ["--photo-scene", scene, "--smoke", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, .. window == null ? [] : new[] { "--window", window }];
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "QuilloFarm.dll"), .. args])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["XDG_DATA_HOME"] = home["data"];
        start.Environment["XDG_CONFIG_HOME"] = home["config"];
        start.Environment["HOME"] = home["home"];
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(180));
        await game.WaitForExitAsync(wait.Token);
        var log = await output + await error;
        var m = SavedLine().Match(log);
        Assert.True(m.Success, "The scene did not save a card:\n" + log);
        int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var cardFile = Path.Combine(home["home"], "Pictures", "Kelvra Daviza", "photocard.png");
        var card = File.Exists(cardFile) ? ImageResult.FromMemory(File.ReadAllBytes(cardFile), ColorComponents.RedGreenBlue) : null;
        var frame = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        return new Run(log, card, frame, (N(2), N(3), N(4), N(5)), m.Groups[6].Value);
    }

    // The share of pixels of the card that match the frame's pixels under it (each channel within a step or two).
    private static double Match(ImageResult card, ImageResult frame, int x0, int top)
    {
        var same = 0;
        for (var y = 0; y < card.Height; y++)
        {
            for (var x = 0; x < card.Width; x++)
            {
                var c = (y * card.Width + x) * 3;
                var f = ((top + y) * frame.Width + x0 + x) * 3;
                if (Math.Abs(card.Data[c] - frame.Data[f]) <= 2 && Math.Abs(card.Data[c + 1] - frame.Data[f + 1]) <= 2 && Math.Abs(card.Data[c + 2] - frame.Data[f + 2]) <= 2)
                    same++;
            }
        }
        return (double)same / (card.Width * card.Height);
    }

    private static int Colours(ImageResult image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3 * 97) seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }

    [Theory]
    [InlineData("farm")]
    [InlineData("shop")]
    public async Task The_saved_card_is_the_frame_s_picture_in_the_card_s_rectangle(string scene)
    {
        using var home = new TempFolder();
        var run = await RunSceneAsync(home, scene);

        Assert.Equal("Photo card saved to your gallery!", run.Message);
        var card = Assert.IsType<ImageResult>(run.Card);
        Assert.Equal((900, 1200), (card.Width, card.Height));
        Assert.Equal((1080, 1920), (run.Frame.Width, run.Frame.Height));
        // The capture's origin counts from the bottom of the 1080 × 1920 frame, the screenshot's rows from the top.
        var top = 1920 - run.Rect.Y - run.Rect.H;
        Assert.True(Match(card, run.Frame, run.Rect.X, top) > 0.995, "the card differs from the frame under it");
        // A picture, not a blank: the composed card has many colours; one row lower it no longer lines up.
        Assert.True(Colours(card) > 200, "the card is nearly one colour");
        Assert.True(Match(card, run.Frame, run.Rect.X, top + 8) < 0.9, "the comparison cannot tell a shifted card");
    }

    [Fact]
    public async Task A_window_of_another_size_and_shape_saves_the_same_card()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var usual = await RunSceneAsync(a, "farm");
        var narrow = await RunSceneAsync(b, "farm", "720x1440");

        Assert.Equal(usual.Rect, narrow.Rect);
        var first = Assert.IsType<ImageResult>(usual.Card);
        var second = Assert.IsType<ImageResult>(narrow.Card);
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        Assert.True(Match(second, first, 0, 0) > 0.995, "the cards differ");
    }

    [Fact]
    public async Task A_pictures_folder_that_cannot_be_written_is_reported_and_keeps_what_was_there()
    {
        using var home = new TempFolder();
        Directory.CreateDirectory(home["home"]);
        // Something that is not a folder stands where the Pictures folder should be.
        var pictures = Path.Combine(home["home"], "Pictures");
        File.WriteAllText(pictures, "not a folder");

        var run = await RunSceneAsync(home, "farm");

        Assert.Equal("The photo card could not be saved. Check that the pictures folder can be written to.", run.Message);
        Assert.Contains("Media save result: False", run.Log, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(pictures));
    }
}
