/*
 * Checks the character and sunglasses clips of the shared art library by name, frames and events.
 * Each theory table supplies name suffixes; a test joins them to a skin or style number, looks the
 * clip up and compares it with the table or with a sibling clip. The tests only read the library
 * that the collection fixture loads, so their order does not matter.
 */
namespace QuilloFarm.Art.Tests;

[Collection(GameArtCollection.Name)]
public sealed class CharacterClipTests(GameArtFixture fixture)
{
    // The character's actions: the clip, the messages it must send in order, and the wait after which the walk
    // resumes (the walk refuses to start while the character is busy, so the last message must come earlier).
    public static TheoryData<string, string[], double> Actions => new()
    {
        { "digging", ["dig"], 1.0 },
        { "seeding", ["seed"], 1.0 },
        { "harvest", ["showFlower_1", "showFlower_2", "harvest"], 1.1 },
        { "water", ["water"], 1.26 },
        { "pat", ["pat"], 1.36 },
        { "pet", ["pet"], 1.36 },
        { "stand_give", ["giveFlower_1", "giveFlower_1_1", "giveFlower_2", "giveFlower_3", "give"], 10 },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Every_skin_raises_busy_then_sends_its_messages_before_the_wait_ends(string action, string[] messages, double wait)
    {
        for (var skin = 1; skin <= 3; skin++)
        {
            var clip = fixture.Art.GetClip($"q{skin}_ani_{action}");
            Assert.NotNull(clip);
            Assert.False(clip.Loop);
            var begin = Assert.Single(clip.Events, e => e.Function == "StartAnimation");
            Assert.Equal(0, begin.Frame);
            // Sorted by frame, the texts can be compared with the expected messages in sending
            // order.
            var ends = clip.Events.Where(e => e.Function == "EndAnimation").OrderBy(e => e.Frame).ToList();
            Assert.Equal(messages, ends.Select(e => e.Text));
            // Frame 0 belongs to the start event, so an end event may come from frame 1 up to the
            // last index, Count - 1.
            Assert.All(ends, e => Assert.InRange(e.Frame, 1, clip.Frames.Count - 1));
            // Frame over frame rate is the time in seconds. The last message must come strictly
            // before the wait; the comparison above has already shown that there is at least one.
            Assert.True(ends[^1].Frame / clip.FrameRate < wait, $"{clip.Name} ends at {ends[^1].Frame / clip.FrameRate:0.00} s");
        }
    }

    public static TheoryData<string> BodyClips => new()
    {
        "digging", "water", "harvest", "seeding", "pat", "pet", "stand", "stand_give", "stand_like", "walk_left", "walk_down", "walk_up",
    };

    [Theory]
    [MemberData(nameof(BodyClips))]
    public void Every_skin_has_every_clip_with_all_its_frames(string suffix)
    {
        // A set keeps one entry per distinct count: 8, 8, 8 leaves one and passes, 8, 8, 9 leaves
        // two and fails.
        var counts = new HashSet<int>();
        for (var skin = 1; skin <= 3; skin++)
        {
            var clip = fixture.Art.GetClip($"q{skin}_ani_{suffix}");
            Assert.NotNull(clip);
            Assert.NotEmpty(clip.Frames);
            Assert.All(clip.Frames, f => Assert.NotNull(f));
            counts.Add(clip.Frames.Count);
        }
        Assert.Single(counts);
    }

    // Sunglasses clip → the body clip it plays beside; equal frame counts keep the glasses on the eyes.
    public static TheoryData<string, string> Glasses => new()
    {
        { "digging", "digging" }, { "harvest", "harvest" }, { "pet", "pet" }, { "seeding", "seeding" }, { "ani_stand", "stand" },
        { "give", "stand_give" }, { "ani_stand_like", "stand_like" }, { "ani_walk_down", "walk_down" }, { "ani_walk_left", "walk_left" },
        { "water", "water" },
    };

    [Theory]
    [MemberData(nameof(Glasses))]
    public void Both_sunglasses_styles_match_the_body_frame_for_frame(string glasses, string body)
    {
        // Skin 3 is enough for the frame count, since the test above holds all three skins to the
        // same count.
        var bodyClip = fixture.Art.GetClip($"q3_ani_{body}")!;
        for (var style = 1; style <= 2; style++)
        {
            var clip = fixture.Art.GetClip($"sun{style}_{glasses}");
            Assert.NotNull(clip);
            Assert.Equal(bodyClip.Frames.Count, clip.Frames.Count);
            // Equal counts alone would still let the glasses drift off the body if the two clips
            // ran at different rates.
            Assert.Equal(bodyClip.FrameRate, clip.FrameRate);
            Assert.Equal(bodyClip.Loop, clip.Loop);
            Assert.All(clip.Frames, f => Assert.NotNull(f));
        }
    }

    [Fact]
    public void Looping_clips_carry_no_end_events()
    {
        // The filter on the first letter matters: fountain_splash loops too, and does carry an
        // EndAnimation event.
        foreach (var clip in fixture.Art.Clips.Where(c => c.Loop && c.Name.StartsWith('q')))
            Assert.DoesNotContain(clip.Events, e => e.Function == "EndAnimation");
    }
}
