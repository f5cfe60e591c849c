namespace QuilloFarm.Engine;

/// <summary>
/// A sequence of sprite frames played at <see cref="FrameRate"/>, looping or holding its last frame, with events
/// placed at frame indices.
/// </summary>
public sealed class AnimationClip(string name, IReadOnlyList<Sprite?> frames, float frameRate = 12f, bool loop = true)
{
    public string Name { get; } = name;

    /// <summary>A null frame shows nothing (a blink, a hidden pose).</summary>
    public IReadOnlyList<Sprite?> Frames { get; } = frames;

    public float FrameRate { get; } = frameRate;
    public bool Loop { get; } = loop;
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Seconds one pass takes.</summary>
    public float Length => Frames.Count / FrameRate;

    public AnimationClip WithEvent(int frame, string function, string? text = null, int number = 0)
    {
        Events.Add(new AnimationEvent(frame, function, text, number));
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A call made when a clip reaches <see cref="Frame"/> (an index, or <see cref="AnimationClip.Frames"/>.Count for
/// "at the end"): the method named <see cref="Function"/> on the animated object's components, with the string or int
/// argument if the method takes one.
/// </summary>
public readonly record struct AnimationEvent(int Frame, string Function, string? Text = null, int Number = 0);
