using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Drawing;
using QuilloFarm.Engine;

namespace QuilloFarm.Art.Clips;

/// <summary>
/// The character's twelve clips per skin ("q{n}_ani_…") and the sunglasses' clips per style ("sun{n}_…"), drawn
/// frame by frame from the same poses so the glasses follow the head. Action clips raise the busy state on their
/// first frame (<see cref="BeginEvent"/>) and end with the message that clears it, before the action's wait is over.
/// </summary>
internal static class CharacterClips
{
    public const int SkinCount = 3, GlassesCount = 2;

    /// <summary>The event an action clip raises on its first frame, with the action as its text.</summary>
    public const string BeginEvent = "StartAnimation";

    /// <summary>The end-of-action event of the character's animation controller.</summary>
    public const string EndEvent = "EndAnimation";

    private sealed record Plan(string Clip, string? Glasses, int Frames, float Fps, bool Loop, Func<int, int, Pose> Pose,
        (int Frame, string Message)[] Events, string? Action = null);

    // The game shows the harvested flower beside the left hand (about 0.5 units left, 0.75 up) and the handed-over
    // flower in front of the chest (about 1.0–1.2 up); the poses put the paws there.
    private static float Wave(int i, int n, float phase = 0) => MathF.Sin(2 * MathF.PI * (i / (float)n + phase));

    private static readonly Plan[] Plans =
    [
        new("stand", "ani_stand", 4, 6, true,
            (i, n) => new Pose(Bob: new[] { 0f, 1.5f, 2.5f, 1.5f }[i], ArmL: 6 + i, ArmR: 6 + i, Eyes: i == 3 ? Eyes.Closed : Eyes.Open), []),
        new("stand_like", "ani_stand_like", 6, 8, true,
            (i, n) => new Pose(Bob: 6 * MathF.Abs(Wave(i, n)), ArmL: 150 + 12 * Wave(i, n), ArmR: 150 + 12 * Wave(i, n), Eyes: Eyes.Happy,
                Prop: Prop.Hearts, Effect: i / (float)n), []),
        new("stand_give", "give", 12, 10, false,
            (i, n) => new Pose(ArmR: -(i < 2 ? 20 + i * 25 : i < 9 ? 80 + (i - 2) * 5 : 110 - (i - 9) * 30), ArmL: -(i < 2 ? 10 + i * 20 : i < 9 ? 55 : 40 - (i - 9) * 12),
                Bob: i is >= 4 and <= 7 ? 3 : 0, Eyes: i >= 9 ? Eyes.Happy : Eyes.Open, Lean: i is >= 3 and <= 8 ? -4 : 0),
            [(1, "giveFlower_1"), (3, "giveFlower_1_1"), (6, "giveFlower_2"), (9, "giveFlower_3"), (11, "give")], "give"),
        new("walk_left", "ani_walk_left", 6, 10, true,
            (i, n) => new Pose(Facing: Facing.Side, Step: 14 * Wave(i, n), Bob: 4 * MathF.Abs(Wave(i, n)), ArmR: 28 * Wave(i, n)), []),
        new("walk_down", "ani_walk_down", 6, 10, true,
            (i, n) => new Pose(Step: 8 * Wave(i, n), Bob: 4 * MathF.Abs(Wave(i, n)), ArmL: 14 * Wave(i, n), ArmR: -14 * Wave(i, n), HeadTilt: 3 * Wave(i, n)), []),
        new("walk_up", "ani_walk_up", 6, 10, true,
            (i, n) => new Pose(Facing: Facing.Back, Step: 8 * Wave(i, n), Bob: 4 * MathF.Abs(Wave(i, n)), ArmL: 14 * Wave(i, n), ArmR: -14 * Wave(i, n)), []),
        new("digging", "digging", 10, 12, false,
            (i, n) =>
            {
                var down = i % 5 >= 3;
                return new Pose(Prop: Prop.Shovel, ArmR: down ? 15 : 70 - (i % 5) * 8, PropAngle: down ? 30 : -25, Lean: down ? 8 : -3,
                    Bob: down ? 0 : 3, Squash: down ? 0.96f : 1, Effect: down ? (i % 5 - 3) / 2f : -1, Eyes: down ? Eyes.Closed : Eyes.Open);
            }, [(9, "dig")], "dig"),
        new("water", "water", 13, 12, false,
            (i, n) => new Pose(Prop: Prop.Can, ArmR: 55, PropAngle: Math.Min(32, i * 7), Lean: 4, Bob: 1.5f * Wave(i, 4),
                Effect: i >= 4 ? (i - 4) / 9f : -1), [(12, "water")], "water"),
        new("harvest", "harvest", 12, 12, false,
            (i, n) => i < 5
                ? new Pose(Lean: 6 + i * 2, HeadDown: i * 3, ArmL: 5, ArmR: 5, Squash: 1 - i * 0.01f, Eyes: Eyes.Closed)
                : new Pose(Bob: i < 8 ? 6 : 2, ArmL: i < 8 ? 20 : 32, ArmR: 40, Eyes: Eyes.Happy),
            [(5, "showFlower_1"), (8, "showFlower_2"), (11, "harvest")], "harvest"),
        new("seeding", "seeding", 10, 12, false,
            (i, n) => new Pose(Prop: Prop.SeedBag, ArmR: 30 + 50 * MathF.Max(0, Wave(i, 5)), ArmL: 10, Lean: 2 * Wave(i, 5),
                Effect: (i % 5) / 4f), [(9, "seed")], "seed"),
        new("pat", "pat", 14, 12, false,
            (i, n) => new Pose(ArmR: 95 + 12 * Wave(i, 4), ArmL: 8, Lean: -4, Bob: 1.5f * MathF.Abs(Wave(i, 4)), Eyes: Eyes.Happy), [(13, "pat")], "pat"),
        new("pet", "pet", 14, 12, false,
            (i, n) => new Pose(Lean: 10, HeadDown: 6, ArmR: 40 + 14 * Wave(i, 4), ArmL: 12, Eyes: Eyes.Happy, Prop: Prop.Hearts,
                Effect: (i % 7) / 7f), [(13, "pet")], "pet"),
    ];

