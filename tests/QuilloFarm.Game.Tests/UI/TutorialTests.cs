using System.Numerics;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Data;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>
/// The tutorial played as a newcomer plays it: the only touches land where the panel points (the middle of its
/// cut-out, or its next button), against the real backend.
/// </summary>
public sealed class TutorialTests
{
    private static readonly int[] MainSteps = [1, 2, 3, 5, 7, 8, 12, 14, 16, 20, 22, 23, 24, 25, 27, 28, 29, 32, 34, 35, 37, 38, 39];

    /// <summary>A new device past the look choice and the onboarding, with the tutorial at its first step.</summary>
    private static async Task<TestGame> StartTutorialAsync()
    {
        var game = await TestGame.StartNewDeviceAsync();
        game.Close(game.Gm.avatarPopupCtrl!);
        game.Close(game.Gm.onboardingPopup!);
        game.DismissNotices();
        Assert.Equal(1, game.Gm.tutorialCtrl!.currentStep);
        return game;
    }

    /// <summary>
    /// Touches where the tutorial points until it ends or <paramref name="stopAt"/> is shown; the level-up popup the
    /// first experience brings is closed by its own button. Returns the step shown at each touch.
    /// </summary>
    private static List<int> Play(TestGame game, int? stopAt = null, Action<int>? onStep = null)
    {
        var tutorial = game.Gm.tutorialCtrl!;
        var levelUp = game.Gm.levelUpPopupCtrl!;
        var touched = new List<int>();
        while (game.Backend.isTutorial)
        {
            Vector2? point = null;
            game.RunUntil(() => !game.Backend.isTutorial || levelUp.GameObject.ActiveSelf && !tutorial.GameObject.ActiveSelf
                || (point = tutorial.PointedScreenPoint()) != null, $"something to touch after step {tutorial.currentStep}");
            if (!game.Backend.isTutorial) break;
            if (point == null)
            {
                game.RunUntil(() => levelUp.closeBtn is { Interactable: true, GameObject.ActiveInHierarchy: true }, "the level-up popup's close button");
                game.TapUi(levelUp.closeBtn!);
                game.RunUntil(() => !levelUp.GameObject.ActiveSelf, "the level-up popup to close");
                continue;
            }
            if (tutorial.currentStep == stopAt) break;
            onStep?.Invoke(tutorial.currentStep);
            touched.Add(tutorial.currentStep);
            // A touch that lands nowhere would repeat without end.
            Assert.True(touched.Count < 100, "the touches stopped moving the tutorial on at step " + tutorial.currentStep);
            game.Host.Tap(point.Value);
        }
        return touched;
    }

