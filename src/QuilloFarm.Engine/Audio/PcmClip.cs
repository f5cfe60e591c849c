namespace QuilloFarm.Engine;

/// <summary>
/// A sound as the art project synthesizes it and the host plays it: 16-bit signed samples, interleaved when stereo
/// (left, right, left, …), at <see cref="SampleRate"/> frames per second. Clips are looked up by <see cref="Name"/>.
/// </summary>
public sealed class PcmClip
{
    public const int MinimumSampleRate = 8000;
    public const int MaximumSampleRate = 48000;

    public PcmClip(string name, int sampleRate, int channels, short[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels; only mono and stereo are played.");
        if (sampleRate is < MinimumSampleRate or > MaximumSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': sample rate {sampleRate} is outside {MinimumSampleRate}–{MaximumSampleRate}.");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not make whole {channels}-channel frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    public short[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    public TimeSpan Duration => TimeSpan.FromSeconds((double)FrameCount / SampleRate);

    /// <summary>The samples as little-endian bytes, the layout sound APIs take.</summary>
    public byte[] ToLittleEndianBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (var i = 0; i < Samples.Length; i++)
        {
            bytes[2 * i] = (byte)Samples[i];
            bytes[2 * i + 1] = (byte)(Samples[i] >> 8);
        }
        return bytes;
    }
}
