using System.Diagnostics;
using Microsoft.Xna.Framework;

namespace QuilloFarm.Bench;

/// <summary>An empty MonoGame window of the game's size that reports its first drawn frame and closes.</summary>
internal sealed class EmptyWindow : Microsoft.Xna.Framework.Game
{
    public const string Argument = "--empty-window";
    public const string ReadyLine = "First frame";

    private EmptyWindow()
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
    }

    public static void Start()
    {
        using var window = new EmptyWindow();
        window.Run();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        Console.WriteLine($"{ReadyLine} {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
        Exit();
    }
}
