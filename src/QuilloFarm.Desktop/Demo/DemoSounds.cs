/*
 * Computes 16-bit samples in code, so the demo needs no sound files. Make yields the clips lazily,
 * the mono blip from Tone and then the interleaved stereo chord.
 */
using QuilloFarm.Engine;

namespace QuilloFarm.Desktop.Demo;

/// <summary>The demo's two sounds, synthesized: a short rising blip and a soft looping chord.</summary>
internal static class DemoSounds
{
    public const string Plant = "demo_plant";
    public const string Music = "demo_music";
    private const int Rate = 22050;

    public static IEnumerable<PcmClip> Make()
    {
        yield return new PcmClip(Plant, Rate, 1, Tone(0.18, t => 520 + 900 * t, 0.5));
        // Whole cycles of each note in 4 s, so the loop joins without a click.
        var chord = new short[Rate * 4 * 2];
        double[] notes = [261.0, 329.5, 392.0];
        for (var i = 0; i < chord.Length / 2; i++)
        {
            var t = (double)i / Rate;
            var v = notes.Sum(f => Math.Sin(2 * Math.PI * Math.Round(f * 4) / 4 * t)) / notes.Length;
            // The pan swings between 0.2 and 0.8 once in the 4 s of the clip, so it too meets
            // itself at the loop point.
            var pan = 0.5 + 0.3 * Math.Sin(2 * Math.PI * t / 4);
            chord[2 * i] = (short)(v * 6000 * (1 - pan));
            chord[2 * i + 1] = (short)(v * 6000 * pan);
        }
        yield return new PcmClip(Music, Rate, 2, chord);
    }

    private static short[] Tone(double seconds, Func<double, double> frequency, double volume)
    {
        var n = (int)(Rate * seconds);
        var samples = new short[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            // Phase is summed step by step because the pitch changes; t runs from 0 to 1 over the
            // clip, so the blip climbs from 520 towards 1420 Hz.
            phase += 2 * Math.PI * frequency(t) / Rate;
            // A quick rise over the first twentieth and a fall to nearly zero keep both ends from
            // clicking.
            var envelope = Math.Min(1, t * 20) * (1 - t);
            samples[i] = (short)(Math.Sin(phase) * envelope * volume * short.MaxValue);
        }
        return samples;
    }
}
