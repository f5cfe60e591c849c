/*
 * Points the tutorial's first cut-out at a real field in a running game, then taps inside and
 * outside it to check that only the cut-out reacts.
 */
namespace QuilloFarm.Game.Tests.UI;

public sealed class SpotlightInGameTests
{
    [Fact]
    public async Task A_spotlight_on_the_first_field_takes_the_tap_over_it_while_the_rest_of_the_backdrop_blocks()
    {
        await using var game = await TestGame.StartOnFarmAsync();
        var tutorial = game.Gm.tutorialCtrl!;
        var field = game.Gm._fieldCtrl[0];
        tutorial.GameObject.SetActive(true);
        // At zero scale the frame covers no area, so it cannot take either tap in place of the
        // cut-out or the backdrop.
        tutorial.frameRt!.LocalScale = System.Numerics.Vector3.Zero;
        var touches = 0;
        var cut = tutorial._unmask[0];
        cut.Set(field.Transform, () => touches++, true, true, true, 2f);
        cut.Button.Interactable = true;
        game.Host.Frame();

        game.TapUi(cut);
        Assert.Equal(1, touches);
        // Elsewhere the backdrop swallows the touch: the second field is not dug.
        var other = game.Gm._fieldCtrl[1];
        var before = other.info!.status;
        game.Tap(other.GameObject);
        Assert.Equal(before, other.info.status);
        Assert.Empty(game.T.Errors);
    }
}
