namespace QuilloFarm.Engine;

/// <summary>
/// A sequence of sprite frames played at <see cref="FrameRate"/>, looping or holding its last frame, with events
/// placed at frame indices.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<Sprite?> frames, float frameRate = 12f, bool loop = true)
    {
        if (!(frameRate > 0) || float.IsInfinity(frameRate))
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"Clip '{name}' needs a positive frame rate.");
        Name = name;
        Frames = frames;
        FrameRate = frameRate;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>A null frame shows nothing (a blink, a hidden pose).</summary>
    public IReadOnlyList<Sprite?> Frames { get; }

    public float FrameRate { get; }
    public bool Loop { get; }

    /// <summary>Events in any order; they fire in frame order (ties in list order).</summary>
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Seconds one pass takes.</summary>
    public float Length => Frames.Count / FrameRate;

    /// <summary>Adds an event at <paramref name="frame"/> (0 … <see cref="Frames"/>.Count, the latter meaning "at the end").</summary>
    public AnimationClip WithEvent(int frame, string function, string? text = null, int number = 0)
    {
        if (frame < 0 || frame > Frames.Count)
            throw new ArgumentOutOfRangeException(nameof(frame), frame, $"Clip '{Name}' has {Frames.Count} frames; an event goes at 0 … {Frames.Count}.");
        Events.Add(new AnimationEvent(frame, function, text, number));
        return this;
    }

    public override string ToString() => Name;
}
