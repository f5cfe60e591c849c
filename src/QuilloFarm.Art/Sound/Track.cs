namespace QuilloFarm.Art.Sound;

/// <summary>
/// A mono float mix buffer with a few instrument voices. A wrapping track folds anything written past its end back
/// onto its start, so a loop's tails ring into its own beginning and the seam is inaudible.
/// </summary>
internal sealed class Track(float seconds, bool wrap = false, int sampleRate = Track.Rate)
{
    public const int Rate = 44100;

    private readonly float[] _mix = new float[(int)Math.Ceiling(seconds * sampleRate)];
    private readonly Random _noise = new(7);

    public int SampleRate { get; } = sampleRate;
    public int Length => _mix.Length;

    private void Add(int i, float v)
    {
        if (wrap) _mix[((i % _mix.Length) + _mix.Length) % _mix.Length] += v;
        else if (i >= 0 && i < _mix.Length) _mix[i] += v;
    }

    /// <summary>A pitched tone whose frequency glides from <paramref name="freq"/> to <paramref name="freqEnd"/>.</summary>
    public void Tone(float start, float dur, float freq, float amp, Wave wave = Wave.Sine, float attack = 0.005f,
        float decay = 0f, float release = 0.05f, float freqEnd = 0f, float vibrato = 0f)
    {
        if (freqEnd <= 0) freqEnd = freq;
        var n = (int)((dur + release) * SampleRate);
        var s0 = (int)(start * SampleRate);
        double phase = 0;
        for (var k = 0; k < n; k++)
        {
            var t = (float)k / SampleRate;
            var f = freq + (freqEnd - freq) * Math.Min(1f, t / dur);
            if (vibrato > 0) f *= 1 + 0.012f * MathF.Sin(2 * MathF.PI * vibrato * t);
            phase += f / SampleRate;
            var env = Envelope(t, dur, attack, decay, release);
            Add(s0 + k, amp * env * Shape(wave, phase));
        }
    }

    /// <summary>A struck bell or glockenspiel: inharmonic partials that fade at their own speeds.</summary>
    public void Bell(float start, float freq, float amp, float length = 1.2f)
    {
        Partial(start, freq, amp, length);
        Partial(start, freq * 2.76f, amp * 0.35f, length * 0.45f);
        Partial(start, freq * 5.4f, amp * 0.12f, length * 0.2f);
    }

    /// <summary>A soft mallet (marimba-like): a fundamental with a quickly dying fourth harmonic.</summary>
    public void Mallet(float start, float freq, float amp, float length = 0.6f)
    {
        Partial(start, freq, amp, length);
        Partial(start, freq * 4f, amp * 0.18f, length * 0.15f);
        Partial(start, freq * 10f, amp * 0.04f, length * 0.05f);
    }

    /// <summary>A plucked string: a few harmonics, brighter ones fading sooner.</summary>
    public void Pluck(float start, float freq, float amp, float length = 0.5f)
    {
        for (var h = 1; h <= 4; h++) Partial(start, freq * h, amp / (h * h * 0.8f + 0.2f), length / h);
    }

    private void Partial(float start, float freq, float amp, float length)
    {
        // A decaying sine by a rotating phasor: a few multiplications a sample instead of a sine and an exponential.
        var n = (int)(length * 5 * SampleRate);
        var s0 = (int)(start * SampleRate);
        var attack = 0.002 * SampleRate;
        var w = 2 * Math.PI * freq / SampleRate;
        double cosW = Math.Cos(w), sinW = Math.Sin(w), re = 1, im = 0;
        var decay = Math.Exp(-5.0 / (length * SampleRate));
        double env = amp;
        for (var k = 0; k < n; k++)
        {
            var ramp = k < attack ? k / attack : 1;
            if (k > attack && env < 1e-4) break;
            Add(s0 + k, (float)(env * ramp * im));
            var r = re * cosW - im * sinW;
            im = im * cosW + re * sinW;
            re = r;
            env *= decay;
        }
    }

    /// <summary>Filtered noise: <paramref name="low"/>/<paramref name="high"/> are one-pole cut-offs in Hz.</summary>
    public void Noise(float start, float dur, float amp, float low = 8000f, float high = 100f, float attack = 0.005f,
        float decay = 0f, float release = 0.03f, Func<float, float>? shape = null)
    {
        var n = (int)((dur + release) * SampleRate);
        var s0 = (int)(start * SampleRate);
        var a = 1 - MathF.Exp(-2 * MathF.PI * low / SampleRate);
        var b = 1 - MathF.Exp(-2 * MathF.PI * high / SampleRate);
        float lp = 0, hpBase = 0;
        for (var k = 0; k < n; k++)
        {
            var t = (float)k / SampleRate;
            var x = (float)(_noise.NextDouble() * 2 - 1);
            lp += a * (x - lp);
            hpBase += b * (lp - hpBase);
            var env = Envelope(t, dur, attack, decay, release) * (shape?.Invoke(t / dur) ?? 1f);
            Add(s0 + k, amp * env * (lp - hpBase));
        }
    }

    private static float Envelope(float t, float dur, float attack, float decay, float release)
    {
        var env = t < attack ? t / attack : 1f;
        if (decay > 0) env *= MathF.Exp(-t / decay);
        if (t > dur) env *= Math.Max(0f, 1 - (t - dur) / release);
        return env;
    }

    private static float Shape(Wave wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Sine => MathF.Sin(2 * MathF.PI * p),
            Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
            // Two soft harmonics instead of a hard square: warm, not buzzy.
            Wave.Soft => MathF.Sin(2 * MathF.PI * p) + 0.3f * MathF.Sin(6 * MathF.PI * p) + 0.12f * MathF.Sin(10 * MathF.PI * p),
            _ => 0f,
        };
    }

    /// <summary>
    /// The mix as 16-bit PCM with its loudest sample brought to <paramref name="peak"/> of full scale: every sound
    /// reaches the same level and none clips.
    /// </summary>
    public SoundClip ToClip(string name, bool loop = false, float peak = 0.85f)
    {
        var max = _mix.Length == 0 ? 0 : _mix.Max(MathF.Abs);
        var gain = max > 0 ? peak / max : 1f;
        var pcm = new short[_mix.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(_mix[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new SoundClip(name, pcm, SampleRate, 1, loop);
    }
}
