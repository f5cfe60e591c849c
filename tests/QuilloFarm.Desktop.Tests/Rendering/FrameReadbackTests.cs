using System.Numerics;
using System.Runtime.InteropServices;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuilloFarm.Desktop.Tests.Rendering;

/// <summary>
/// Frames read back from the GPU (screenshots, the game's screen capture) in a real offscreen window. The only test
/// here that opens one: a process gets a single MonoGame game.
/// </summary>
public class FrameReadbackTests
{
    private const int Frames = 40;

    [Fact]
    public void A_frame_read_right_after_it_was_drawn_and_shown_is_the_finished_frame()
    {
        // SDL reads the native environment, which the runtime's own copy does not reach.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, setenv("SDL_VIDEODRIVER", "offscreen", 1));
        using var game = new ReadbackGame();
        game.RunOneFrame();
        Assert.Null(game.Failure);
        Assert.Equal(Frames, game.FramesRead);
        Assert.Equal([], game.Unfinished);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private sealed class ReadbackGame : Microsoft.Xna.Framework.Game
    {
        public ReadbackGame() => _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };

        public int FramesRead { get; private set; }
        public List<string> Unfinished { get; } = new();
        public Exception? Failure { get; private set; }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            try { ReadFrames(); }
            catch (Exception e) { Failure = e; }
        }

        // Heavy frames (many large blended quads from a large texture) are where the rasterizer is still busy when
        // the frame is read; each is shown in the window as the game does, read at once, then read again later.
        private void ReadFrames()
        {
            const int size = 2048;
            var pixels = new byte[size * size * 4];
            for (var i = 0; i < size * size; i++)
            {
                pixels[i * 4] = (byte)(i % 251);
                pixels[i * 4 + 1] = (byte)(i / size % 241);
                pixels[i * 4 + 2] = 128;
                pixels[i * 4 + 3] = 255;
            }
            var texture = new Texture("pattern", size, size, pixels);
            var world = new World();
            world.Create("Main Camera").AddComponent(new Camera());
            var layers = new List<SpriteRenderer>();
            for (var i = 0; i < 60; i++)
            {
                var sprite = new Sprite("layer", texture, new RectInt(i * 8, i * 5, 1100, 1940), new Vector2(0.5f, 0.5f));
                layers.Add(world.Create("Layer").AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = i }));
            }
            world.RunFrame(0);
            using var renderer = new FrameRenderer(GraphicsDevice, null);
            var layout = FrameLayout.For(540, 960);
            var all = new XnaRectangle(0, 0, 1080, 1920);
            for (var frame = 0; frame < Frames; frame++)
            {
                for (var i = 0; i < layers.Count; i++)
                    layers[i].Color = new Color((frame * 7 + i) % 10 / 10f, i / 60f, 0.5f, 0.15f);
                renderer.RenderWorld(world, 1080, 1920);
                renderer.Present(layout);
                GraphicsDevice.Present();
                var first = renderer.ReadRect(all);
                Thread.Sleep(30);
                var later = renderer.ReadRect(all);
                FramesRead++;
                var changed = first.Zip(later).Count(p => p.First != p.Second);
                if (changed > 0) Unfinished.Add($"frame {frame}: {changed} pixels changed after the read");
            }
        }
    }
}
