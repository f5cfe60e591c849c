using System.Diagnostics;
using Microsoft.Xna.Framework;

namespace QuilloFarm.Bench;

/// <summary>
/// An empty MonoGame window of the game's size that reports its first drawn frame and closes; with
/// <see cref="StayArgument"/> it stays open, paced at MonoGame's default 60 frames a second, until it is ended (the
/// anchor for the idle farm's processor time).
/// </summary>
internal sealed class EmptyWindow : Microsoft.Xna.Framework.Game
{
    public const string Argument = "--empty-window";
    public const string StayArgument = "--stay";
    public const string ReadyLine = "First frame";
    private bool _stay;
    private bool _reported;

    private EmptyWindow()
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
    }

    public static void Start(bool stay = false)
    {
        using var window = new EmptyWindow { _stay = stay };
        window.Run();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (!_reported) Console.WriteLine($"{ReadyLine} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
        _reported = true;
        if (!_stay) Exit();
    }
}
