namespace QuilloFarm.Art.Tests;

[Collection(GameArtCollection.Name)]
public sealed class ClipInventoryTests(GameArtFixture fixture)
{
    public static TheoryData<string> LoopingClips()
    {
        var data = new TheoryData<string>();
        for (var pet = 1; pet <= 6; pet++)
            foreach (var state in new[] { "walk_left", "walk_down", "walk_up", "stand_like" })
                data.Add($"pet{pet}_{state}");
        foreach (var city in new[] { "seoul", "shanghi", "LA", "shingapore", "hongkong" }) data.Add($"bgAni_{city}");
        for (var f = 1; f <= 3; f++)
            for (var level = 0; level <= 4; level++)
                data.Add($"fountain{f}_fill{level}");
        data.Add("LA_bird");
        data.Add("flower_effect");
        data.Add("title");
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void Looping_clips_exist_with_all_their_frames(string name)
    {
        var clip = fixture.Art.GetClip(name);
        Assert.NotNull(clip);
        Assert.True(clip.Loop);
        Assert.NotEmpty(clip.Frames);
        Assert.All(clip.Frames, f => Assert.NotNull(f));
    }

    // A looping clip whose frames are all the same picture stands still (the fountain's water once did).
    [Fact]
    public void Every_looping_clip_of_several_frames_moves()
    {
        var still = fixture.Art.Clips
            .Where(c => c.Loop && c.Frames.Count > 1 && c.Frames.Any(f => f is { Rect.Width: > 1 })) // all blank: nothing to show (no glasses, or glasses seen from behind)
            .Where(c => c.Frames.Select(f => (f?.Texture, f?.Rect)).Distinct().Count() == 1)
            .Select(c => c.Name).ToList();
        Assert.Empty(still);
    }

    // Effects switch themselves off through an end event on the last frame: the upgrade burst after one pass, the
    // splash after as many passes as it counts.
    [Theory]
    [InlineData("eft3", "AnimationEnd", false)]
    [InlineData("fountain_splash", "EndAnimation", true)]
    public void Effects_end_with_their_event_on_the_last_frame(string name, string function, bool loop)
    {
        var clip = fixture.Art.GetClip(name)!;
        Assert.Equal(loop, clip.Loop);
        var e = Assert.Single(clip.Events);
        Assert.Equal(function, e.Function);
        Assert.Equal(clip.Frames.Count - 1, e.Frame);
    }

    [Fact]
    public void Customer_clips_move_the_carried_flower_only_while_it_is_carried()
    {
        for (var type = 1; type <= 8; type++)
        {
            foreach (var plain in new[] { "back", "walk_left" })
                Assert.Empty(fixture.Art.GetClip($"npc{type}_ani_{plain}")!.Events);
            foreach (var bag in new[] { "back_bag", "walk_right_bag" })
            {
                var clip = fixture.Art.GetClip($"npc{type}_ani_{bag}")!;
                Assert.Equal(clip.Frames.Count, clip.Events.Count);
                Assert.All(clip.Events, e =>
                {
                    Assert.Equal("SetFlowerPos", e.Function);
                    Assert.InRange(e.Number, 0, 8);
                });
            }
        }
    }
}
