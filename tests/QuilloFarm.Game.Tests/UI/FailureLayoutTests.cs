/*
 * Loads the failure world directly, without starting a game, and checks its single message box in
 * three device languages. The language is set before the load, the box is found and read, and its
 * button is then tapped at its place on the screen, which must request one quit and log no error.
 */
using QuilloFarm.Engine.Services;
using QuilloFarm.Engine.UI;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Tests.UI;

/// <summary>The world a start shows instead of the game when a local file it needs is damaged.</summary>
public sealed class FailureLayoutTests
{
    [Theory]
    [InlineData(SystemLanguage.English, "A game file is damaged.")]
    [InlineData(SystemLanguage.Korean, "게임 파일이 손상되었어요.")]
    [InlineData(SystemLanguage.ChineseSimplified, "游戏文件已损坏。")]
    public void The_damaged_file_message_names_the_kept_file_in_the_devices_language_and_its_button_quits(SystemLanguage language, string opening)
    {
        using var t = new TestWorld();
        t.Fakes.Device.SystemLanguage = language;
        t.World.Load(FailureLayout.DamagedFiles(["device-id.corrupt-20261225T010000000Z"]));
        t.Host.Frames(60);

        // Single also fails if the world holds a second confirm box, even a hidden one.
        var box = t.World.FindAll<ConfirmPopupCtrl>(includeInactive: true).Single();
        Assert.True(box.GameObject.ActiveInHierarchy);
        Assert.StartsWith(opening, box.text!.Value, StringComparison.Ordinal);
        Assert.Contains("device-id.corrupt-20261225T010000000Z", box.text.Value, StringComparison.Ordinal);

        var canvas = box.GameObject.GetComponentInParent<Canvas>()!;
        // The button's centre is converted from world to screen coordinates, so the tap also
        // proves that nothing covers the button.
        t.Host.Tap(canvas.WorldToScreen(new System.Numerics.Vector3(box.closeBtn!.Rect().WorldRect.Center, 0)));
        t.Host.Frames(2);
        Assert.Equal(1, t.Fakes.App.QuitRequests);
        Assert.Empty(t.Errors);
    }
}
