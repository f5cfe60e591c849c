using System.Numerics;
using System.Runtime.InteropServices;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuilloFarm.Desktop.Tests.Rendering;

/// <summary>
/// Frames drawn and read back from the GPU (screenshots, the game's screen capture) in a real offscreen window. The
/// only tests here that open one: a process gets a single MonoGame game, which runs every check once.
/// </summary>
public class FrameReadbackTests
{
    private const int Frames = 40;

    private static readonly Lazy<ReadbackGame> Game = new(() =>
    {
        // SDL reads the native environment, which the runtime's own copy does not reach.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, setenv("SDL_VIDEODRIVER", "offscreen", 1));
        using var game = new ReadbackGame();
        game.RunOneFrame();
        return game;
    });

    [Fact]
    public void A_frame_read_right_after_it_was_drawn_and_shown_is_the_finished_frame()
    {
        var game = Game.Value;
        Assert.Null(game.Failure);
        Assert.Equal(Frames, game.FramesRead);
        Assert.Equal([], game.Unfinished);
    }

    [Fact]
    public void A_frame_drawn_again_only_where_it_changed_has_the_pixels_of_a_whole_redraw()
    {
        var game = Game.Value;
        Assert.Null(game.Failure);
        Assert.Equal([], game.Mismatches);
        // The frames really took the partial path, and a still frame draws nothing.
        Assert.Contains(game.Shares, s => s is > 0 and < 0.5f);
        Assert.Contains(0f, game.Shares);
    }

    [Fact]
    public void A_frame_drawn_again_over_the_kept_backdrop_has_the_pixels_of_a_whole_redraw()
    {
        var game = Game.Value;
        Assert.Null(game.Failure);
        Assert.Equal([], game.BackdropMismatches);
        // The still ground and haze came from the backdrop in most frames, which was drawn again only when a step
        // under the movers changed (the haze's colour, the size of the frame, a piece put down elsewhere).
        Assert.True(game.BackdropUsed.Count(n => n > 0) >= 28, string.Join(",", game.BackdropUsed));
        Assert.Contains(game.BackdropUsed, n => n >= 5);
        Assert.InRange(game.BackdropsDrawn, 3, 8);
    }

    [Fact]
    public void A_frame_not_shown_again_is_the_frame_the_window_already_shows()
    {
        var game = Game.Value;
        Assert.Null(game.Failure);
        Assert.Equal([], game.Stale);
        // A drift of a tenth of a pixel a frame changes the picture only every few frames, and those are shown.
        Assert.InRange(game.Shown, 2, 12);
    }

    [Fact]
    public void Memory_of_uploaded_pages_is_collected_once_after_a_burst_of_uploads_not_among_its_frames()
    {
        var game = Game.Value;
        Assert.Null(game.Failure);
        // Pages uploaded in frames 0, 1 and 10: nothing while they come and for the quiet frames after the last, then
        // one collection, and none again while nothing more is uploaded.
        var collectedAt = game.CollectedAfterFrame;
        Assert.Equal([10 + TextureCache.QuietFramesBeforeCollect], collectedAt);
        // And the collection hands the pages' 48 MB back to the system rather than keeping it committed for the heap.
        Assert.InRange(game.CommittedUnusedAfterCollect, 0, 8L << 20);
    }

    [Fact]
    public void A_page_freed_for_going_undrawn_that_is_drawn_again_may_stay_undrawn_twice_as_long_each_time()
    {
        var game = Game.Value;
        Assert.Null(game.Failure);
        // Idle for 60 frames (looked at every 60th), drawn in frames 0, 130 and 310: freed after 60, then 120, then 240.
        Assert.Equal([120, 300, 600], game.IdleFreedAt);
    }

