/*
 * Builds four looping clips for each pet, with four frame pictures apiece. Add chooses a drawing
 * closure by state, stores it in a recipe in seq, and lists the same frame name in the clip it
 * adds to clips. The painting happens later, when a recipe's closure receives its canvas.
 */
using QuilloFarm.Art.Atlases;
using QuilloFarm.Art.Drawing;

namespace QuilloFarm.Art.Clips;

/// <summary>Each pet's four states as clips "pet{n}_walk_left", "pet{n}_walk_down", "pet{n}_walk_up", "pet{n}_stand_like".</summary>
internal static class PetClips
{
    /// <summary>
    /// The strings become part of the clip names, and ArtControllers.Pet looks clips up by the same
    /// four words, so a rename has to happen in both places.
    /// </summary>
    public static readonly string[] States = ["walk_left", "walk_down", "walk_up", "stand_like"];

    public static void Add(List<SpriteRecipe> seq, List<ClipRecipe> clips)
    {
        for (var no = 1; no <= Pets.Count; no++)
        {
            var n = no;
            foreach (var state in States)
            {
                var name = $"pet{n}_{state}";
                var frames = new List<string>();
                const int count = 4;
                for (var i = 0; i < count; i++)
                {
                    // Runs 0, 0.25, 0.5, 0.75 and stops short of 1, so the loop does not show its
                    // first pose twice. The walking bob, 3·|sin(2π·phase)|, comes out as 0, 3, 0,
                    // 3 pixels.
                    var phase = i / (float)count;
                    var frame = $"{name}_{i:00}";
                    Action<SkiaSharp.SKCanvas> draw = state switch
                    {
                        "walk_left" => c => Pets.Draw(c, Pets.Width / 2f, Pets.Height - Pets.Foot, n, Facing.Side, phase, bob: 3 * MathF.Abs(MathF.Sin(phase * 2 * MathF.PI))),
                        "walk_down" => c => Pets.Draw(c, Pets.Width / 2f, Pets.Height - Pets.Foot, n, Facing.Front, phase, bob: 3 * MathF.Abs(MathF.Sin(phase * 2 * MathF.PI))),
                        "walk_up" => c => Pets.Draw(c, Pets.Width / 2f, Pets.Height - Pets.Foot, n, Facing.Back, phase, bob: 3 * MathF.Abs(MathF.Sin(phase * 2 * MathF.PI))),
                        _ => c =>
                        {
                            // The default arm serves "stand_like", and would also catch a new
                            // state that has no arm of its own.
                            Pets.Draw(c, Pets.Width / 2f, Pets.Height - Pets.Foot, n, Facing.Front, 0, happy: true, bob: 8 * MathF.Abs(MathF.Sin(phase * 2 * MathF.PI)));
                            // Over the four frames the heart rises from y 30 to 21 while its size
                            // grows from 11 to 13.25, then starts again.
                            Icons.Heart(c, Pets.Width / 2f + 44, 30 - phase * 12, 11 + phase * 3);
                        }
                    };
                    seq.Add(Pic.Standing(frame, Pets.Width, Pets.Height, Pets.Foot, draw));
                    frames.Add(frame);
                }
                clips.Add(new ClipRecipe(name, frames, state == "stand_like" ? 6 : 8, true));
            }
        }
    }
}
