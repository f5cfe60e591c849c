/*
 * Follows a new device from the splash cards through the walk-in to the first touch, and one
 * restart on which the cards stay away. StartAtTheCardsAsync stops the start while the cards are
 * up and hands over the game with its intro and splash. From there the tests move the cards by
 * sweeps or direct calls, press start and wait for isPrompt, the point from which a touch is
 * accepted. The last test checks the picture prefix without a game.
 */
using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The splash cards of the first starts and the intro's walk-in, on a new device and on a returning one.</summary>
public class IntroTests
{
    /// <summary>
    /// Starting without the wait lets RunUntil stop at the cards. The pattern copes with parts that
    /// are still null while the scene is built. The caller owns the returned game and must dispose
    /// it.
    /// </summary>
    private static async Task<(TestGame Game, IntroCtrl Intro, SplashCtrl Splash)> StartAtTheCardsAsync()
    {
        var game = await TestGame.StartNewDeviceAsync(wait: false);
        game.RunUntil(() => game.Gm?.introCtrl?.splashCtrl?.marketingGroup is { } g && g.ActiveInHierarchy, "the splash cards");
        var intro = game.Gm.introCtrl!;
        return (game, intro, intro.splashCtrl!);
    }

    private static float[] CardXs(SplashCtrl splash) => splash._marketingContentRt.Select(r => r.AnchoredPosition.X).ToArray();

    [Fact]
    public async Task First_start_the_cards_stand_a_screen_apart_and_a_second_set_up_does_not_move_them()
    {
        var (game, _, splash) = await StartAtTheCardsAsync();
        await using var _ = game;
        Assert.Equal([0f, 1080f, 2160f], CardXs(splash));
        Assert.Equal(0f, splash.contentRt!.AnchoredPosition.X);

        // Leaves the first card, so that the second set-up has an index and a content position to
        // put back.
        splash.SetCurrentContent(1, false);
        game.Host.Frames(30);
        splash.ShowMarketingContent();

        Assert.Equal([0f, 1080f, 2160f], CardXs(splash));
        Assert.Equal(0, splash.currentIdx);
        Assert.Equal(0f, splash.contentRt.AnchoredPosition.X);
        Assert.Equal(Color.White, splash._dot[0].Color);
        // Only the second of three cards was reached, so start is still dead.
        Assert.False(splash.startBtn!.Interactable);
    }

