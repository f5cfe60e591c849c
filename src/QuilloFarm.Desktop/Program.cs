using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace QuilloFarm.Desktop;

/// <summary>Placeholder window until the real host is wired: opens a portrait window in the farm's sky colour.</summary>
public static class Program
{
    public static void Main()
    {
        using var game = new StubGame();
        game.Run();
    }

    private sealed class StubGame : Microsoft.Xna.Framework.Game
    {
        public StubGame()
        {
            var graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
            Window.Title = "Quillo's Flower Farm";
            Window.AllowUserResizing = true;
            _ = graphics;
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(new Color(186, 226, 255));
            base.Draw(gameTime);
        }
    }
}
