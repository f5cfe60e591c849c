using System.Diagnostics;
using QuilloFarm.Art;
using QuilloFarm.Desktop.Audio;
using QuilloFarm.Desktop.Demo;
using QuilloFarm.Desktop.Rendering;
using QuilloFarm.Desktop.Services;
using QuilloFarm.Game.Core;
using QuilloFarm.Game.Layout;
using QuilloFarm.Game.Online;
using QuilloFarm.Server.Hosting;
using QuilloFarm.Server.Storage;

namespace QuilloFarm.Desktop;

/// <summary>The entry point: reads the command line and runs the host with what it should show.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try { options = HostOptions.Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.ArtSheetDirectory != null) return ArtSheetCommand.Run(options.ArtSheetDirectory, DesktopPaths.ForCurrentUser());
        if (options.RegisterScheme) return RegisterScheme();
        // A link for a game already running goes to it; this start then ends without a window.
        if (options.AppLink != null && AppLinkChannel.TrySend(DesktopPaths.ForCurrentUser().DataFolder, options.AppLink))
        {
            Console.WriteLine("The link went to the game already running.");
            return 0;
        }

        // One game per data folder: a second copy would overwrite the first one's saves when it closes.
        var isGame = !options.UiDemo && !options.Demo;
        using var instance = isGame ? SingleInstance.TryAcquire(DesktopPaths.ForCurrentUser().DataFolder) : null;
        if (isGame && instance == null)
        {
            Console.Error.WriteLine(AlreadyRunning(options.AppLink != null));
            return AlreadyRunningExitCode;
        }

        // Must happen before the first sound: the sound library reads its output choice once.
        var silent = SoundDeviceProbe.PrepareEnvironment();
        var log = new DesktopLog();
        // The first line of every log says which release wrote it.
        log.Log($"Quillo's Flower Farm {DesktopHost.AppVersion}");
        if (silent) log.Log("No sound device found: sound goes to the null output.");
        if (DrawOffscreenWithoutDisplay()) log.Log("No display: drawing offscreen.");
        if (SoftwareRasterizer.ThreadsFor(Environment.GetEnvironmentVariable, Directory.Exists, Environment.ProcessorCount) is { } threads)
            NativeEnvironment.Set(SoftwareRasterizer.ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // After the last variable is set: the libraries read them while they load.
        NativePreload.Start(SoftwareRasterizer.IsExpected(Environment.GetEnvironmentVariable, Directory.Exists));

        var paths = DesktopPaths.ForCurrentUser();
        if (options.UiDemo)
        {
            using var demo = new DesktopHost(options, log, DemoWorld.Clips(), paths);
            demo.Run(Game.UI.UiDemoWorld.Build);
        }
        else if (options.Demo)
        {
            using var demo = new DesktopHost(options, log, DemoWorld.Clips(), paths);
            demo.Run(DemoWorld.Layout(GameArtLoader.TryLoad(Path.Combine(paths.DataFolder, "art-cache"), log)));
        }
        else RunGame(options, log, paths);
        return options.SmokeFrames != null && log.ErrorCount > 0 ? 1 : 0;
    }

    /// <summary>The exit code of a start that found the game already running on its data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    private static string AlreadyRunning(bool hadLink) =>
        "Quillo's Flower Farm is already running with the same saves (" + DesktopPaths.ForCurrentUser().DataFolder + "); switch to its window. "
        + (hadLink ? "The link could not be handed to it; open it again once that game has finished starting." : "This start ends.");

    // Without a display the window library would try every windowing system first, with errors on the way.
    private static bool DrawOffscreenWithoutDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        return true;
    }

    /// <summary>
    /// The game: its art (painted once into the cache, placeholders where it fails), the game backend (embedded on
    /// loopback unless --server names one), and the game world's layout, which starts the online start-up chain.
    /// </summary>
    private static void RunGame(HostOptions options, DesktopLog log, DesktopPaths paths)
    {
        // A damaged database is kept aside whole; the game then says so rather than start on an empty one. The check
        // runs on a worker thread while the window is made, and the backend opens the database only after it.
        // The badge of the loading picture is painted first, so that it is ready for the window's first frames.
        var badge = Task.Run(() => LoadingBadge.Rgba(DesktopGame.LoadingBadgeSize));
        // Asking the desktop runs a program: done on a worker, long finished when the world is built.
        var inBrowser = Task.Run(() => SchemeRegistration.IsRegistered());
        var serverFolder = Path.Combine(paths.DataFolder, "server");
        var damaged = new List<string>();
        var checking = options.Server == null
            ? Task.Run(() => EmbeddedServer.SetAsideDamagedDatabase(serverFolder, DateTime.UtcNow))
            : Task.FromResult<string?>(null);
        // The art (with its sounds) and the backend start side by side, both off this thread, while the window opens
        // and shows its loading picture; the world is built once both are there.
        var artCache = Path.Combine(paths.DataFolder, "art-cache");
        var art = GameArtLoader.Start(artCache, log);
        // The pages the last start drew first are unpacked as soon as the art is there.
        var startPages = new StartPages(artCache);
        var preparing = art.Loading.ContinueWith(_ => art.Art is { } library ? startPages.Prepare(library.Textures) : [], TaskScheduler.Default);
        var starting = options.Server == null
            ? Task.Run(() => StartEmbeddedServer(serverFolder, checking))
            : Task.FromResult<EmbeddedServer?>(null);
        try
        {
            using var host = new DesktopHost(options, log, [], paths);
            host.Game.LoadingBadge = badge;
            host.Game.StartPages = preparing;
            if (checking.GetAwaiter().GetResult() is { } asideDatabase)
            {
                log.Error("The game backend's database is damaged; it was moved to " + asideDatabase);
                damaged.Add(Path.GetFileName(asideDatabase));
            }
            if (host.Device.DamagedIdFile is { } asideId)
            {
                log.Error("The device identifier file is damaged; it was moved to " + asideId);
                damaged.Add(Path.GetFileName(asideId));
            }
            if (damaged.Count > 0)
            {
                host.Run(FailureLayout.DamagedFiles(damaged), art.Loading, () => HandOverArt(host, art));
                return;
            }
            // Closing waits for the row save of the background notice.
            host.Game.HasPendingWork = () => BackendMgr.hasInstance && BackendMgr.instance.client is { Pending: > 0 };
            if (options.ScreenShot is { } screen) host.Game.FrameDrawn += new ScreensScene(log, screen).Step;
            if (options.FarmScene)
            {
                var scene = new FarmScene(log, options.SmokeFrames, options.FarmShot);
                host.Game.FrameDrawn += scene.Step;
            }
            if (options.ShopScene is { } shopScene) host.Game.FrameDrawn += new ShopScene(log, shopScene).Step;
            if (options.PhotoScene is { } photoScene) host.Game.FrameDrawn += new PhotoScene(log, photoScene).Step;
            if (options.NoticeShot is { } noticeShot) host.Game.FrameDrawn += new NoticeScene(log, noticeShot).Step;
            if (options.TestMode) host.Game.FrameDrawn += new TutorialPointer(log, () => host.Game.Layout).Step;
            var isReady = false;
            BackendClient? wakes = null;
            host.Game.FrameDrawn += () =>
            {
                // Until the farm is up, each backend answer is taken as soon as it is there: the start-up chain's next
                // call goes out then, not at the next frame.
                if (!isReady && wakes == null && BackendMgr.hasInstance && BackendMgr.instance.client is { } client)
                {
                    wakes = client;
                    client.Answered += host.Game.Wake;
                }
                if (isReady || GameMgr.instance is not { isInit: true }) return;
                isReady = true;
                if (wakes != null) wakes.Answered -= host.Game.Wake;
                log.Log($"First farm frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
                if (preparing.IsCompletedSuccessfully)
                {
                    log.Log($"Start pages: {host.Game.StartPagesUploaded} of {preparing.Result.Count} uploaded while loading");
                    if (host.Game.Renderer is { } renderer)
                    {
                        var drawn = renderer.Textures.ReloadableNames();
                        _ = Task.Run(() => startPages.Remember(drawn));
                    }
                }
            };
            // A link that comes while the world is still being made waits for it. The listener opens its socket on a
            // worker, not on the way to the window; it is closed when the window is.
            var listening = Task.Run(() => AppLinks.Listen(paths.DataFolder, a => host.World.Post(a), host.App, log));
            using var links = new Deferred(listening);
            // The world is built as soon as the art is there, while the backend may still be starting: what the build
            // makes reaches the backend only at its first frame, which waits for it. A backend that refuses its data
            // folder (read-only, newer, emptied) is said so instead; nothing is touched.
            host.Run(w =>
            {
                GameWorld.Build(w);
                WebViewLayout.Add(w, host.WebView);
            }, art.Loading, () => HandOverArt(host, art), starting.ContinueWith(_ => { }, TaskScheduler.Default), () =>
            {
                if (starting.Exception?.InnerException is StoreOpenException e)
                {
                    log.Error("The game backend cannot start: " + e.Message);
                    host.World.LoadInstead(FailureLayout.BackendRefused(e.Message));
                    return;
                }
                var embedded = starting.Result;
                var serverUrl = options.Server?.ToString().TrimEnd('/') ?? embedded?.BaseUrl ?? "";
                if (embedded != null) log.Log("Game backend on " + serverUrl);
                host.World.Services.Set(new GameHostSettings(BackendConfig.ForLocalServer(serverUrl) with
                {
                    ReinstallDeletesGuestRow = false,
                    AppVersion = DesktopHost.AppVersion,
                    // The browser's sign-in can only come back where the desktop hands the game's links to it.
                    WebLoginInBrowser = inBrowser.GetAwaiter().GetResult(),
                    // The test panel's account: the tester's own, from the environment, in test mode only.
                    TestUserKey = options.TestMode ? Environment.GetEnvironmentVariable("QUILLOFARM_TEST_USER_KEY") ?? "" : "",
                    TestPassword = options.TestMode ? Environment.GetEnvironmentVariable("QUILLOFARM_TEST_PASSWORD") ?? "" : "",
                }, options.TestMode));
            });
        }
        finally
        {
            // Closed while the backend was still starting: it is stopped once it is up. A failed start has nothing to stop.
            try { starting.Wait(TimeSpan.FromSeconds(30)); }
            catch (AggregateException) { }
            if (starting.IsCompletedSuccessfully && starting.Result is { } embedded) embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    // The sounds, the pictures, and the clips with their animator controllers.
    private static void HandOverArt(DesktopHost host, GameArtLoader art)
    {
        host.AddSounds(art.TakeSounds());
        // The music starts with the farm's first frame; its sound is made beside the world's build.
        _ = Task.Run(() => host.PrepareSounds(GameWorld.Music));
        art.ProvideTo(host.World);
    }

    private static int RegisterScheme()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            Console.Error.WriteLine("--register-scheme: registering the link scheme needs a freedesktop desktop (xdg-mime).");
            return 1;
        }
        var paths = DesktopPaths.ForCurrentUser();
        return SchemeRegistration.Run(SchemeRegistration.ApplicationsFolder(paths), SchemeRegistration.GameCommand(), Console.Out, Console.Error);
    }

    private sealed class DamagedDatabaseException : Exception;

    // Disposes what a worker makes, once it is made.
    private sealed class Deferred(Task<IDisposable?> making) : IDisposable
    {
        public void Dispose() => making.GetAwaiter().GetResult()?.Dispose();
    }

    // A first request over the socket while the window opens (the server runs its pipeline once in memory meanwhile),
    // so the start-up chain meets a connection path that has already run.
    // Until an operator sets a latest version, the game's own is the latest: this build is never told to update.
    // The host is set up while the database is checked; it is opened only once the check found it sound (a damaged
    // one was moved aside: no server is started, and null is returned).
    internal static async Task<EmbeddedServer?> StartEmbeddedServer(string folder, Task<string?> checking)
    {
        EmbeddedServer server;
        try
        {
            server = await EmbeddedServer.StartAsync(folder, s => s.DefaultLatestVersion = DesktopHost.AppVersion, beforeStore: () =>
            {
                if (checking.GetAwaiter().GetResult() != null) throw new DamagedDatabaseException();
            });
        }
        catch (DamagedDatabaseException) { return null; }
        _ = Task.Run(async () =>
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            try { await http.GetStringAsync(server.BaseUrl + "/v1/app/version"); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
        });
        return server;
    }
}
