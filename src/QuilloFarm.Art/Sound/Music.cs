namespace QuilloFarm.Art.Sound;

/// <summary>
/// The farm's tune: sixteen bars in F major at 100 beats a minute (38.4 s), mallets over a soft pad and a plucked
/// bass, written on a wrapping track so it loops without a seam.
/// </summary>
internal static class Music
{
    private const float Beat = 0.6f;
    private const int Bars = 16;

    // Chord roots as MIDI notes, one chord a bar, with their quality (true = major).
    private static readonly (int Root, bool Major)[] Chords =
    [
        (53, true), (50, false), (58, true), (48, true),
        (53, true), (57, false), (58, true), (48, true),
        (50, false), (58, true), (53, true), (48, true),
        (58, true), (48, true), (53, true), (48, true),
    ];

    // Melody, one entry per bar: (beat offset, scale degree above F5's octave-below, length in beats).
    // Degrees index the F major scale; -1 drops one step below the tonic.
    private static readonly (float At, int Degree, float Len)[][] Melody =
    [
        [(0, 4, 1), (1, 5, 0.5f), (1.5f, 4, 0.5f), (2, 2, 1), (3, 0, 1)],
        [(0, 1, 1.5f), (1.5f, 2, 0.5f), (2, 3, 1), (3, 5, 1)],
        [(0, 3, 1), (1, 4, 0.5f), (1.5f, 5, 0.5f), (2, 6, 1), (3, 5, 1)],
        [(0, 4, 2), (2, 2, 1), (3, 1, 1)],
        [(0, 4, 1), (1, 5, 0.5f), (1.5f, 4, 0.5f), (2, 2, 1), (3, 4, 1)],
        [(0, 7, 1.5f), (1.5f, 6, 0.5f), (2, 4, 1), (3, 2, 1)],
        [(0, 3, 1), (1, 5, 1), (2, 6, 0.5f), (2.5f, 5, 0.5f), (3, 3, 1)],
        [(0, 4, 3), (3, 6, 1)],
        [(0, 5, 1), (1, 3, 1), (2, 1, 1), (3, 3, 1)],
        [(0, 3, 0.5f), (0.5f, 4, 0.5f), (1, 5, 1), (2, 8, 1.5f), (3.5f, 7, 0.5f)],
        [(0, 7, 1), (1, 5, 1), (2, 4, 1), (3, 2, 1)],
        [(0, 4, 2), (2, 6, 1), (3, 4, 1)],
        [(0, 3, 1), (1, 5, 0.5f), (1.5f, 6, 0.5f), (2, 7, 1), (3, 8, 1)],
        [(0, 6, 1), (1, 4, 1), (2, 6, 1), (3, 8, 1)],
        [(0, 7, 2), (2, 5, 1), (3, 4, 1)],
        [(0, 0, 2), (2, 4, 1), (3, 1, 1)],
    ];

    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11];

    public static SoundClip Create()
    {
        var t = new Track(Bars * 4 * Beat, wrap: true);
        for (var bar = 0; bar < Bars; bar++)
        {
            var start = bar * 4 * Beat;
            var (root, major) = Chords[bar];
            int[] chord = [root, root + (major ? 4 : 3), root + 7];

            foreach (var n in chord) t.Tone(start, 4 * Beat - 0.1f, Notes.Midi(n + 12), 0.035f, Wave.Soft, attack: 0.35f, release: 0.4f, vibrato: 4);

            var bass = root - 12;
            t.Pluck(start, Notes.Midi(bass), 0.22f, 0.9f);
            t.Pluck(start + 2 * Beat, Notes.Midi(bass + 7), 0.18f, 0.7f);
            t.Pluck(start + 3.5f * Beat, Notes.Midi(bass + 12), 0.1f, 0.3f);

            // Eighth-note arpeggio, up then down, under the tune.
            int[] arp = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24, chord[2] + 12, chord[1] + 12, chord[0] + 12, chord[1] + 12];
            for (var i = 0; i < 8; i++) t.Mallet(start + i * Beat / 2, Notes.Midi(arp[i]), i % 2 == 0 ? 0.07f : 0.05f, 0.3f);

            foreach (var (at, degree, len) in Melody[bar])
            {
                var note = 65 + 12 * (int)Math.Floor(degree / 7.0) + Scale[((degree % 7) + 7) % 7];
                t.Mallet(start + at * Beat, Notes.Midi(note), 0.2f, Math.Min(1.2f, len * Beat * 1.4f));
                t.Bell(start + at * Beat, Notes.Midi(note + 12), 0.025f, 0.4f);
            }

            for (var i = 0; i < 4; i++)
                t.Noise(start + (i + 0.5f) * Beat, 0.02f, 0.03f, low: 10000, high: 5000, release: 0.04f);
        }
        return t.ToClip("KelvraDaviza_bgm", loop: true, peak: 0.7f);
    }
}
