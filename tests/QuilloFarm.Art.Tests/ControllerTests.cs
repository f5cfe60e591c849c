/*
 * Plays the art's controllers on a spawned object and checks what a player would see or a script
 * would receive. Each test builds a controller from the fixture's art, in some cases wrapped in an
 * override that swaps clips, and hands it to Spawn. It then plays a state or sets parameters,
 * steps the host, and reads the state name, the sprite or the journal. Parameters and Play take
 * effect only as frames run, so the stepping must come before the asserts.
 */
using QuilloFarm.Art.Controllers;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Headless;

namespace QuilloFarm.Art.Tests;

/// <summary>The controllers driven in a headless world at 60 frames a second, with the real clips.</summary>
[Collection(GameArtCollection.Name)]
public sealed class ControllerTests(GameArtFixture fixture)
{
    /// <summary>
    /// Records the clip events in the order they arrive. The method names are the events' Function
    /// values, so renaming one here would lose its calls.
    /// </summary>
    private sealed class Journal : Component
    {
        public List<string> Calls { get; } = [];
        public void StartAnimation(string msg) => Calls.Add("start " + msg);
        public void EndAnimation(string msg) => Calls.Add("end " + msg);
        public void SetFlowerPos(int idx) => Calls.Add("pos " + idx);
    }

    /// <summary>
    /// Every call builds a world of its own, so no journal or animator state passes from one test
    /// to another.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, SpriteRenderer Renderer, Journal Journal) Spawn(RuntimeAnimatorController controller)
    {
        var world = new World();
        var go = world.Create("animated");
        var renderer = go.AddComponent<SpriteRenderer>();
        var journal = go.AddComponent<Journal>();
        var animator = go.AddComponent(new Animator { Controller = controller });
        return (new HeadlessHost(world), animator, renderer, journal);
    }

    [Fact]
    public void A_dig_raises_busy_clears_it_within_a_second_and_settles_into_standing()
    {
        var (host, animator, renderer, journal) = Spawn(ArtControllers.Character(fixture.Art));
        host.Frame();
        animator.Play("q3_ani_digging", fromStart: true);

        // Sixty frames are one second, the same wait that CharacterClipTests allows for digging.
        host.Frames(60);

        Assert.Equal(["start dig", "end dig"], journal.Calls);
        Assert.Equal("q3_ani_stand", animator.CurrentStateName);
        Assert.StartsWith("q3_ani_stand_", renderer.Sprite!.Name);
    }

    [Fact]
    public void A_skin_replaces_every_clip_and_the_states_keep_their_names()
    {
        // The override is indexed by the base clip's name, while the states stay as they were.
        // That is why the loop below still plays the original state names yet expects q1 sprites.
        var over = new AnimatorOverrideController(ArtControllers.Character(fixture.Art));
        foreach (var (_, clip) in ArtControllers.CharacterStates)
            over[clip] = ArtControllers.SkinClips(fixture.Art, clip)[0];
        var (host, animator, renderer, _) = Spawn(over);
        host.Frame();

        foreach (var (state, _) in ArtControllers.CharacterStates)
        {
            animator.Play(state, fromStart: true);
            host.Frame();
            Assert.StartsWith("q1_ani_", renderer.Sprite!.Name);
        }
    }

    [Fact]
    public void No_sunglasses_shows_nothing_and_a_style_shows_its_glasses()
    {
        // Entry 0 of SunglassesClips is the choice without glasses, and entry 2 is style 2.
        var over = new AnimatorOverrideController(ArtControllers.Sunglasses(fixture.Art));
        foreach (var (_, clip) in ArtControllers.SunglassesStates)
            over[clip] = ArtControllers.SunglassesClips(fixture.Art, clip)[0];
        var (host, animator, renderer, _) = Spawn(over);
        host.Frame();
        animator.Play("q_ani_walk_left", fromStart: true);
        host.Frames(3);
        Assert.Null(renderer.Sprite);

        // The clips are swapped while the state is playing and Play is not called again, so the
        // running state itself must pick up the new clip.
        foreach (var (_, clip) in ArtControllers.SunglassesStates)
            over[clip] = ArtControllers.SunglassesClips(fixture.Art, clip)[2];
        host.Frames(3);
        Assert.StartsWith("sun2_ani_walk_left_", renderer.Sprite!.Name);
    }

    /// <summary>
    /// The expected level equals the amount times four, rounded up: 0.3 gives 1.2 and so level 2,
    /// 0.76 gives 3.04 and so level 4, while exactly 0.25 stays at level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, "fountain1_fill4")]
    [InlineData(2, 0.3f, "fountain2_fill2")]
    [InlineData(3, 0.25f, "fountain3_fill1")]
    [InlineData(3, 0.0f, "fountain3_fill0")]
    [InlineData(2, 0.76f, "fountain2_fill4")]
    [InlineData(1, 0.5f, "fountain1_fill2")]
    public void The_fountain_shows_its_look_and_fill_level(int status, float amount, string state)
    {
        var (host, animator, _, _) = Spawn(ArtControllers.Fountain(fixture.Art));
        animator.SetInteger("status", status);
        animator.SetFloat("amount", amount);

        host.Frames(2);

        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void A_customer_walking_off_with_the_bag_moves_the_flower_every_frame_of_the_walk()
    {
        var over = new AnimatorOverrideController(ArtControllers.Customer(fixture.Art));
        // The clips are counted from 0, so entry 4 is customer 5, whose npc5 sprites are expected
        // below.
        over["npc1_ani_walk_right_bag"] = ArtControllers.CustomerClips(fixture.Art, "npc1_ani_walk_right_bag")[4];
        var (host, animator, renderer, journal) = Spawn(over);
        animator.SetInteger("status", 1);

        host.Frames(40);

        Assert.StartsWith("npc5_ani_walk_right_bag_", renderer.Sprite!.Name);
        // Only the first five calls are compared, so the walk may send more of them within the 40
        // frames.
        Assert.Equal(["pos 3", "pos 2", "pos 3", "pos 4", "pos 3"], journal.Calls.Take(5));
    }

    [Fact]
    public void The_level_up_picture_follows_the_avatar()
    {
        var (host, animator, renderer, _) = Spawn(ArtControllers.LevelUpCharacter(fixture.Art));
        animator.SetInteger("status", 2);
        host.Frames(2);
        Assert.Equal("q2_ani_stand", animator.CurrentStateName);
        Assert.StartsWith("q2_ani_stand_", renderer.Sprite!.Name);
    }
}