    [Fact]
    public async Task A_newcomer_touching_only_where_it_points_plays_every_main_step_to_free_play_and_the_first_save()
    {
        await using var game = await StartTutorialAsync();
        var gm = game.Gm;
        var field = gm._fieldCtrl[0];
        var rowDuringTutorial = new List<bool>();

        var touched = Play(game, onStep: step =>
        {
            if (step is 23 or 35) rowDuringTutorial.Add(game.ServerRow() != null);
        });

        // Each step took its own touch (a text step its next button, an action step its cut-out), in order.
        Assert.Equal(MainSteps, touched.Distinct());
        Assert.Equal([false, false], rowDuringTutorial);
        game.RunUntil(() => !gm.tutorialCtrl!.GameObject.ActiveSelf, "the panel to hide");
        game.Settle();
        Assert.False(gm.isTutorial);
        Assert.False(gm.tutorialTouchBlocker!.ActiveSelf);
        Assert.Equal(GameMgr.NaviMode.Rank, gm.currentNaviMode);
        Assert.Equal(39, gm.tutorialCtrl!.currentStep);

        // The cycle really happened: the field was harvested, a flower sold for the coin drop, the first level passed.
        Assert.NotEqual(FieldStatus.Diggable, field.info!.status);
        Assert.Equal(2, gm.currentLevelInfo!.Level);
        var row = game.ServerRow()!.Value;
        Assert.Equal(game.User.Exp.ToString(System.Globalization.CultureInfo.InvariantCulture), BackendMgr.GetCell(row, "Exp"));
        Assert.True(game.User.Exp > 0);
        Assert.Empty(game.T.Errors);

        // Free play: the navigation works again, and a restart comes back without a tutorial.
        game.TapUi(gm._naviBtn[0]);
        Assert.Equal(GameMgr.NaviMode.Farm, gm.currentNaviMode);
        game.Restart();
        Assert.False(game.Gm.isTutorial);
        Assert.False(game.Gm.tutorialCtrl!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(27)]
    public async Task A_restart_in_the_middle_begins_the_tutorial_again_on_a_fresh_farm_and_it_still_finishes(int stopAt)
    {
        await using var game = await StartTutorialAsync();
        Play(game, stopAt);
        Assert.Null(game.ServerRow());

        // Nothing of the unfinished tutorial was kept, so the right step is the first, on the farm as it began.
        game.Restart();
        // The look was not kept either: the newcomer chooses it again, and the tutorial starts over.
        Assert.True(game.Gm.avatarPopupCtrl!.GameObject.ActiveSelf);
        game.Close(game.Gm.avatarPopupCtrl);
        game.RunUntil(() => game.Gm.tutorialCtrl!.currentStep == 1, "the tutorial to start again");
        Assert.True(game.Gm.isTutorial);
        Assert.Equal(FieldStatus.Diggable, game.Gm._fieldCtrl[0].info!.status);
        Assert.Equal(MainSteps, Play(game).Distinct());
        game.Settle();
        Assert.NotNull(game.ServerRow());
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task The_first_start_asking_twice_for_step_one_never_sends_the_tutorial_back()
    {
        await using var game = await TestGame.StartNewDeviceAsync();
        var gm = game.Gm;
        var tutorial = gm.tutorialCtrl!;
        // The look is chosen first (the farm is built, step 1 types under the onboarding), then the onboarding
        // closes (the farm is built again).
        game.Close(gm.avatarPopupCtrl!);
        game.RunUntil(() => tutorial is { currentStep: 1, isTextAniIng: false } && tutorial.text!.Value.Length > 0, "step 1's text");
        var typed = tutorial.text!.Value;
        game.Close(gm.onboardingPopup!);
        game.DismissNotices();
        game.Host.Frames(5);

        Assert.Equal(2, tutorial._requestedSteps.Count(s => s == 1));
        Assert.Equal(typed, tutorial.text.Value);
        Assert.False(tutorial.isTextAniIng);
        Assert.Equal(MainSteps, Play(game).Distinct());
    }

    [Fact]
    public async Task Pressing_next_while_typing_completes_the_text_and_an_action_cut_out_waits_for_it()
    {
        await using var game = await StartTutorialAsync();
        var tutorial = game.Gm.tutorialCtrl!;
        Play(game, stopAt: 3);
        game.RunUntil(() => !tutorial.isTextAniIng, "step 3's text");
        game.TapUi(tutorial.nextBtn!);
        game.RunUntil(() => tutorial.currentStep == 5 && tutorial.text!.Value.Length > 0, "step 5's text to begin");
        var field = game.Gm._fieldCtrl[0];
        var cut = tutorial._unmask[0];
        Assert.True(tutorial.isTextAniIng);
        Assert.False(cut.Button.Interactable);
        game.TapUi(cut);
        Assert.Equal(FieldStatus.Diggable, field.info!.status);
        Assert.Equal(5, tutorial.currentStep);

        game.TapUi(tutorial.nextBtn!);
        Assert.False(tutorial.isTextAniIng);
        Assert.Equal(Common.GetLocalText("Tutorial_Main_t4"), tutorial.text!.Value);
        // The text of an action step has no next: the press only finished it, and the cut-out now takes the touch.
        Assert.False(tutorial.nextBtn!.Interactable);
        Assert.Equal(5, tutorial.currentStep);
        Assert.True(cut.Button.Interactable);
        game.TapUi(cut);
        game.RunUntil(() => tutorial.currentStep == 7, "the sowing step");
        Assert.Empty(game.T.Errors);
    }

    public static TheoryData<string, int[]> Lessons => new()
    {
        { "collection", [30401, 30402] },
        { "golden seed", [30501] },
        { "second city", [30201, 30202, 30203, 30205] },
    };

    private static void Trigger(TestGame game, string lesson)
    {
        var gm = game.Gm;
        switch (lesson)
        {
            case "collection": gm.collectionPopupCtrl!.Show(); break;
            case "golden seed":
                gm.goldenSeedPopupCtrl!.Show();
                game.Host.Frames(2);
                gm.goldenSeedPopupCtrl.GameObject.SetActive(false);
                break;
            case "second city":
                gm.currentLevelInfo = DataMgr.instance.GetLevelInfo(DataMgr.instance._cityInfo[1].NeedLevel);
                gm.SetNaviMode(GameMgr.NaviMode.Farm);
                gm.SetNaviMode(GameMgr.NaviMode.Shop);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public async Task Each_side_lesson_shows_once_in_the_players_life(string lesson, int[] steps)
    {
        await using var game = await TestGame.StartOnFarmAsync(lessonsSeen: false);
        var tutorial = game.Gm.tutorialCtrl!;
        Trigger(game, lesson);
        game.RunUntil(() => tutorial.GameObject.ActiveSelf && tutorial.currentStep == steps[0], "the lesson " + steps[0]);

        var shown = new List<int>();
        while (tutorial.GameObject.ActiveSelf && !tutorial.isHide)
        {
            Vector2? point = null;
            game.RunUntil(() => tutorial.isHide || (point = tutorial.PointedScreenPoint()) != null, $"something to touch at {tutorial.currentStep}");
            if (point == null) break;
            shown.Add(tutorial.currentStep);
            Assert.True(shown.Count < 20, "the touches stopped moving the lesson on at step " + tutorial.currentStep);
            game.Host.Tap(point.Value);
            // The city lesson's sign opens the city choice over the panel; the player closes it.
            if (game.Gm.cityPopupCtrl is { GameObject.ActiveSelf: true } city) game.Close(city);
        }
        Assert.Equal(steps, shown.Distinct());
        game.RunUntil(() => !tutorial.GameObject.ActiveSelf, "the lesson to close");
        Assert.Equal(PlayerText.FormatNumbers(DataMgr.instance._completeTutorialStep), game.Fakes.Settings.GetString("completeTutorialStep", ""));
        Assert.Subset(DataMgr.instance._completeTutorialStep.ToHashSet(), steps.ToHashSet());

        // Met again, in this session or after a restart, the feature teaches nothing more.
        Trigger(game, lesson);
        game.Host.Frames(90);
        Assert.False(tutorial.GameObject.ActiveSelf);
        game.Restart();
        Trigger(game, lesson);
        game.Host.Frames(90);
        Assert.False(game.Gm.tutorialCtrl!.GameObject.ActiveSelf);
        Assert.Empty(game.T.Errors);
    }

    [Fact]
    public async Task A_lesson_left_before_its_last_step_shows_again_after_a_restart_but_never_during_the_main_tutorial()
    {
        await using var game = await StartTutorialAsync();
        game.Gm.collectionPopupCtrl!.Show();
        game.Host.Frames(30);
        Assert.Equal(1, game.Gm.tutorialCtrl!.currentStep);
        Assert.DoesNotContain(30401, DataMgr.instance._completeTutorialStep);
        game.SkipTutorial();
        game.Restart();

        var tutorial = game.Gm.tutorialCtrl!;
        game.Gm.collectionPopupCtrl!.Show();
        game.RunUntil(() => tutorial.PointedScreenPoint() != null, "the lesson's next button");
        game.Host.Tap(tutorial.PointedScreenPoint()!.Value);
        game.RunUntil(() => tutorial.currentStep == 30402, "the lesson's second step");
        // The app goes before the second step is dismissed.
        game.Restart();
        game.Gm.collectionPopupCtrl!.Show();
        game.RunUntil(() => game.Gm.tutorialCtrl!.currentStep == 30401, "the lesson from its start");
        Assert.Empty(game.T.Errors);
    }
}
