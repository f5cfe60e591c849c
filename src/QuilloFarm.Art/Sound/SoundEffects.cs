/*
 * Synthesizes the short effects by layering tones, bells, mallets, plucks and noise on a Track and
 * turning it into a clip. All returns the methods themselves, uncalled, and SoundBank runs them in
 * parallel, so each one makes its own Track and its own Random and shares nothing that changes.
 * The string given to ToClip becomes the key in the bank, where a duplicate would throw. Start
 * times and lengths are in seconds.
 */
using static QuilloFarm.Art.Sound.Notes;

namespace QuilloFarm.Art.Sound;

/// <summary>The short effects, each by the name the game plays it under.</summary>
internal static class SoundEffects
{
    /// <summary>Each effect's synthesis, independent of the others so they can run side by side.</summary>
    public static IReadOnlyList<Func<SoundClip>> All() =>
    [
        Confirm,
        UpgradeSuccess,
        LevelUp,
        PopUp,
        PopUpClose,
        Negative3,
        PositiveAction,
        NegativeAction,
        LockPicking,
        DiggingDirt,
        Dissemination,
        WaterSpray,
        Harvest,
        Affection,
        FillingWater,
        CollectItem,
        FlowerPick,
        FlowerSellSuccess,
        FlowerSellFailed,
        Notification,
    ];

    // A soft wooden tick with a little bell on top: heard on nearly every touch, so short and never shrill.
    private static SoundClip Confirm()
    {
        var t = new Track(0.25f);
        t.Mallet(0, Hz("A5"), 0.5f, 0.12f);
        t.Bell(0.005f, Hz("E6"), 0.18f, 0.15f);
        // The sound is found under this string, which differs from the method's name.
        return t.ToClip("cutSheep_effect", peak: 0.6f);
    }

