/*
 * Builds animation clips and two animator controllers in memory, so that character tests can run
 * without art. `Create` walks the `States` table, has `Add` make the body and sunglasses clips
 * under their composed names, and then has `Controller` build one state machine for the body and
 * one for the glasses from the same dictionary. The clips must all exist before the controllers
 * are built, because `Controller` looks its base clips up by name and throws on a missing one.
 */
using QuilloFarm.Engine;
using QuilloFarm.Game.Layout;

namespace QuilloFarm.Game.Tests.Farm;

/// <summary>
/// A small stand-in for the host's character animations: the character's states over clips of blank frames per skin
/// and per sunglasses style, with the same events as the game's art (the action's start on frame 0, its end message
/// on the last frame; the hand-over's flower messages and "give").
/// </summary>
internal static class CharacterClips
{
    public const float Fps = 12f;
    /// <summary>
    /// At 12 frames a second the last of ten frames, index 9, starts at 0.75 s, so an action's end
    /// message comes before a one-second action is over.
    /// </summary>
    public const int ActionFrames = 10;

    // (state, clip suffix, sunglasses suffix, action, end message)
    private static readonly (string State, string Clip, string Glasses, string? Action, string? End)[] States =
    [
        ("q3_ani_digging", "digging", "digging", "dig", "dig"), ("q3_ani_water", "water", "water", "water", "water"),
        ("q3_ani_harvest", "harvest", "harvest", "harvest", "harvest"), ("q3_ani_seeding", "seeding", "seeding", "seed", "seed"),
        ("q3_ani_pat", "pat", "pat", "pat", "pat"), ("q3_ani_pet", "pet", "pet", "pet", "pet"),
        ("q3_ani_stand", "stand", "ani_stand", null, null), ("q3_ani_stand_give", "stand_give", "give", "give", null),
        ("q3_ani_stand_like", "stand_like", "ani_stand_like", null, null), ("q_ani_walk_left", "walk_left", "ani_walk_left", null, null),
        ("q_ani_walk_down", "walk_down", "ani_walk_down", null, null), ("q_ani_walk_up", "walk_up", "ani_walk_up", null, null),
    ];

    public static GameAnimations Create()
    {
        var clips = new Dictionary<string, AnimationClip>();
        foreach (var (_, clip, glasses, action, end) in States)
        {
            // Gives names such as "q2_ani_water" for the body and "sun2_water" for the glasses.
            // The glasses play beside the body, so they carry no events and a message is not sent
            // twice.
            for (var skin = 1; skin <= 3; skin++) Add(clips, $"q{skin}_ani_{clip}", action, end, events: true);
            for (var style = 0; style <= 2; style++) Add(clips, $"sun{style}_{glasses}", action, end, events: false);
        }
        // The `clip` lookup gives null for a name that was not built, such as one for skin 7.
        return new GameAnimations
        {
            clip = name => clips.GetValueOrDefault(name),
            character = Controller("quillo", clips, s => "q3_ani_" + s.Clip),
            sunglasses = Controller("quillo_sunglasses", clips, s => "sun1_" + s.Glasses),
        };
    }

    private static void Add(Dictionary<string, AnimationClip> clips, string name, string? action, string? end, bool events)
    {
        var isGive = action == "give";
        var frames = isGive ? 12 : ActionFrames;
        // States without an action loop; the others play once, which `Controller` later uses to
        // choose its transitions.
        var clip = new AnimationClip(name, new Sprite?[frames], Fps, loop: action == null);
        if (events && action != null)
        {
            clip.WithEvent(0, "StartAnimation", action);
            if (isGive)
            {
                // The hand-over has twelve frames, so its closing "give" sits on the last one,
                // index 11. Its end message is written here, which is why the table has null
                // there.
                clip.WithEvent(1, "EndAnimation", "giveFlower_1").WithEvent(3, "EndAnimation", "giveFlower_1_1")
                    .WithEvent(6, "EndAnimation", "giveFlower_2").WithEvent(9, "EndAnimation", "giveFlower_3").WithEvent(11, "EndAnimation", "give");
            }
            else
            {
                // The flower messages come on frames 4 and 6, before the end message on frame 9.
                if (action == "harvest") clip.WithEvent(4, "EndAnimation", "showFlower_1").WithEvent(6, "EndAnimation", "showFlower_2");
                clip.WithEvent(frames - 1, "EndAnimation", end);
            }
        }
        clips[name] = clip;
    }

    private static AnimatorController Controller(string name, Dictionary<string, AnimationClip> clips,
        Func<(string State, string Clip, string Glasses, string? Action, string? End), string> baseClip)
    {
        var c = new AnimatorController(name);
        c.AddInt("status", -1);
        foreach (var s in States) c.AddState(s.State, clips[baseClip(s)]);
        var stand = c.GetState("q3_ani_stand");
        c.DefaultState = stand;
        // A clip that plays once falls back to standing when it ends; looping states get no such
        // transition and stay until something else changes them.
        foreach (var state in c.States)
            if (state.Clip is { Loop: false })
                state.AddTransition(stand).WithExitTime();
        return c;
    }
}
