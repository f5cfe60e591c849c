using QuilloFarm.Art;
using QuilloFarm.Art.Sheets;
using QuilloFarm.Desktop.Services;

namespace QuilloFarm.Desktop;

/// <summary>"--art-sheet DIR": paints (or loads from the cache) every atlas and writes the labelled contact sheets.</summary>
public static class ArtSheetCommand
{
    public static int Run(string folder, DesktopPaths paths)
    {
        try
        {
            var art = ArtLibrary.Load(Path.Combine(paths.DataFolder, "art-cache"), Console.Error.WriteLine);
            foreach (var sheet in ContactSheet.Write(art, folder)) Console.WriteLine(sheet);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--art-sheet: {e.Message}");
            return 1;
        }
    }
}
