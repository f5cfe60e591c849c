using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Online;
using QuilloFarm.Game.UI;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The world a start that cannot go on shows instead of the game: the loading screen's sky and one message box in
/// the device's language whose button quits. Used when a local file the game needs is damaged.
/// </summary>
public static class FailureLayout
{
    /// <summary>The layout of the damaged-file message naming <paramref name="files"/> (file names, not paths).</summary>
    public static Action<World> DamagedFiles(IReadOnlyList<string> files) => world =>
    {
        var text = FatalTexts.Get(FatalMessage.DamagedFile, world.Platform.Device.SystemLanguage)
            .Replace("{0}", string.Join("\n", files), StringComparison.Ordinal);
        Build(world, text, world.Platform.App.Quit);
    };

    /// <summary>The message of a backend that refused its data folder, with <paramref name="reason"/> (one line).</summary>
    public static Action<World> BackendRefused(string reason) => world =>
    {
        var text = FatalTexts.Get(FatalMessage.BackendRefused, world.Platform.Device.SystemLanguage)
            .Replace("{0}", reason, StringComparison.Ordinal);
        Build(world, text, world.Platform.App.Quit);
    };

    public static void Build(World world, string text, Action onPress)
    {
        var art = new WorldArt(world.Services.Find<GameAtlases>());
        var camera = world.Create("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { BackgroundColor = Color.FromBytes(150, 212, 246) });
        var canvas = UiBuild.Canvas(world, "FailureCanvas", PopupLayout.TopOrder);
        var box = PopupLayout.Confirm(world, art, canvas.Transform, "FailurePopup");
        canvas.AddComponent(new ShowOnStart { show = () => box.Show(text, onPress, true) });
    }

    // The box's own set-up runs when it wakes; it is shown once the world has started.
    private sealed class ShowOnStart : Component
    {
        public Action? show;

        protected override void Start() => show?.Invoke();
    }
}
