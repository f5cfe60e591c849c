/*
 * Builds the looping clips of the customer types together with the frame pictures they play. Add
 * pairs each clip with a drawing routine and its flower events; Clip then appends one recipe per
 * frame to seq and one clip recipe to clips, tied together only by the frame names. Nothing is
 * painted here: the recipes hold closures that run later, when a canvas is handed to them.
 */
using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Drawing;
using QuilloFarm.Engine;

namespace QuilloFarm.Art.Clips;

/// <summary>
/// Each customer type's four clips "npc{n}_ani_back", "npc{n}_ani_back_bag", "npc{n}_ani_walk_left",
/// "npc{n}_ani_walk_right_bag". The clips that carry the bag move the bought flower with the figure's bob through
/// <c>SetFlowerPos</c>.
/// </summary>
internal static class CustomerClips
{
    public const string FlowerEvent = "SetFlowerPos";

    public static void Add(List<SpriteRecipe> seq, List<ClipRecipe> clips)
    {
        for (var type = 1; type <= People.Count; type++)
        {
            // A for loop has one variable for all its passes, and the drawing closures run after
            // the loop; capturing type itself would make them all draw People.Count + 1.
            var t = type;
            Clip(seq, clips, $"npc{t}_ani_back", 2, 3, (c, i) => People.Draw(c, People.Width / 2f, People.Height - People.Foot, t, People.View.Back, 0, false, bob: i * 2), []);
            Clip(seq, clips, $"npc{t}_ani_back_bag", 2, 3, (c, i) => People.Draw(c, People.Width / 2f, People.Height - People.Foot, t, People.View.Back, 0, true, bob: i * 2),
                [new AnimationEvent(0, FlowerEvent, Number: 1), new AnimationEvent(1, FlowerEvent, Number: 0)]);
            Clip(seq, clips, $"npc{t}_ani_walk_left", 4, 8, (c, i) => People.Draw(c, People.Width / 2f, People.Height - People.Foot, t, People.View.Left, i / 4f, false, bob: Bob(i)), []);
            Clip(seq, clips, $"npc{t}_ani_walk_right_bag", 4, 8, (c, i) => People.Draw(c, People.Width / 2f, People.Height - People.Foot, t, People.View.Right, i / 4f, true, bob: Bob(i)),
                [new AnimationEvent(0, FlowerEvent, Number: 3), new AnimationEvent(1, FlowerEvent, Number: 2), new AnimationEvent(2, FlowerEvent, Number: 3), new AnimationEvent(3, FlowerEvent, Number: 4)]);
        }
    }

    /// <summary>
    /// Holds four entries for the four walking frames; a longer walk clip would index past the end
    /// when its picture is drawn.
    /// </summary>
    private static float Bob(int i) => new[] { 0f, 4f, 0f, 4f }[i];

    private static void Clip(List<SpriteRecipe> seq, List<ClipRecipe> clips, string name, int count, float fps, Action<SkiaSharp.SKCanvas, int> draw, AnimationEvent[] events)
    {
        var frames = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // Copied for the deferred closure, which would otherwise see i after the loop, equal
            // to count.
            var index = i;
            var frame = $"{name}_{i:00}";
            seq.Add(Pic.Standing(frame, People.Width, People.Height, People.Foot, c => draw(c, index)));
            frames.Add(frame);
        }
        clips.Add(new ClipRecipe(name, frames, fps, true, events));
    }
}
