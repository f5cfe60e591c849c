using System.Diagnostics;
using QuilloFarm.Art;
using QuilloFarm.Art.Sheets;

// Renders every picture and every clip's first frame into labelled contact sheets, and the sounds as WAV files.
// Usage: QuilloFarm.ArtSheet OUTPUT_DIR [CACHE_DIR]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: QuilloFarm.ArtSheet OUTPUT_DIR [CACHE_DIR]");
    return 2;
}
var output = args[0];
var cache = args.Length > 1 ? args[1] : Path.Combine(output, "cache");
var watch = Stopwatch.StartNew();
var art = ArtLibrary.Load(cache, Console.Error.WriteLine);
foreach (var load in art.Loads)
    Console.WriteLine($"{load.Atlas}: {(load.FromCache ? "cached" : "painted")}, {load.Pages} page(s), {load.Time.TotalMilliseconds:0} ms");
Console.WriteLine($"loaded in {watch.ElapsedMilliseconds} ms");
foreach (var sheet in ContactSheet.Write(art, output).Concat(ScenePreview.Write(art, output))) Console.WriteLine(sheet);
var sounds = Path.Combine(output, "sounds");
Directory.CreateDirectory(sounds);
foreach (var sound in art.Sounds) File.WriteAllBytes(Path.Combine(sounds, sound.Name + ".wav"), sound.ToWav());
return 0;
