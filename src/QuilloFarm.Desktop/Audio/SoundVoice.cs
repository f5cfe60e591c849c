/*
 * Adapts one sound instance to IVoice and owns it, so disposing the voice disposes the instance.
 */
using Microsoft.Xna.Framework.Audio;

namespace QuilloFarm.Desktop.Audio;

/// <summary>A MonoGame sound instance.</summary>
internal sealed class SoundVoice(SoundEffectInstance instance) : IVoice
{
    public float Volume { set => instance.Volume = Math.Clamp(value, 0f, 1f); }

    public bool IsPlaying => instance.State == SoundState.Playing;

    public void Play(bool loop)
    {
        // Without this stop, playing an instance that is still sounding would not restart it.
        instance.Stop();
        instance.IsLooped = loop;
        instance.Play();
    }

    public void Stop() => instance.Stop();

    public void Dispose() => instance.Dispose();
}
