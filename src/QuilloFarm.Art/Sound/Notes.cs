/*
 * Turns note numbers and names into frequencies, with Hz reducing a name to its MIDI number and
 * leaving the rest to Midi.
 */
namespace QuilloFarm.Art.Sound;

internal static class Notes
{
    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>"C5", "F#4", "Bb3" → Hz.</summary>
    public static float Hz(string name)
    {
        var pitch = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(name) };
        var i = 1;
        if (name[i] == '#') { pitch++; i++; }
        else if (name[i] == 'b') { pitch--; i++; }
        var octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        // C4 gives 12 × 5 + 0 = 60, and Bb3 gives 48 + 10 = 58.
        return Midi(12 * (octave + 1) + pitch);
    }
}
