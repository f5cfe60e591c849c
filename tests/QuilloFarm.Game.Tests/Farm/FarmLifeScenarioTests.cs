using QuilloFarm.Game.Data;
using QuilloFarm.Game.Farm;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Farm;

/// <summary>The farm's second loop played against the real backend: the fountain, the character's looks.</summary>
public class FarmLifeScenarioTests
{
    private static void Wait(TestGame game, double seconds) => game.Host.Advance(TimeSpan.FromSeconds(seconds));

    [Fact]
    public async Task An_empty_fountain_filled_by_touch_lets_the_field_be_watered_and_the_water_outlives_a_restart()
    {
        await using var game = await TestGame.StartOnFarmAsync(animated: true);
        var gm = game.Gm;
        var field = gm._fieldCtrl[0];
        field.SetStatus(FieldStatus.Seedable);
        game.Sow(field);
        Wait(game, 12); // the daisy asks for water after ten seconds
        Assert.True(field.isWaterReady);
        game.CollectLandedDrops(); // the sowing's rewards may lie over the field

        game.User.Water = 0;
        game.Tap(field.GameObject);
        Assert.True(gm.confirmPopupCtrl!.GameObject.ActiveSelf);
        Wait(game, 0.6);
        game.Close(gm.confirmPopupCtrl);

        // Three touches: each waits for the pat to end, as a player would.
        for (var i = 0; i < 3; i++)
        {
            game.Tap(gm.fountainCtrl!.GameObject);
            game.RunUntil(() => !gm.quilloCtrl!.isBusy, "the pat to end");
        }
        Assert.Equal(3, game.User.Water);
        Assert.False(gm.fountainCtrl!.emptyIcon!.GameObject.ActiveSelf);

        game.Tap(field.GameObject);
        Wait(game, 1.4);
        Assert.Equal(2, game.User.Water);
        Assert.NotNull(field.info!.waterDate);

        game.World.NotifyApplicationPause(true); // the app goes to the background: the row is saved
        game.Settle();
        game.Restart();
        Assert.Equal(2, game.User.Water);
    }

    [Fact]
    public async Task The_chosen_look_and_sunglasses_dress_the_character_again_after_a_restart()
    {
        await using var game = await TestGame.StartOnFarmAsync(animated: true);
        var avatar = game.Gm.avatarPopupCtrl!;
        avatar.SetSkin(1);
        avatar.SetSunglasses(2);
        BackendMgr.instance.SaveProfileAndAvatar();
        game.Settle();

        game.Restart();
        var gm = game.Gm;
        Assert.Equal((1, 2), (game.User.Avatar, game.User.Sunglasses));
        // the farm's, the shop's and the ranking screen's character alike
        var characters = game.World.FindAll<QuilloCtrl>(includeInactive: true).ToList();
        Assert.Equal(["Quillo", "RankingQuillo", "ShopQuillo"], characters.Select(q => q.GameObject.Name).Order(StringComparer.Ordinal));
        foreach (var quillo in characters)
        {
            var stand = quillo.anim!.Controller!.Controller.GetState("q3_ani_stand").Clip;
            Assert.Same(gm._standAni[1], quillo.animatorOverrideController!.Resolve(stand));
            var glasses = quillo.sunglassesAnim!.Controller!.Controller.GetState("q3_ani_stand").Clip;
            Assert.Same(gm._standAni_sun[2], quillo.animatorOverrideController_sun!.Resolve(glasses));
        }
        Assert.Equal("q2_ani_stand", gm._standAni[1]!.Name);
    }
}