    /// <summary>
    /// A C major chord climbs in steps of 0.08 s, then E6 and G6 ring together at 0.34 s under a
    /// sparkle.
    /// </summary>
    private static SoundClip UpgradeSuccess()
    {
        var t = new Track(1.4f);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < run.Length; i++) t.Bell(i * 0.08f, Hz(run[i]), 0.35f, 0.5f);
        t.Bell(0.34f, Hz("E6"), 0.3f, 0.9f);
        t.Bell(0.34f, Hz("G6"), 0.2f, 0.9f);
        Sparkle(t, 0.36f, 8, 0.06f);
        return t.ToClip("shop_upgrade_success");
    }

    private static SoundClip LevelUp()
    {
        var t = new Track(2.0f);
        string[] run = ["G4", "C5", "E5", "G5", "E5", "G5"];
        // Paired with run by index, so both arrays need the same length. The last note starts at
        // 0.55 s, before the chord at 0.7 s.
        float[] at = [0, 0.1f, 0.2f, 0.3f, 0.45f, 0.55f];
        for (var i = 0; i < run.Length; i++) t.Mallet(at[i], Hz(run[i]), 0.35f, 0.35f);
        foreach (var n in new[] { "C5", "E5", "G5", "C6" }) t.Tone(0.7f, 0.7f, Hz(n), 0.12f, Wave.Soft, attack: 0.02f, release: 0.5f, vibrato: 5);
        t.Bell(0.7f, Hz("C7"), 0.12f, 1.0f);
        Sparkle(t, 0.75f, 10, 0.07f);
        return t.ToClip("Level_up");
    }

    private static SoundClip PopUp()
    {
        var t = new Track(0.25f);
        // Glides up an octave, about 392 to 784 Hz, to suggest opening; Pop_Up_Close falls an
        // octave instead.
        t.Tone(0, 0.09f, Hz("G4"), 0.5f, Wave.Sine, attack: 0.003f, release: 0.06f, freqEnd: Hz("G5"));
        t.Bell(0.05f, Hz("D6"), 0.12f, 0.12f);
        return t.ToClip("Pop_Up");
    }

    private static SoundClip PopUpClose()
    {
        var t = new Track(0.22f);
        t.Tone(0, 0.08f, Hz("E5"), 0.45f, Wave.Sine, attack: 0.003f, release: 0.06f, freqEnd: Hz("E4"));
        return t.ToClip("Pop_Up_Close");
    }

    private static SoundClip Negative3()
    {
        var t = new Track(0.6f);
        t.Tone(0, 0.12f, Hz("E4"), 0.3f, Wave.Triangle, release: 0.05f);
        // Starts 0.04 s after the first tone's length has run out and sags a semitone, so the pair
        // steps down twice.
        t.Tone(0.16f, 0.22f, Hz("C4"), 0.3f, Wave.Triangle, release: 0.12f, freqEnd: Hz("B3"));
        return t.ToClip("Negative_3");
    }

    /// <summary>
    /// A rising fourth, E5 to A5, with a bell an octave above the second note. Negative_Action
    /// falls a fourth and has no bell.
    /// </summary>
    private static SoundClip PositiveAction()
    {
        var t = new Track(0.5f);
        t.Mallet(0, Hz("E5"), 0.4f, 0.25f);
        t.Mallet(0.08f, Hz("A5"), 0.4f, 0.35f);
        t.Bell(0.08f, Hz("A6"), 0.1f, 0.3f);
        return t.ToClip("Positive_Action");
    }

    private static SoundClip NegativeAction()
    {
        var t = new Track(0.4f);
        t.Mallet(0, Hz("D4"), 0.45f, 0.2f);
        t.Mallet(0.09f, Hz("A3"), 0.45f, 0.3f);
        return t.ToClip("Negative_Action");
    }

    private static SoundClip LockPicking()
    {
        var t = new Track(1.0f);
        for (var i = 0; i < 3; i++)
        {
            t.Noise(i * 0.12f, 0.015f, 0.35f, low: 9000, high: 2500, release: 0.02f);
            // The bell rises by 40 Hz with each click: 1760, 1800 and 1840 Hz.
            t.Bell(i * 0.12f, Hz("A6") + i * 40, 0.08f, 0.06f);
        }
        // The noise and the mallet start together so they are heard as one heavier clack, after
        // which two bells a fifth apart follow.
        t.Noise(0.42f, 0.03f, 0.5f, low: 4000, high: 600, release: 0.04f);
        t.Mallet(0.42f, Hz("G4"), 0.3f, 0.15f);
        t.Bell(0.5f, Hz("C6"), 0.25f, 0.5f);
        t.Bell(0.58f, Hz("G6"), 0.18f, 0.5f);
        return t.ToClip("Lock_Picking");
    }

    private static SoundClip DiggingDirt()
    {
        var t = new Track(0.8f);
        for (var i = 0; i < 2; i++)
        {
            var s = i * 0.32f;
            // As x goes from 0 to 1, the shape falls from 1 to 0.4, so the stroke is strongest at
            // its start.
            t.Noise(s, 0.16f, 0.7f, low: 1200, high: 80, attack: 0.01f, release: 0.08f, shape: x => 1 - x * 0.6f);
            // A short drop from 140 to 70 Hz puts a thud under the noise of the stroke.
            t.Tone(s, 0.05f, 140, 0.35f, Wave.Sine, release: 0.05f, freqEnd: 70);
            t.Noise(s + 0.1f, 0.12f, 0.25f, low: 3000, high: 600, release: 0.06f);
        }
        return t.ToClip("Digging_Dirt");
    }

    private static SoundClip Dissemination()
    {
        var t = new Track(0.8f);
        // A fixed seed repeats the same sequence, so the effect does not change from one synthesis
        // to the next. The 14 grains start between 0.08 and 0.58 s.
        var rnd = new Random(3);
        t.Noise(0, 0.1f, 0.2f, low: 6000, high: 1500, attack: 0.02f, release: 0.06f);
        for (var i = 0; i < 14; i++)
            t.Noise(0.08f + (float)rnd.NextDouble() * 0.5f, 0.01f, 0.35f, low: 9000, high: 3000, release: 0.015f);
        return t.ToClip("Dissemination");
    }

    private static SoundClip WaterSpray()
    {
        var t = new Track(1.3f);
        // The shape swings between 0.4 and 1, so the spray pulses without falling silent.
        t.Noise(0, 1.0f, 0.6f, low: 7000, high: 1200, attack: 0.12f, release: 0.25f, shape: x => 0.7f + 0.3f * MathF.Sin(x * 18));
        var rnd = new Random(5);
        // Each drop draws its start, its pitch and its end pitch in that order. Reordering the
        // draws, or adding one, changes the drops that follow.
        for (var i = 0; i < 10; i++)
            t.Tone(0.1f + (float)rnd.NextDouble() * 0.9f, 0.03f, 900 + (float)rnd.NextDouble() * 900, 0.06f, Wave.Sine, release: 0.03f, freqEnd: 1800 + (float)rnd.NextDouble() * 600);
        return t.ToClip("Water_Spray_2");
    }

    private static SoundClip Harvest()
    {
        var t = new Track(1.0f);
        // The layers enter one after another: noise at 0, pluck at 0.15, mallet at 0.22, bell at
        // 0.3 and sparkle at 0.32 s.
        t.Noise(0, 0.18f, 0.4f, low: 5000, high: 800, attack: 0.06f, release: 0.06f);
        t.Pluck(0.15f, Hz("G4"), 0.4f, 0.3f);
        t.Mallet(0.22f, Hz("D5"), 0.3f, 0.3f);
        t.Bell(0.3f, Hz("G5"), 0.3f, 0.6f);
        Sparkle(t, 0.32f, 5, 0.05f);
        return t.ToClip("Harvest");
    }

    private static SoundClip Affection()
    {
        var t = new Track(1.1f);
        t.Tone(0, 0.25f, Hz("E5"), 0.22f, Wave.Soft, attack: 0.03f, release: 0.12f, vibrato: 6);
        // Begins 0.03 s before the first tone's length ends, so the two notes join. The bells add
        // C#7 and E7, completing an A major chord.
        t.Tone(0.22f, 0.35f, Hz("A5"), 0.22f, Wave.Soft, attack: 0.03f, release: 0.25f, vibrato: 6);
        t.Bell(0.3f, Hz("C#7"), 0.08f, 0.4f);
        t.Bell(0.42f, Hz("E7"), 0.06f, 0.4f);
        return t.ToClip("Affection");
    }

    private static SoundClip FillingWater()
    {
        var t = new Track(1.3f);
        t.Noise(0, 1.0f, 0.3f, low: 2500, high: 300, attack: 0.1f, release: 0.2f);
        var rnd = new Random(11);
        for (var i = 0; i < 16; i++)
        {
            // The jitter stays under 0.02 s, less than the step of 0.06 s, so the bubbles keep
            // their order.
            var at = i * 0.06f + (float)rnd.NextDouble() * 0.02f;
            // The base pitch climbs from 300 to 825 Hz over the 16 bubbles, which gives the sense
            // of a vessel filling; each bubble also glides up to 1.8 times its own pitch.
            var f = 300 + i * 35 + (float)rnd.NextDouble() * 60;
            t.Tone(at, 0.04f, f, 0.16f, Wave.Sine, attack: 0.002f, release: 0.03f, freqEnd: f * 1.8f);
        }
        return t.ToClip("Filling_Water_2");
    }

    /// <summary>
    /// Two bells a fourth apart, the second 0.07 s later and given the longer last value, so it
    /// rings on.
    /// </summary>
    private static SoundClip CollectItem()
    {
        var t = new Track(0.6f);
        t.Bell(0, Hz("B5"), 0.35f, 0.15f);
        t.Bell(0.07f, Hz("E6"), 0.4f, 0.45f);
        return t.ToClip("Collect_Item");
    }

    private static SoundClip FlowerPick()
    {
        var t = new Track(0.35f);
        t.Pluck(0, Hz("C5"), 0.4f, 0.18f);
        t.Mallet(0.04f, Hz("G5"), 0.25f, 0.15f);
        return t.ToClip("Flower_Pick");
    }

    private static SoundClip FlowerSellSuccess()
    {
        var t = new Track(1.3f);
        string[] coins = ["B5", "E6", "B5", "E6", "G#6"];
        // The coins start from 0 to 0.28 s, leaving a short gap before the E major chord, whose
        // three notes share one start at 0.4 s.
        for (var i = 0; i < coins.Length; i++) t.Bell(i * 0.07f, Hz(coins[i]), 0.25f, 0.3f);
        t.Mallet(0.4f, Hz("E5"), 0.3f, 0.5f);
        t.Mallet(0.4f, Hz("G#5"), 0.25f, 0.5f);
        t.Mallet(0.4f, Hz("B5"), 0.25f, 0.5f);
        Sparkle(t, 0.42f, 6, 0.05f);
        return t.ToClip("Flower_Sell_Success");
    }

    /// <summary>
    /// Both tones slide down a semitone, and the second is lower and longer and wavers, so the
    /// phrase sinks.
    /// </summary>
    private static SoundClip FlowerSellFailed()
    {
        var t = new Track(0.9f);
        t.Tone(0, 0.18f, Hz("G4"), 0.28f, Wave.Soft, attack: 0.01f, release: 0.08f, freqEnd: Hz("F#4"));
        t.Tone(0.22f, 0.4f, Hz("D4"), 0.28f, Wave.Soft, attack: 0.01f, release: 0.2f, freqEnd: Hz("C#4"), vibrato: 4);
        return t.ToClip("Flower_Sell_Failed");
    }

    // The reminder the device shows with a local notification.
    private static SoundClip Notification()
    {
        var t = new Track(1.0f);
        t.Bell(0, Hz("E6"), 0.35f, 0.5f);
        t.Bell(0.14f, Hz("B6"), 0.3f, 0.7f);
        // Must equal SoundBank.Notification, the name under which the sound is looked up.
        return t.ToClip("default");
    }

    /// <summary>
    /// Scatters count quiet bells, step seconds apart, over a longer effect. The last starts at
    /// start + (count − 1) × step, which has to fit within the track's length.
    /// </summary>
    private static void Sparkle(Track t, float start, int count, float step)
    {
        // The seed comes from the arguments, so each call repeats exactly but different calls
        // differ: 8 bells from 0.36 s give 248 + 36 = 284.
        var rnd = new Random(count * 31 + (int)(start * 100));
        string[] tones = ["C7", "E7", "G7", "D7", "A6"];
        // The level falls in even steps without reaching zero: with 8 bells, from 0.06 down to
        // 0.0075.
        for (var i = 0; i < count; i++)
            t.Bell(start + i * step, Hz(tones[rnd.Next(tones.Length)]), 0.06f * (1 - i / (float)count), 0.25f);
    }
}
