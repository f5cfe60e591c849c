using QuilloFarm.Engine;

namespace QuilloFarm.Art.Controllers;

/// <summary>
/// Animator controllers for the animated objects, built over the library's clips: state names, parameters and
/// transitions as the game drives them, with the clip arrays that skins and sunglasses swap in.
/// </summary>
public static class ArtControllers
{
    /// <summary>The character's states and the base clip each plays (the avatar-3 clips).</summary>
    public static readonly (string State, string Clip)[] CharacterStates =
    [
        ("q3_ani_digging", "q3_ani_digging"), ("q3_ani_water", "q3_ani_water"), ("q3_ani_harvest", "q3_ani_harvest"),
        ("q3_ani_seeding", "q3_ani_seeding"), ("q3_ani_pat", "q3_ani_pat"), ("q3_ani_pet", "q3_ani_pet"),
        ("q3_ani_stand", "q3_ani_stand"), ("q3_ani_stand_give", "q3_ani_stand_give"), ("q3_ani_stand_like", "q3_ani_stand_like"),
        ("q_ani_walk_left", "q3_ani_walk_left"), ("q_ani_walk_down", "q3_ani_walk_down"), ("q_ani_walk_up", "q3_ani_walk_up"),
    ];

    /// <summary>The sunglasses layer plays the same states; its base clips are the first style's.</summary>
    public static readonly (string State, string Clip)[] SunglassesStates =
    [
        ("q3_ani_digging", "sun1_digging"), ("q3_ani_water", "sun1_water"), ("q3_ani_harvest", "sun1_harvest"),
        ("q3_ani_seeding", "sun1_seeding"), ("q3_ani_pat", "sun1_pat"), ("q3_ani_pet", "sun1_pet"),
        ("q3_ani_stand", "sun1_ani_stand"), ("q3_ani_stand_give", "sun1_give"), ("q3_ani_stand_like", "sun1_ani_stand_like"),
        ("q_ani_walk_left", "sun1_ani_walk_left"), ("q_ani_walk_down", "sun1_ani_walk_down"), ("q_ani_walk_up", "sun1_ani_walk_up"),
    ];

    public static AnimatorController Character(ArtLibrary art) => Actor(art, "quillo", CharacterStates);

    public static AnimatorController Sunglasses(ArtLibrary art) => Actor(art, "quillo_sunglasses", SunglassesStates);

    /// <summary>
    /// One clip array of the game manager, indexed by avatar (0–2): the clip that replaces the base clip
    /// <paramref name="baseClip"/> ("q3_ani_digging" → q1_, q2_, q3_ani_digging).
    /// </summary>
    public static AnimationClip?[] SkinClips(ArtLibrary art, string baseClip) =>
        Enumerable.Range(1, 3).Select(n => art.GetClip("q" + n + baseClip[2..])).ToArray();

    /// <summary>A sunglasses clip array indexed by style (0 none, 1, 2): "sun1_digging" → sun0_, sun1_, sun2_digging.</summary>
    public static AnimationClip?[] SunglassesClips(ArtLibrary art, string baseClip) =>
        Enumerable.Range(0, 3).Select(n => art.GetClip("sun" + n + baseClip[4..])).ToArray();

    /// <summary>A customer clip array indexed by skin (customer No − 1): "npc1_ani_back" → npc1 … npc8_ani_back.</summary>
    public static AnimationClip?[] CustomerClips(ArtLibrary art, string baseClip) =>
        Enumerable.Range(1, 8).Select(n => art.GetClip("npc" + n + baseClip[4..])).ToArray();

    /// <summary>A pet's four states; "status" is declared for the game's resets and drives nothing.</summary>
    public static AnimatorController Pet(ArtLibrary art, int imageNo)
    {
        var c = new AnimatorController($"pet{imageNo}");
        foreach (var state in new[] { "walk_left", "walk_down", "walk_up", "stand_like" }) c.AddState(state, art.GetClip($"pet{imageNo}_{state}"));
        c.AddInt("status", -1);
        return c;
    }