    public static void Add(List<SpriteRecipe> seq, List<SpriteRecipe> ui, List<ClipRecipe> clips)
    {
        for (var skin = 0; skin < SkinCount; skin++)
        {
            var k = skin;
            foreach (var plan in Plans)
            {
                var name = $"q{skin + 1}_ani_{plan.Clip}";
                var frames = new List<string>();
                for (var i = 0; i < plan.Frames; i++)
                {
                    var pose = plan.Pose(i, plan.Frames);
                    var frame = $"{name}_{i:00}";
                    seq.Add(Pic.Standing(frame, Quillo.Width, Quillo.Height, Quillo.Foot, c => Quillo.Draw(c, Quillo.Width / 2f, Quillo.Height - Quillo.Foot, k, pose)));
                    frames.Add(frame);
                }
                clips.Add(new ClipRecipe(name, frames, plan.Fps, plan.Loop, Events(plan)));
            }
            var stand = Plans[0].Pose(0, Plans[0].Frames);
            var still = Pic.Standing($"q{skin + 1}_ani_stand", Quillo.Width, Quillo.Height, Quillo.Foot,
                c => Quillo.Draw(c, Quillo.Width / 2f, Quillo.Height - Quillo.Foot, k, stand));
            ui.Add(still with { Trim = false });
        }

        // Sunglasses 0 means none: blank clips of the same lengths, so the layer keeps time with the body.
        foreach (var plan in Plans)
            clips.Add(new ClipRecipe($"sun0_{plan.Glasses ?? plan.Clip}", Enumerable.Repeat("", plan.Frames).ToList(), plan.Fps, plan.Loop));

        for (var g = 1; g <= GlassesCount; g++)
        {
            var style = (Quillo.Glasses)g;
            foreach (var plan in Plans)
            {
                var name = $"sun{g}_{plan.Glasses ?? plan.Clip}";
                var frames = new List<string>();
                for (var i = 0; i < plan.Frames; i++)
                {
                    var pose = plan.Pose(i, plan.Frames);
                    var frame = $"{name}_{i:00}";
                    seq.Add(Pic.Standing(frame, Quillo.Width, Quillo.Height, Quillo.Foot,
                        c => Quillo.Draw(c, Quillo.Width / 2f, Quillo.Height - Quillo.Foot, 0, pose, style, glassesOnly: true)));
                    frames.Add(frame);
                }
                // The glasses layer only follows the body; the body's clip raises the events.
                clips.Add(new ClipRecipe(name, frames, plan.Fps, plan.Loop));
            }
            var stand = Plans[0].Pose(0, Plans[0].Frames);
            var still = Pic.Standing($"s{g}_ani_stand", Quillo.Width, Quillo.Height, Quillo.Foot,
                c => Quillo.Draw(c, Quillo.Width / 2f, Quillo.Height - Quillo.Foot, 0, stand, style, glassesOnly: true));
            ui.Add(still with { Trim = false });
        }
    }

    private static List<AnimationEvent> Events(Plan plan)
    {
        var events = new List<AnimationEvent>();
        if (plan.Action is not null) events.Add(new AnimationEvent(0, BeginEvent, plan.Action));
        events.AddRange(plan.Events.Select(e => new AnimationEvent(e.Frame, EndEvent, e.Message)));
        return events;
    }
}
