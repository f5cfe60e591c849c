using System.Diagnostics;
using QuilloFarm.Art;
using QuilloFarm.Art.Sheets;

// Renders every picture and every clip's first frame into labelled contact sheets, and the sounds as WAV files;
// with --app-icons, only the game's icon as a hicolor tree (the packages take it from there).
// Usage: QuilloFarm.ArtSheet OUTPUT_DIR [CACHE_DIR] [--only NAME_PREFIX] | --app-icons HICOLOR_DIR
if (args is ["--app-icons", var hicolor])
{
    foreach (var icon in AppIcon.WriteHicolor(hicolor, "quillofarm")) Console.WriteLine(icon);
    return 0;
}
var only = Array.IndexOf(args, "--only") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
var positional = args.Where((a, i) => a != "--only" && (i == 0 || args[i - 1] != "--only")).ToArray();
if (positional.Length < 1)
{
    Console.Error.WriteLine("usage: QuilloFarm.ArtSheet OUTPUT_DIR [CACHE_DIR] [--only NAME_PREFIX] | --app-icons HICOLOR_DIR");
    return 2;
}
var output = positional[0];
var cache = positional.Length > 1 ? positional[1] : Path.Combine(output, "cache");
var watch = Stopwatch.StartNew();
var art = ArtLibrary.Load(cache, Console.Error.WriteLine);
foreach (var load in art.Loads)
    Console.WriteLine($"{load.Atlas}: {(load.FromCache ? "cached" : "painted")}, {load.Pages} page(s), {load.Time.TotalMilliseconds:0} ms");
Console.WriteLine($"loaded in {watch.ElapsedMilliseconds} ms");
if (only is not null)
{
    foreach (var sheet in ContactSheet.Write(art, output, only, 340)) Console.WriteLine(sheet);
    return 0;
}
foreach (var sheet in ContactSheet.Write(art, output).Concat(ScenePreview.Write(art, output))) Console.WriteLine(sheet);
var sounds = Path.Combine(output, "sounds");
Directory.CreateDirectory(sounds);
foreach (var sound in art.Sounds) File.WriteAllBytes(Path.Combine(sounds, sound.Name + ".wav"), sound.ToWav());
return 0;