    [Fact]
    public void A_page_in_blocks_goes_up_as_blocks_and_draws_as_its_decoded_pixels_with_or_without_them()
    {
        var game = Game.Value;
        Assert.Null(game.Failure);
        // Mesa's software renderer here samples S3TC; the page then costs the GPU one byte a pixel.
        Assert.True(game.BlockUpload.Uploaded, "no DXT5 upload");
        Assert.Equal(64 * 64, game.BlockUpload.Bytes);
        Assert.Equal([], game.BlockUpload.Mismatches);
        // Without blocks (a GPU that lacks them), the same page goes up decoded and draws the same.
        Assert.False(game.RgbaUpload.Uploaded);
        Assert.Equal(64 * 64 * 4, game.RgbaUpload.Bytes);
        Assert.Equal([], game.RgbaUpload.Mismatches);
    }

    public sealed record BlockDraw(bool Uploaded, long Bytes, List<string> Mismatches);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private sealed class ReadbackGame : Microsoft.Xna.Framework.Game
    {
        public ReadbackGame() => _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };

        public int FramesRead { get; private set; }
        public List<string> Unfinished { get; } = new();
        public List<string> Mismatches { get; } = new();
        public List<float> Shares { get; } = new();
        public List<string> Stale { get; } = new();
        public int Shown { get; private set; }
        public Exception? Failure { get; private set; }
        public List<int> CollectedAfterFrame { get; } = new();
        public List<string> BackdropMismatches { get; } = new();
        public List<int> BackdropUsed { get; } = new();
        public int BackdropsDrawn { get; private set; }
        public long CommittedUnusedAfterCollect { get; private set; } = -1;
        public List<int> IdleFreedAt { get; } = new();
        public BlockDraw BlockUpload { get; private set; } = new(false, 0, ["not drawn"]);
        public BlockDraw RgbaUpload { get; private set; } = new(false, 0, ["not drawn"]);

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            try
            {
                ReadFrames();
                CompareRedraws();
                CompareOverBackdrop();
                FollowDrift();
                UploadPagesInABurst();
                FreeIdlePages();
                BlockUpload = DrawBlockPage(noBlocks: false);
                RgbaUpload = DrawBlockPage(noBlocks: true);
            }
            catch (Exception e) { Failure = e; }
        }

        // Overlapping sprites of a busy pattern, some sliding (one under the others, one over), one changing colour,
        // one coming and going, one changing places in the order, and a frame where nothing moves; each frame drawn
        // by a renderer that redraws only what changed and by one that draws it whole, at full and at half size.
        private void CompareRedraws()
        {
            const int size = 256;
            var pixels = new byte[size * size * 4];
            for (var i = 0; i < size * size; i++)
            {
                var a = (byte)(i % 7 == 0 ? 0 : 200 + i % 56);
                pixels[i * 4] = (byte)(i * 13 % (a + 1));
                pixels[i * 4 + 1] = (byte)(i / size * 3 % (a + 1));
                pixels[i * 4 + 2] = (byte)(i % 97 * a / 255);
                pixels[i * 4 + 3] = a;
            }
            var texture = new Texture("pattern", size, size, pixels);
            var world = new World();
            world.Create("Main Camera").AddComponent(new Camera { BackgroundColor = new Color(0.2f, 0.5f, 0.3f, 1) });
            var sprites = new List<SpriteRenderer>();
            var random = new Random(3);
            for (var i = 0; i < 24; i++)
            {
                var sprite = new Sprite("piece", texture, new RectInt(random.Next(128), random.Next(128), 64 + random.Next(64), 64 + random.Next(64)), new Vector2(0.5f, 0.5f));
                var go = world.Create("Piece");
                go.Transform.Position = new System.Numerics.Vector3(random.NextSingle() * 8 - 4, random.NextSingle() * 14 - 7, 0);
                go.Transform.LocalScale = new System.Numerics.Vector3(1 + random.NextSingle() * 2, 1 + random.NextSingle() * 2, 1);
                sprites.Add(go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = i }));
            }
            using var partial = new FrameRenderer(GraphicsDevice, null);
            using var whole = new FrameRenderer(GraphicsDevice, null) { Incremental = false };
            for (var frame = 0; frame < 24; frame++)
            {
                if (frame != 10)
                {
                    sprites[0].Transform.Position += new System.Numerics.Vector3(0.137f, 0.05f, 0);
                    sprites[23].Transform.Position -= new System.Numerics.Vector3(0.09f, 0.21f, 0);
                    sprites[5].Color = new Color(1, 1, 1, frame % 5 / 4f);
                    sprites[9].GameObject.SetActive(frame % 3 != 0);
                    sprites[14].SortingOrder = frame % 2 == 0 ? 14 : 2;
                }
                world.RunFrame(0);
                var scale = frame < 16 ? 1f : 0.5f;
                partial.RenderWorld(world, 1080, 1920, scale);
                whole.RenderWorld(world, 1080, 1920, scale);
                Shares.Add(partial.RedrawnShare);
                var a = Read(partial.Target!);
                var b = Read(whole.Target!);
                var differ = a.Zip(b).Count(p => p.First != p.Second);
                if (differ > 0) Mismatches.Add($"frame {frame} at {scale}: {differ} pixels differ");
            }
        }

        // A farm's make-up: a ground covering the frame, a large soft haze over it, still pieces, then two movers and a
        // piece that moves over them now and then. The haze changes colour once, the frame's size once, and a still
        // piece under the movers is put down elsewhere once; every frame must match a whole redraw.
        private void CompareOverBackdrop()
        {
            const int size = 256;
            var pixels = new byte[size * size * 4];
            for (var i = 0; i < size * size; i++)
            {
                // Soft-edged: the alpha falls off towards the texture's edges, as a painted background's does.
                int x = i % size, y = i / size;
                var a = (byte)Math.Min(255, 40 + Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y)) * 4);
                pixels[i * 4] = (byte)(x * a / 255);
                pixels[i * 4 + 1] = (byte)(y * a / 255);
                pixels[i * 4 + 2] = (byte)((x ^ y) * a / 255);
                pixels[i * 4 + 3] = a;
            }
            var texture = new Texture("soft", size, size, pixels);
            var world = new World();
            world.Create("Main Camera").AddComponent(new Camera { BackgroundColor = new Color(0.3f, 0.6f, 0.9f, 1) });
            SpriteRenderer Piece(int order, RectInt rect, Vector2 at, Vector2 scale)
            {
                var go = world.Create("Piece");
                go.Transform.Position = new System.Numerics.Vector3(at, 0);
                go.Transform.LocalScale = new System.Numerics.Vector3(scale, 1);
                return go.AddComponent(new SpriteRenderer { Sprite = new Sprite("piece", texture, rect, new Vector2(0.5f, 0.5f)), SortingOrder = order });
            }
            Piece(0, new RectInt(0, 0, size, size), Vector2.Zero, new Vector2(5, 8));
            var haze = Piece(1, new RectInt(16, 16, 200, 220), new Vector2(0.5f, -1), new Vector2(6, 7));
            haze.Color = new Color(1, 1, 1, 0.6f);
            var still = new List<SpriteRenderer>();
            for (var i = 0; i < 6; i++) still.Add(Piece(2 + i, new RectInt(i * 20, i * 10, 90, 70), new Vector2(-3 + i * 1.2f, -5 + i * 2), Vector2.One));
            var movers = new[] { Piece(10, new RectInt(100, 100, 60, 60), new Vector2(-2, 0), Vector2.One), Piece(11, new RectInt(40, 150, 80, 50), new Vector2(2, 3), Vector2.One) };
            var over = Piece(12, new RectInt(10, 10, 120, 120), new Vector2(0, -3), Vector2.One);
            using var partial = new FrameRenderer(GraphicsDevice, null);
            using var whole = new FrameRenderer(GraphicsDevice, null) { Incremental = false };
            for (var frame = 0; frame < 32; frame++)
            {
                movers[0].Transform.Position += new System.Numerics.Vector3(0.13f, 0.07f, 0);
                movers[1].Transform.Position -= new System.Numerics.Vector3(0.05f, 0.11f, 0);
                if (frame % 4 == 0) over.Transform.Position += new System.Numerics.Vector3(0.4f, 0.3f, 0);
                if (frame == 8) haze.Color = new Color(1, 0.9f, 0.8f, 0.5f);
                if (frame == 24) still[3].Transform.Position += new System.Numerics.Vector3(0.6f, -0.4f, 0);
                world.RunFrame(0);
                var scale = frame < 16 ? 1f : 0.5f;
                partial.RenderWorld(world, 1080, 1920, scale);
                whole.RenderWorld(world, 1080, 1920, scale);
                BackdropUsed.Add(partial.BackdropSteps);
                var differ = Read(partial.Target!).Zip(Read(whole.Target!)).Count(p => p.First != p.Second);
                if (differ > 0) BackdropMismatches.Add($"frame {frame} at {scale}: {differ} pixels differ");
            }
            BackdropsDrawn = partial.BackdropsDrawn;
        }

        // A cloud drifting slowly across a still sky, drawn at half size as in the default window, for 40 frames: a
        // frame the renderer has nothing new for must have the pixels of the last frame it gave the window.
        private void FollowDrift()
        {
            var pixels = new byte[64 * 32 * 4];
            for (var i = 0; i < 64 * 32; i++) (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = ((byte)(i * 7), (byte)(i % 64 * 4), 200, 255);
            var world = new World();
            world.Create("Main Camera").AddComponent(new Camera { BackgroundColor = new Color(0.4f, 0.7f, 0.9f, 1) });
            var cloud = world.Create("Cloud");
            cloud.AddComponent(new SpriteRenderer { Sprite = new Sprite("cloud", new Texture("cloud", 64, 32, pixels), new RectInt(0, 0, 64, 32), new Vector2(0.5f, 0.5f)) });
            using var renderer = new FrameRenderer(GraphicsDevice, null);
            using var truth = new FrameRenderer(GraphicsDevice, null) { Incremental = false };
            var layout = FrameLayout.For(540, 960);
            XnaColor[]? onScreen = null;
            for (var frame = 0; frame < 40; frame++)
            {
                // About a fifth of a frame pixel: a tenth of a pixel of the half-size target.
                cloud.Transform.Position += new System.Numerics.Vector3(0.001f, 0, 0);
                world.RunFrame(0);
                renderer.RenderWorld(world, 1080, 1920, 0.5f);
                truth.RenderWorld(world, 1080, 1920, 0.5f);
                if (renderer.HasNewFrame)
                {
                    renderer.Present(layout);
                    GraphicsDevice.Present();
                    if (renderer.HasNewFrame) Stale.Add($"frame {frame}: still new after it was shown");
                    onScreen = Read(renderer.Target!);
                    Shown++;
                }
                var now = Read(truth.Target!);
                if (onScreen == null) Stale.Add($"frame {frame}: the first frame was not new");
                else if (now.Zip(onScreen).Count(p => p.First != p.Second) is var differ and > 0)
                    Stale.Add($"frame {frame}: the window would show {differ} pixels of an older frame");
            }
        }

        // Three 16 MB pages that give their pixels up after upload, the way atlas pages do, and the frames after them.
        private void UploadPagesInABurst()
        {
            using var cache = new TextureCache(GraphicsDevice);
            var pages = Enumerable.Range(0, 3).Select(i => new Texture($"page{i}", 2048, 2048, () => new byte[2048 * 2048 * 4]) { FreeAfterUpload = true }).ToList();
            for (var frame = 0; frame < 100; frame++)
            {
                if (frame is 0 or 1) cache.Get(pages[frame]);
                if (frame == 10) cache.Get(pages[2]);
                var before = cache.Collections;
                cache.AfterFrame();
                if (cache.Collections <= before) continue;
                CollectedAfterFrame.Add(frame);
                var collected = GC.GetGCMemoryInfo(GCKind.FullBlocking);
                CommittedUnusedAfterCollect = collected.TotalCommittedBytes - collected.HeapSizeBytes;
            }
        }

        // A page that can be read again, drawn now and then, the way one of a walk's sequences is.
        private void FreeIdlePages()
        {
            using var cache = new TextureCache(GraphicsDevice) { IdleFrames = 60 };
            var page = new Texture("walk", 64, 64, () => new byte[64 * 64 * 4]);
            for (var frame = 0; frame < 700; frame++)
            {
                if (frame is 0 or 130 or 310) cache.Get(page);
                var wasOnGpu = page.HostHandle != null;
                cache.AfterFrame();
                if (wasOnGpu && page.HostHandle == null) IdleFreedAt.Add(frame + 1);
            }
        }

        // A 64 × 64 page of edges, a gradient and soft alpha in BC3 blocks, drawn pixel for pixel into a target and read
        // back: the GPU's decoding must give what ours gives (within rounding of the colour mixes).
        private BlockDraw DrawBlockPage(bool noBlocks)
        {
            const int size = 64;
            var rgba = new byte[size * size * 4];
            for (var i = 0; i < size * size; i++)
            {
                int x = i % size, y = i / size, a = x < 8 ? 0 : x < 40 ? 255 : 255 - (x - 40) * 10;
                rgba[i * 4] = (byte)((y < 32 ? 220 : 40 + y) * a / 255);
                rgba[i * 4 + 1] = (byte)((x / 8 % 2 == 0 ? 200 : 60) * a / 255);
                rgba[i * 4 + 2] = (byte)(y * 4 * a / 255);
                rgba[i * 4 + 3] = (byte)a;
            }
            var blocks = Bc3.Encode(rgba, size, size);
            var page = new Texture("blocks", size, size, () => blocks, TextureFormat.Bc3) { FreeAfterUpload = true };
            using var cache = new TextureCache(GraphicsDevice) { NoBlocks = noBlocks };
            var gpu = cache.Get(page);
            using var target = new Microsoft.Xna.Framework.Graphics.RenderTarget2D(GraphicsDevice, size, size);
            using var batch = new Microsoft.Xna.Framework.Graphics.SpriteBatch(GraphicsDevice);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(XnaColor.Transparent);
            batch.Begin(Microsoft.Xna.Framework.Graphics.SpriteSortMode.Immediate, Microsoft.Xna.Framework.Graphics.BlendState.Opaque,
                Microsoft.Xna.Framework.Graphics.SamplerState.PointClamp);
            batch.Draw(gpu, Microsoft.Xna.Framework.Vector2.Zero, XnaColor.White);
            batch.End();
            GraphicsDevice.SetRenderTarget(null);
            var drawn = Read(target);
            var expected = Bc3.Decode(blocks, size, size);
            var mismatches = new List<string>();
            for (var i = 0; i < size * size && mismatches.Count < 5; i++)
            {
                var c = drawn[i];
                int[] got = [c.R, c.G, c.B, c.A];
                if (Enumerable.Range(0, 4).Any(k => Math.Abs(got[k] - expected[i * 4 + k]) > 2))
                    mismatches.Add($"({i % size}, {i / size}): drawn {string.Join(",", got)}, decoded {string.Join(",", expected[(i * 4)..(i * 4 + 4)])}");
            }
            return new BlockDraw(gpu.Format == Microsoft.Xna.Framework.Graphics.SurfaceFormat.Dxt5, cache.Bytes, mismatches);
        }

        private static XnaColor[] Read(Microsoft.Xna.Framework.Graphics.RenderTarget2D target)
        {
            GpuFinish.Wait();
            var pixels = new XnaColor[target.Width * target.Height];
            target.GetData(pixels);
            return pixels;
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