    /// <summary>The customer: "status" 0 walk, 1 walk with the bag, 2 back turned, 3 standing with the bag.</summary>
    public static AnimatorController Customer(ArtLibrary art)
    {
        var c = new AnimatorController("customer");
        c.AddInt("status");
        string[] clips = ["npc1_ani_walk_left", "npc1_ani_walk_right_bag", "npc1_ani_back", "npc1_ani_back_bag"];
        for (var status = 0; status < clips.Length; status++)
        {
            var state = c.AddState(clips[status], art.GetClip(clips[status]));
            c.AddAnyStateTransition(state).When("status", AnimatorConditionMode.Equals, status);
        }
        return c;
    }

    /// <summary>
    /// The fountain: "status" picks the look (fountain No 1–3) and "amount" (water ÷ capacity) one of five fill
    /// levels: dry, then up to a quarter, a half, three quarters, and above.
    /// </summary>
    public static AnimatorController Fountain(ArtLibrary art)
    {
        var c = new AnimatorController("fountain");
        c.AddInt("status", 1).AddFloat("amount", 1);
        const float eps = 1e-4f;
        (float Low, float High)[] bands = [(float.NegativeInfinity, eps), (eps, 0.25f + eps), (0.25f + eps, 0.5f + eps), (0.5f + eps, 0.75f + eps), (0.75f + eps, float.PositiveInfinity)];
        AnimatorState? full = null;
        for (var no = 1; no <= 3; no++)
            for (var level = 0; level < bands.Length; level++)
            {
                var name = $"fountain{no}_fill{level}";
                var state = c.AddState(name, art.GetClip(name));
                if (no == 1 && level == 4) full = state;
                var t = c.AddAnyStateTransition(state).When("status", AnimatorConditionMode.Equals, no);
                if (!float.IsNegativeInfinity(bands[level].Low)) t.When("amount", AnimatorConditionMode.Greater, bands[level].Low);
                if (!float.IsPositiveInfinity(bands[level].High)) t.When("amount", AnimatorConditionMode.Less, bands[level].High);
            }
        c.DefaultState = full;
        return c;
    }

    /// <summary>The shop's backdrop: one state per city, "bgAni_" + the city word.</summary>
    public static AnimatorController Backdrop(ArtLibrary art)
    {
        var c = new AnimatorController("shop_backdrop");
        foreach (var city in new[] { "seoul", "shanghi", "LA", "shingapore", "hongkong" }) c.AddState("bgAni_" + city, art.GetClip("bgAni_" + city));
        return c;
    }

    /// <summary>The level-up popup's picture: "status" = avatar + 1 shows that skin standing.</summary>
    public static AnimatorController LevelUpCharacter(ArtLibrary art)
    {
        var c = new AnimatorController("levelup_character");
        c.AddInt("status", 3);
        for (var skin = 1; skin <= 3; skin++)
        {
            var state = c.AddState($"q{skin}_ani_stand", art.GetClip($"q{skin}_ani_stand"));
            c.AddAnyStateTransition(state).When("status", AnimatorConditionMode.Equals, skin);
        }
        c.DefaultState = c.GetState("q3_ani_stand");
        return c;
    }

    /// <summary>An object with one clip played under its own name (birds, "eft3", the splash, the title, the flower sparkle).</summary>
    public static AnimatorController Single(ArtLibrary art, string clip)
    {
        var c = new AnimatorController(clip);
        c.AddState(clip, art.GetClip(clip));
        return c;
    }

    private static AnimatorController Actor(ArtLibrary art, string name, (string State, string Clip)[] states)
    {
        var c = new AnimatorController(name);
        c.AddInt("status", -1);
        foreach (var (state, clip) in states) c.AddState(state, art.GetClip(clip));
        var stand = c.GetState("q3_ani_stand");
        c.DefaultState = stand;
        // One-shot actions settle back into standing when they end, unless the game plays something else first.
        foreach (var state in c.States)
            if (state.Clip is { Loop: false })
                state.AddTransition(stand).WithExitTime();
        return c;
    }
}