    [Fact]
    public async Task Start_lights_only_on_the_last_card_reached_by_flicks_or_a_slow_drag_and_pressing_it_ends_the_cards_for_good()
    {
        var (game, intro, splash) = await StartAtTheCardsAsync();
        await using var _ = game;
        var start = splash.startBtn!;
        Assert.False(start.Interactable);
        Assert.Equal(0.5f, splash.startImg!.Color.A);

        // A flick of 300 pixels in two frames moves one card, though it dragged less than half a card.
        game.Host.Sweep(new Vector2(900, 900), new Vector2(750, 900), new Vector2(600, 900));
        game.Host.Frames(30);
        Assert.Equal(1, splash.currentIdx);
        Assert.False(start.Interactable);
        // A tap on the dead button must leave the cards open.
        game.TapUi(start);
        Assert.True(splash.GameObject.ActiveSelf);

        // A slow drag of most of a card settles on the nearest card.
        var drag = new List<Vector2> { new(1000, 900) };
        // Sixty steps of 12 pixels make 720, two thirds of the 1080 between cards. From card 1 the
        // content goes from -1080 to about -1800, which is nearer to -2160 than to where it began,
        // so it settles on card 2.
        for (var i = 1; i <= 60; i++) drag.Add(new Vector2(1000 - i * 12, 900));
        game.Host.Sweep(drag.ToArray());
        game.Host.Frames(30);
        Assert.Equal(2, splash.currentIdx);
        // The content moves against the cards: card 2 stands at 2160, so showing it needs -2160.
        Assert.Equal(-2160f, splash.contentRt!.AnchoredPosition.X, 0.5f);
        Assert.True(start.Interactable);
        Assert.Equal(1f, splash.startImg.Color.A);

        // Going back keeps start lit; a flick past the first card stays on it.
        game.Host.Sweep(new Vector2(100, 900), new Vector2(300, 900), new Vector2(500, 900));
        game.Host.Frames(30);
        Assert.Equal(1, splash.currentIdx);
        Assert.True(start.Interactable);

        game.TapUi(start);
        game.Host.Frames(1);
        Assert.False(splash.GameObject.ActiveSelf);
        // This stored value outlives the scene, and the restart below is expected to skip the
        // cards.
        Assert.Equal(1, game.Fakes.Settings.GetInt("ShowMarketing"));
        game.RunUntil(() => intro.isPrompt, "the intro's prompt");

        // The next start shows no cards: the splash closes one frame after it opens.
        game.PassIntro();
        game.Close(game.Gm.avatarPopupCtrl!);
        game.Close(game.Gm.onboardingPopup!);
        // The old manager is kept for comparison. It is already initialised, so waiting for isInit
        // alone would end at once, before the new scene exists.
        var before = game.Gm;
        game.Backend.ResetGameScene();
        game.RunUntil(() => game.Gm != before && game.Gm is { isInit: true }, "the game after the restart");
        var next = game.Gm.introCtrl!;
        // The splash opens even when it has no cards to show, and the intro under it must stay up
        // once it closes.
        Assert.True(next.splashCtrl!.GameObject.ActiveSelf);
        game.Host.Frames(2);
        Assert.False(next.splashCtrl.GameObject.ActiveSelf);
        Assert.False(next.splashCtrl.marketingGroup!.ActiveSelf);
        Assert.True(next.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task The_walk_in_ends_in_the_pose_and_only_a_touch_after_the_prompt_starts_the_game_once()
    {
        var (game, intro, splash) = await StartAtTheCardsAsync();
        await using var _ = game;
        var quillo = intro.quilloTr!;
        // The figure starts left of its final place at 0, mirrored by the negative x scale, while
        // the pet at index 2 starts unmirrored.
        Assert.Equal(-7.5f, quillo.LocalPosition.X);
        Assert.Equal(new Vector3(-1, 1, 1), quillo.LocalScale);
        Assert.Equal(new Vector3(1, 1, 1), intro._petTr[2]!.LocalScale);
        Assert.Equal(IntroCtrl.SkyStartY, intro.skyTr!.LocalPosition.Y);

        // Going straight to the last card lights start, so its handler can be called without any
        // sweeps.
        splash.SetCurrentContent(2, true);
        splash.startBtn!.OnClick.Invoke();
        // Half-way through the walk the figures still face their way in, and a touch does nothing.
        game.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(new Vector3(-1, 1, 1), quillo.LocalScale);
        // Being past -7 shows that the walk has begun from -7.5, and being short of -0.5 shows
        // that it has not reached 0.
        Assert.InRange(quillo.LocalPosition.X, -7f, -0.5f);
        Assert.False(intro.isPrompt);
        // The same button that starts the game later must be ignored now, before the prompt.
        game.TapUi(intro.touchBtn!);
        game.Host.Frames(2);
        Assert.True(intro.GameObject.ActiveSelf);
        Assert.False(game.Gm.avatarPopupCtrl!.GameObject.ActiveSelf);

        game.RunUntil(() => intro.isPrompt, "the intro's prompt");
        Assert.Equal(0f, quillo.LocalPosition.X);
        Assert.Equal([-2f, -2f, 3.02f, 2f, -3.02f, 2f], intro._petTr.Select(t => MathF.Round(t!.LocalPosition.X, 2)));
        // A scale of one on each figure proves that the mirrored ones turned round on arrival.
        Assert.All(intro._petTr.Append(quillo), t => Assert.Equal(Vector3.One, t!.LocalScale));
        Assert.Equal(IntroCtrl.SkyEndY, intro.skyTr.LocalPosition.Y, 0.01f);
        Assert.Equal(0f, intro.trucktTr!.LocalPosition.X, 0.01f);

        game.TapUi(intro.touchBtn!);
        game.Host.Frames(1);
        Assert.False(intro.GameObject.ActiveSelf);
        Assert.True(game.Gm.avatarPopupCtrl.GameObject.ActiveSelf);
        Assert.Equal(1, game.Fakes.Settings.GetInt("isShowOnboarding"));
    }

    /// <summary>
    /// "cn" must become "ch", so the code cannot be used as the prefix directly, and "jp" stands
    /// for a language without pictures of its own.
    /// </summary>
    [Theory]
    [InlineData("kr", "kr")]
    [InlineData("en", "en")]
    [InlineData("cn", "ch")]
    [InlineData("jp", "kr")]
    public void Card_pictures_follow_the_language_and_fall_back_to_korean(string language, string prefix) =>
        Assert.Equal(prefix, SplashCtrl.AssetPrefix(language));
}
