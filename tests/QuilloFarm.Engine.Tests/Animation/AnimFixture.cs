using System.Numerics;
using QuilloFarm.Engine.Headless;
using QuilloFarm.Engine.Tests.Core;

namespace QuilloFarm.Engine.Tests.Animation;

/// <summary>A world at 60 frames per second with one animated sprite; frames are named "clip#index".</summary>
internal sealed class AnimFixture
{
    private static readonly Texture Pixels = Texture.Solid("pixels", Color.White);

    public AnimFixture(RuntimeAnimatorController? controller = null)
    {
        (World, Host) = Worlds.New();
        Object = World.Create("animated");
        Renderer = Object.AddComponent<SpriteRenderer>();
        Animator = Object.AddComponent(new Animator { Controller = controller });
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public GameObject Object { get; }
    public SpriteRenderer Renderer { get; }
    public Animator Animator { get; }

    public string? Shown => Renderer.Sprite?.Name;

    public static AnimationClip Clip(string name, int frames, float rate = 12f, bool loop = true) =>
        new(name, Enumerable.Range(0, frames).Select(i => (Sprite?)new Sprite($"{name}#{i}", Pixels, new RectInt(0, 0, 1, 1), new Vector2(0.5f))).ToArray(), rate, loop);

    /// <summary>One state per clip, named after it; the first is the default.</summary>
    public static AnimatorController Controller(params AnimationClip[] clips)
    {
        var c = new AnimatorController("test");
        foreach (var clip in clips) c.AddState(clip.Name, clip);
        return c;
    }
}

/// <summary>Records the animation events it receives with the frame count they arrived in.</summary>
internal class EventJournal : Component
{
    public List<string> Calls { get; } = new();

    private long Frame => World.Clock.FrameCount;

    public void Hit() => Calls.Add($"{Frame}:Hit");
    private void Say(string text) => Calls.Add($"{Frame}:Say({text})");
    internal void Pose(int idx) => Calls.Add($"{Frame}:Pose({idx})");
    public void Mark(string text) => Calls.Add($"{Frame}:Mark({text})");
    public void Mark(int number) => Calls.Add($"{Frame}:Mark#{number}");
    // Two parameters: never an event receiver.
    public void Pair(int a, int b) => Calls.Add($"{Frame}:Pair({a},{b})");
}

internal sealed class DerivedJournal : EventJournal
{
}

/// <summary>A plain sprite holder standing in for a UI image.</summary>
internal sealed class ImageSlot : ISpriteTarget
{
    public Sprite? Sprite { get; set; }
}
