using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using QuilloFarm.Desktop.Input;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Desktop.Text;
using QuilloFarm.Engine;
using QuilloFarm.Engine.Services;

namespace QuilloFarm.Desktop;

/// <summary>
/// The window and its frame loop. Each MonoGame update reads the mouse and keyboard into the world and runs one world
/// frame, whose draw step renders into the frame target; each MonoGame draw shows that target letterboxed. Focus
/// changes are the app's background/foreground notices; closing first sends the background notice and lets pending
/// work finish (bounded) before the process ends.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    /// <summary>How long closing waits for pending work (backend writes) before quitting anyway.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(5);

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly ILog _log;
    private readonly DesktopInput _input = new();
    private readonly FramePacer _pacer = new();
    private SdlInputWatch? _inputWatch;
    private WindowWatch? _windowWatch;
    private FrameLayout _shownLayout;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Task<FontTextMeasurer?>? _text;
    private int _fpsFrames;
    private double _fpsSince;
    private FrameRenderer? _renderer;
    private FrameLayout _layout = FrameLayout.For(540, 960);
    private double _lastFrameAt;
    private readonly CloseSequence _close = new(CloseGrace);
    private bool _mayExit;
    private bool _inBackground;
    private bool _resizing;
    private long _framesRun;
    private int _texturesLogged;

    /// <param name="world">The world being made (its first frame waits for it; the window opens meanwhile).</param>
    /// <param name="text">The font being read (null: texts are not drawn); the renderer waits for it.</param>
    public DesktopGame(Task<World> world, HostOptions options, ILog log, Task<FontTextMeasurer?>? text = null)
    {
        _text = text;
        _world = world;
        _options = options;
        _log = log;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowSize.Width,
            PreferredBackBufferHeight = options.WindowSize.Height,
            SynchronizeWithVerticalRetrace = options.SmokeFrames == null,
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
        };
        // The back buffer is not cleared each time it is drawn to again: the window is then given only what changed
        // where it keeps its pixels between showings (the renderer finds out which), and it is copied whole elsewhere.
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Quillo's Flower Farm";
        Window.AllowUserResizing = true;
    }

    private readonly Task<World> _world;
    private World? _madeWorld;

    /// <summary>The world; reading it waits until it is made, and rethrows what making it failed with.</summary>
    public World World => _madeWorld ?? MadeWorld();

    private World MadeWorld()
    {
        var world = _world.GetAwaiter().GetResult();
        world.Draw = DrawWorld;
        return _madeWorld = world;
    }

    /// <summary>Set by the composition root: true while work that must not be cut off (backend writes) is still running.</summary>
    public Func<bool>? HasPendingWork { get; set; }

    /// <summary>The renderer, once the graphics device exists.</summary>
    public FrameRenderer? Renderer => _renderer;

    /// <summary>Where the game's frame sits in the window now.</summary>
    public FrameLayout Layout => _layout;

    /// <summary>Runs after each world frame was drawn (screen capture at the end of the frame reads it).</summary>
    public event Action? FrameDrawn;

    /// <summary>Raised with true when the app goes to the background (focus lost, minimized, closing) and false when it returns.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Frames per second over the last whole second.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Lines drawn over the frame (the test-mode overlay); set before the window opens.</summary>
    public Func<IReadOnlyList<string>>? Overlay { get; set; }

    /// <summary>Raised once, just before the process is allowed to end.</summary>
    public event Action? Closing;

    /// <summary>The smallest window: a quarter of the game's frame, where its texts are still readable.</summary>
    public const int MinimumWindowWidth = FrameLayout.ReferenceWidth / 4, MinimumWindowHeight = FrameLayout.ReferenceHeight / 4;

    /// <summary>Set by the composition root: true while a frame must be drawn at the game's full size (a capture is due).</summary>
    public Func<bool>? NeedsFullFrame { get; set; }

    protected override void Initialize()
    {
        _inputWatch = SdlInputWatch.TryStart(_input);
        if (_inputWatch == null) _log.Log("Input is read once a frame: the window library reports no events.");
        _windowWatch = WindowWatch.TryStart();
        Sdl.SetWindowMinimumSize(Window.Handle, MinimumWindowWidth, MinimumWindowHeight);
        Window.ClientSizeChanged += (_, _) => OnResize();
        Window.TextInput += (_, e) =>
        {
            if (DesktopInput.Typed(e.Character) is { } typed) World.Input.Type(typed);
        };
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _renderer = new FrameRenderer(GraphicsDevice, _text?.GetAwaiter().GetResult())
        {
            Overlay = Overlay,
            WindowMayKeepFrame = SoftwareRasterizer.IsIn(GraphicsDevice.Adapter.Description),
        };
        var pp = GraphicsDevice.PresentationParameters;
        _log.Log($"Window {pp.BackBufferWidth}×{pp.BackBufferHeight}, graphics {GraphicsDevice.Adapter.Description}");
    }

    protected override void UnloadContent()
    {
        FreeLoadingBadge();
        _renderer?.Dispose();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inputWatch?.Dispose();
            _windowWatch?.Dispose();
            _wake.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>
    /// Runs <paramref name="load"/> on a worker as soon as <paramref name="ready"/> is done, which may be before the
    /// window is open; the frame thread keeps the loading picture up and leaves the world alone, and the world's first
    /// frame waits till then. A failure of either is the start-up's failure, raised on the frame thread.
    /// </summary>
    public void LoadWhen(Task ready, Action load)
    {
        _building = ready.ContinueWith(r =>
        {
            r.GetAwaiter().GetResult();
            load();
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _building.ContinueWith(_ => Wake(), TaskScheduler.Default);
    }

    /// <summary>
    /// Holds the world's first frame until <paramref name="runnable"/> is done, then runs <paramref name="start"/> on
    /// the frame thread; the world may be built meanwhile, and the loading picture stays up.
    /// </summary>
    public void StartWhen(Task runnable, Action start)
    {
        _runnable = runnable;
        _start = start;
        runnable.ContinueWith(_ => Wake(), TaskScheduler.Default);
    }

    private Task? _building;
    private Task? _runnable;
    private Action? _start;

    private bool IsLoading => _building != null || _start != null;

    private bool IsReadyToStart => _building is null or { IsCompleted: true } && _runnable is null or { IsCompleted: true };

    /// <summary>The window's colour while the world is not built yet (the loading screen's sky).</summary>
    public static readonly Microsoft.Xna.Framework.Color LoadingColor = new(150, 212, 246);

    /// <summary>
    /// Set by the composition root: the game's badge being painted (premultiplied RGBA, <see cref="LoadingBadgeSize"/>
    /// square), drawn in the middle of the loading colour until the world is built.
    /// </summary>
    public Task<byte[]>? LoadingBadge { get; set; }

    /// <summary>The side of the loading badge's picture, in pixels.</summary>
    public const int LoadingBadgeSize = 360;

    // Painting starts with the process and is about done when the window first draws: the first frame waits for it a
    // little rather than flash a bare sky.
    private static readonly TimeSpan BadgeWait = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Set by the composition root: pages the first screens are expected to draw, being made ready on a worker; the
    /// loading frames upload them while the world is built.
    /// </summary>
    public Task<IReadOnlyList<Engine.Texture>>? StartPages { get; set; }

    /// <summary>How many of <see cref="StartPages"/> were uploaded in the loading frames.</summary>
    public int StartPagesUploaded { get; private set; }

    // Uploads per loading frame stop after this long (each is a copy of up to 16 MB): the window still answers.
    private static readonly TimeSpan StartPagesPerFrame = TimeSpan.FromMilliseconds(12);

    private Texture2D? _badge;
    private long _pictureFrame;
    private SpriteBatch? _loadingBatch;
    private long _loadingFrames;

    protected override void Update(GameTime gameTime)
    {
        var loading = IsLoading;
        if (loading)
        {
            // MonoGame runs one update before it shows the window. The loading picture is shown there, even when the
            // world is already built: the world's first frame is its costliest and would keep the window empty.
            if (_loadingFrames == 0) ShowLoadingPicture();
            // A loading frame's wait ends as soon as what the world waits for is done, and the world's first frame
            // then runs at once.
            else if (!IsReadyToStart) Pace();
            if (!LoadIfReady())
            {
                // Still loading: the window stays responsive (it can be closed) but the world does not run yet.
                UploadStartPages();
                if (!_mayExit && _close.MayEnd(_clock.Elapsed.TotalSeconds, false)) ExitNow();
                base.Update(gameTime);
                return;
            }
        }
        var pp = GraphicsDevice.PresentationParameters;
        // The game lays its farm out once, for the window it opens in: a taller window gets bars, not a cropped farm.
        _layout = FrameLayout.For(pp.BackBufferWidth, pp.BackBufferHeight, FrameLayout.GameAspect);
        World.Screen = new ScreenInfo(_layout.FrameWidth, _layout.FrameHeight);
        if (!loading) Pace();

        var mouse = Mouse.GetState(Window);
        var at = new System.Numerics.Vector2(mouse.X, mouse.Y);
        if (_inputWatch != null) _input.Step(at, IsActive, _layout, World.Input);
        else _input.Step(at, mouse.LeftButton == ButtonState.Pressed, Keyboard.GetState().IsKeyDown(Keys.Escape), IsActive, _layout, World.Input);

        var now = _clock.Elapsed.TotalSeconds;
        // A smoke run steps at a steady 60 Hz so that what it draws does not depend on the machine's speed.
        var frameSeconds = _options.SmokeFrames != null ? 1.0 / 60 : now - _lastFrameAt;
        _lastFrameAt = now;
        World.RunFrame(frameSeconds);
        _framesRun++;
        if (++_fpsFrames > 0 && now - _fpsSince >= 1)
        {
            FramesPerSecond = _fpsFrames / (now - _fpsSince);
            _fpsFrames = 0;
            _fpsSince = now;
        }

        if (_options.SmokeFrames is { } n && _framesRun == n) FinishSmoke();
        if (!_mayExit && _close.MayEnd(_clock.Elapsed.TotalSeconds, HasPendingWork?.Invoke() == true)) ExitNow();
        base.Update(gameTime);
    }

    private void UploadStartPages()
    {
        // Not before the loading picture is up: the first frame shows it as soon as it can.
        if (_loadingFrames == 0 || StartPages is not { IsCompletedSuccessfully: true } ready || _renderer == null) return;
        var pages = ready.Result;
        var until = _clock.Elapsed + StartPagesPerFrame;
        while (StartPagesUploaded < pages.Count && _clock.Elapsed < until) _renderer.Textures.Get(pages[StartPagesUploaded++]);
    }

    private bool LoadIfReady()
    {
        if (_building != null)
        {
            if (!_building.IsCompleted) return false;
            var built = _building;
            _building = null;
            built.GetAwaiter().GetResult();
        }
        if (_start != null)
        {
            if (_runnable is { IsCompleted: false }) return false;
            var start = _start;
            _start = null;
            _runnable?.GetAwaiter().GetResult();
            start();
        }
        FreeLoadingBadge();
        _lastFrameAt = _clock.Elapsed.TotalSeconds;
        return true;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (IsLoading)
        {
            GraphicsDevice.Clear(LoadingColor);
            DrawLoadingBadge();
            base.Draw(gameTime);
            return;
        }
        // Uncovered, resized or restored, the window is given the whole frame.
        _renderer?.Present(_layout, whole: _windowWatch is not { IsStale: false });
        _shownLayout = _layout;
        _windowWatch?.WasShown();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        LogPictureShown();
    }

    private void ShowLoadingPicture()
    {
        Sdl.ShowWindow(Window.Handle);
        GraphicsDevice.Clear(LoadingColor);
        DrawLoadingBadge();
        GraphicsDevice.Present();
        LogPictureShown();
    }

    private void DrawLoadingBadge()
    {
        var first = _loadingFrames++ == 0;
        if (_badge == null)
        {
            if (LoadingBadge is not { } painting) return;
            if (first) painting.Wait(BadgeWait);
            if (!painting.IsCompletedSuccessfully) return;
            _badge = new Texture2D(GraphicsDevice, LoadingBadgeSize, LoadingBadgeSize);
            _badge.SetData(painting.Result);
            _loadingBatch = new SpriteBatch(GraphicsDevice);
            _pictureFrame = _loadingFrames;
        }
        var pp = GraphicsDevice.PresentationParameters;
        // Half the game frame's width, wherever the frame lands in the window.
        var frame = FrameLayout.For(pp.BackBufferWidth, pp.BackBufferHeight, FrameLayout.GameAspect).Destination;
        var side = (int)(frame.Width / 2);
        var at = new Microsoft.Xna.Framework.Rectangle((int)(frame.X + (frame.Width - side) / 2), (int)(frame.Y + (frame.Height - side) / 2), side, side);
        _loadingBatch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        _loadingBatch.Draw(_badge, at, Microsoft.Xna.Framework.Color.White);
        _loadingBatch.End();
    }

    // Said once the frame with the picture was handed to the window.
    private void LogPictureShown()
    {
        if (_pictureFrame == 0) return;
        _log.Log($"Loading picture shown {(_pictureFrame == 1 ? "in the first frame" : $"in frame {_pictureFrame}")}, " +
            $"{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
        _pictureFrame = 0;
    }

    private void FreeLoadingBadge()
    {
        _badge?.Dispose();
        _loadingBatch?.Dispose();
        _badge = null;
        _loadingBatch = null;
    }

    // Nothing new is shown while the window is in the background or minimised: the world still runs (its saves need
    // frames) but slowly, and the last frame stays on screen. Nor is a frame the same as the one on screen: copying it
    // to the window again costs a software rasterizer about as much as drawing an empty window.
    // Uncovered or restored in the background, the window is given its last frame again (nothing is drawn anew).
    protected override bool BeginDraw() => (DrawsNothing ? _windowWatch is { IsStale: true } : !ShowsLastFrame) && base.BeginDraw();

    // Without word from the window system of what it lost, every frame is shown. So is every frame of an unpaced smoke
    // run: it steps a fixed time per frame, and its scripted clicks, timed in real time, expect frames to cost a draw.
    private bool ShowsLastFrame => !IsLoading && (_options.SmokeFrames == null || _options.SmokePaced)
        && _windowWatch is { IsStale: false } && _renderer is { HasNewFrame: false } && _layout == _shownLayout;

    private bool DrawsNothing => _inBackground && _options.SmokeFrames == null;

    /// <summary>In the background, the frames the world still runs per second.</summary>
    public const int BackgroundFrameRate = 10;

    // A smoke run is not paced unless asked: it steps a fixed time per frame and should end as soon as it can.
    private void Pace()
    {
        if (_options.SmokeFrames != null && !_options.SmokePaced) return;
        var rate = DrawsNothing ? BackgroundFrameRate : World.Clock.TargetFrameRate;
        var wait = _pacer.WaitBefore(_clock.Elapsed.TotalSeconds, rate);
        if (wait > 0) _wake.Wait(TimeSpan.FromSeconds(wait));
        _wake.Reset();
    }

    // Set to end the frame's wait early; see Wake.
    private readonly ManualResetEventSlim _wake = new();

    /// <summary>
    /// Ends the wait for the next frame now (from any thread), so that work that just became ready (such as a backend
    /// answer the start-up waits for) is taken at once rather than a frame later. A frame that is running is not
    /// hurried; the one after it then starts without waiting.
    /// </summary>
    public void Wake()
    {
        try { _wake.Set(); }
        catch (ObjectDisposedException) { }
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        SetBackground(false);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        SetBackground(true);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!_mayExit)
        {
            // Keep the loop running: the game saves on the background notice and its writes need frames to finish.
            args.Cancel = true;
            BeginClose();
            return;
        }
        base.OnExiting(sender, args);
    }

    /// <summary>Starts the orderly close: background notice, then frames until pending work ends or the grace runs out.</summary>
    public void BeginClose()
    {
        if (!_close.Begin(_clock.Elapsed.TotalSeconds)) return;
        _log.Log($"Closing after {_framesRun} frames ({FramesPerSecond:0} a second at the end, drawn at {_renderer?.Scale:0.##} of the frame): the game goes to the background first.");
        SetBackground(true);
    }

    /// <summary>True once closing has begun.</summary>
    public bool IsClosing => _close.IsClosing;

    private void ExitNow()
    {
        if (HasPendingWork?.Invoke() == true) _log.Warning("Closing with work still pending after the grace period.");
        _mayExit = true;
        Closing?.Invoke();
        Exit();
    }

    private void SetBackground(bool background)
    {
        if (_inBackground == background || (_close.IsClosing && !background)) return;
        _inBackground = background;
        // While the world is being built on a worker it is not touched here: the notice reaches it at its first frame.
        if (IsLoading) World.Post(() => NotifyPause(background));
        else NotifyPause(background);
    }

    private void NotifyPause(bool background)
    {
        World.NotifyApplicationPause(background);
        PauseChanged?.Invoke(background);
    }

    private void DrawWorld(World world)
    {
        if (DrawsNothing) return;
        // Drawn at the window's size (never larger than the frame) unless a capture or the smoke's screenshot needs
        // the full frame; the world is laid out in the frame's own pixels either way.
        var full = NeedsFullFrame?.Invoke() == true || (_options.ScreenshotPath != null && _framesRun + 1 == _options.SmokeFrames);
        _renderer?.RenderWorld(world, _layout.FrameWidth, _layout.FrameHeight, full ? 1 : _layout.DrawScale);
        if (_options.TestMode && _renderer is { } r && r.Textures.Count != _texturesLogged)
        {
            // The diagnostic log follows what the GPU holds as screens bring their pictures in.
            _texturesLogged = r.Textures.Count;
            _log.Log($"GPU textures: {r.Textures.Bytes >> 20} MB in {r.Textures.Count}");
        }
        FrameDrawn?.Invoke();
    }

    private void FinishSmoke()
    {
        if (_options.ScreenshotPath is { } path && _renderer != null)
        {
            _renderer.SavePng(path);
            using var self = Process.GetCurrentProcess();
            _log.Log($"Smoke: {_framesRun} frames, {_renderer.ItemCount} sprites in {_renderer.DrawCalls} draw calls, {_renderer.Textures.Count} textures on the GPU " +
                $"({_renderer.Textures.Bytes / (1 << 20)} MB), {self.WorkingSet64 / (1 << 20)} MB resident; frame saved to {path}");
        }
        else _log.Log($"Smoke: {_framesRun} frames");
        BeginClose();
    }

    private void OnResize()
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }
}
