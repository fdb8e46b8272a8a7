using System.Diagnostics;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// The game in a desktop window: a resizable, letterboxed window at the display's refresh rate,
/// input from mouse, touch and keyboard, drawing through raylib, sound on the audio device.
/// Each pass of the loop reads input, runs one engine frame (which draws into the game's picture)
/// and shows the picture between bars. Closing the window ends the run cleanly.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The exit code when the window cannot be opened.</summary>
    public const int ExitNoWindow = 2;

    /// <summary>The exit code when the screenshot asked for cannot be written.</summary>
    public const int ExitScreenshotFailed = 3;

    private readonly DesktopHostOptions options;

    public DesktopHost(DesktopHostOptions options) => this.options = options;

    /// <summary>Seconds from <see cref="Run"/> until the first frame was on screen.</summary>
    public double SecondsToFirstFrame { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Frames drawn into the window; a still screen's frames run without being drawn again.</summary>
    public int FramesDrawn { get; private set; }

    // How long a still picture stands before it is drawn again all the same.
    private const double StillRedrawSeconds = 1.0;

    /// <summary>
    /// Runs <paramref name="game"/> in the window: its run is prepared on a worker while the window opens, started
    /// once the window stands, and framed until the window closes, the game quits or the frame budget is spent.
    /// Returns the exit code.
    /// </summary>
    public int Run(IGame game, Stopwatch? sinceLaunch = null) => Run(game.Prepare, game.Start, sinceLaunch);

    /// <summary>
    /// Opens the window, calls <paramref name="start"/> to build the first scene, and runs frames
    /// until the window closes, the game quits or the frame budget is spent. Returns the exit code.
    /// </summary>
    public int Run(GameRuntime runtime, Action<GameRuntime> start, Stopwatch? sinceLaunch = null) =>
        Run(() => runtime, start, sinceLaunch);

    /// <summary>
    /// As <see cref="Run(GameRuntime, Action{GameRuntime}, Stopwatch?)"/>, with the run made by
    /// <paramref name="makeRuntime"/> on a worker thread while this thread opens the window (the window system
    /// and GL take most of the wait before a first frame, and the game's own preparation fits inside it). The
    /// worker also rasterises the fonts; everything GL, and every frame, stays on this thread.
    /// </summary>
    public int Run(Func<GameRuntime> makeRuntime, Action<GameRuntime> start, Stopwatch? sinceLaunch = null)
    {
        var clock = sinceLaunch ?? Stopwatch.StartNew();
        // Before the run's threads start: each would otherwise keep an arena of freed pictures' pages.
        NativeHeap.Configure();
        var window = OpenWindow(makeRuntime, out int refused);
        if (window is null) return refused;
        int exit = 0;
        try
        {
            exit = FrameLoop(window, start, clock);
        }
        finally
        {
            Teardown(window);
        }
        return exit != 0 ? exit : window.Runtime.ExitCode;
    }

    /// <summary>What an open window runs with: the run, and the window's own pieces that draw, sound and read input for it.</summary>
    private sealed class OpenedWindow
    {
        public required GameRuntime Runtime { get; init; }
        public required LogSink Log { get; init; }
        public required DesktopAudio Audio { get; init; }
        public required Image Icon { get; init; }
        public required string? Screenshot { get; init; }
        public required int TargetFps { get; init; }
        public required FontLibrary Fonts { get; init; }
        public required TextureCache Textures { get; init; }
        public required ShaderCache Shaders { get; init; }
        public required RaylibRenderer Renderer { get; init; }
        public required DesktopInput Input { get; init; }
    }

    /// <summary>
    /// Starts making the run on a worker, looks for the sound card, checks the screenshot's file and the display,
    /// opens the window, and, once the run is made, hands it its renderer. Null, with the exit code, when the
    /// window cannot be had (the line saying why is on the run's log).
    /// </summary>
    private OpenedWindow? OpenWindow(Func<GameRuntime> makeRuntime, out int refusedWith)
    {
        refusedWith = 0;
        // raylib may speak from the worker before the run's log exists: its lines wait for that log.
        LibraryLog.Hold();
        RenderingResources.ShippedDecoder = NativePng.Decode;
        var preparing = OwnThread.Run("Preparing the run", () =>
        {
            var made = makeRuntime();
            return (Runtime: made, Fonts: FontLibrary.Prepare(made.Resources.Root), Icon: LoadIcon(made));
        });
        // The sound card is looked for meanwhile too: it needs no window.
        var audio = new DesktopAudio();
        audio.BeginOpen();
        GameRuntime Prepared() => preparing.GetAwaiter().GetResult().Runtime;
        int Refuse(LogLevel level, string line, int code)
        {
            var log = Prepared().Log;
            LibraryLog.Attach(log);
            log.Write(level, line);
            LibraryLog.Detach(log);
            preparing.Result.Fonts.Dispose();
            SetIcon(default);
            audio.Close(Prepared());
            return code;
        }
        // A screenshot that cannot be written is known before the first frame: say so at once
        // rather than after every frame has been drawn.
        string? screenshot = null;
        if (options.ScreenshotPath is string asked)
        {
            if (ScreenshotFile.Prepare(asked, out screenshot) is string refusal)
            {
                refusedWith = Refuse(LogLevel.Error, "The screenshot cannot be written to '" + PrintableText.Of(asked) + "': " + PrintableText.Of(refusal), ExitScreenshotFailed);
                return null;
            }
        }
        // raylib dies of a display that refuses the window rather than report it: ask first, and hold on until
        // the window is open so the display cannot reset in between. Only when that fails does the knock say
        // whether a server is there at all: a knock first would be a client leaving, and a server that resets
        // when its last client leaves then turned the connection right after it away.
        var display = DisplayConnection.Open(out var refused);
        if (display is null && (DisplayProbe.Problem() ?? refused) is string why)
        {
            refusedWith = Refuse(LogLevel.Error, "The window could not be opened: " + why, ExitNoWindow);
            return null;
        }
        // A window larger than the display costs gigabytes of pictures and seconds a frame, and shows only its
        // corner: it opens as large as the display takes, in the proportions asked for.
        int width = options.WindowWidth, height = options.WindowHeight;
        string? clamped = null;
        if (display?.ScreenSize() is (int screenWidth, int screenHeight) && screenWidth > 0 && screenHeight > 0
            && (width > screenWidth || height > screenHeight))
        {
            float k = Math.Min((float)screenWidth / width, (float)screenHeight / height);
            int w = Math.Max(160, (int)(width * k)), h = Math.Max(90, (int)(height * k));
            clamped = $"The window of {width}x{height} is larger than the display ({screenWidth}x{screenHeight}): it opens at {w}x{h}";
            (width, height) = (w, h);
        }
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // A window system that fails inside raylib cannot be returned from: the line is written and the program
        // ends there, before raylib would crash on it.
        LibraryLog.WhileOpeningWindow(
            () => Raylib.InitWindow(width, height, options.Title),
            why => Environment.Exit(Refuse(LogLevel.Error, "The window could not be opened: " + why, ExitNoWindow)));
        display?.Dispose();
        var (runtime, prepared, icon) = preparing.GetAwaiter().GetResult();
        // Made on the worker, the run is this thread's from here on: everything the window's thread does reads it.
        runtime.MakeCurrent();
        var log = runtime.Log;
        LibraryLog.Attach(log);
        if (clamped is not null) log.Write(LogLevel.Warning, clamped);
        if (!Raylib.IsWindowReady())
        {
            prepared.Dispose();
            audio.Close(runtime);
            log.Write(LogLevel.Error, "The window could not be opened (is there a display?)");
            LibraryLog.Detach(log);
            refusedWith = ExitNoWindow;
            return null;
        }
        // Escape is the game's back key; only closing the window ends the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            log.Write(LogLevel.Debug, "Fullscreen on");
        }
        int targetFps = 60;
        if (options.Uncapped) Raylib.SetTargetFPS(0);
        else
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            targetFps = hz > 0 ? hz : 60;
            Raylib.SetTargetFPS(targetFps);
        }

        // The sound card and the window's icon are handed over after the first frame: neither is seen or
        // heard before it.
        var fonts = new FontLibrary();
        fonts.Load(prepared, log);
        prepared.Dispose();
        var textures = new TextureCache();
        var shaders = new ShaderCache(log);
        var renderer = new RaylibRenderer(fonts, textures, shaders);
        var input = new DesktopInput();
        runtime.Renderer = renderer;
        return new OpenedWindow
        {
            Runtime = runtime, Log = log, Audio = audio, Icon = icon, Screenshot = screenshot, TargetFps = targetFps,
            Fonts = fonts, Textures = textures, Shaders = shaders, Renderer = renderer, Input = input,
        };
    }

    /// <summary>
    /// Starts the first scene and runs frames until the window closes, the game quits or the frame budget is
    /// spent; saves the screenshot after the last. Returns the exit code of the window's own failures (0 without).
    /// </summary>
    private int FrameLoop(OpenedWindow window, Action<GameRuntime> start, Stopwatch clock)
    {
        var (runtime, log, renderer, input) = (window.Runtime, window.Log, window.Renderer, window.Input);
        bool wasFocused = true;

        Letterbox FitPicture()
        {
            var fit = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (fit.Width != runtime.ScreenWidth || fit.Height != runtime.ScreenHeight)
                log.Write(LogLevel.Debug, $"Picture {fit.Width}x{fit.Height} in a window of {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
            renderer.Place(fit, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            runtime.ScreenWidth = fit.Width;
            runtime.ScreenHeight = fit.Height;
            return fit;
        }

        var box = FitPicture();
        runtime.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        start(runtime);

        bool first = true;
        // A still screen is not drawn again: once two frames in a row drew the same picture, each frame first
        // works out what it would draw, and draws only when that changed. The frames themselves go on at the
        // display's rate (time, routines, sound, input read each frame), so a touch is answered in the frame
        // after it as ever. Uncapped runs are measured runs: they draw every frame.
        bool still = false;
        ulong shown = 0;
        double frameStart = Raylib.GetTime(), lastDrawn = frameStart;
        double framePeriod = options.Uncapped ? 0 : 1.0 / window.TargetFps;
        using var pause = new ManualResetEventSlim(false);
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            // Input: the picture's place in the window first, so touches map through the bars.
            box = FitPicture();
            input.Poll(runtime, box);
            // F11 and the game's own setting both go through the run's wish, which the window follows.
            if (input.ToggleFullscreenRequested) runtime.Fullscreen = !runtime.Fullscreen;
            if (runtime.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                Raylib.ToggleBorderlessWindowed();
                log.Write(LogLevel.Debug, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Fullscreen on" : "Fullscreen off");
            }

            // Frame: physics, update, routines, late update, destroy, then draw into the window.
            double now = Raylib.GetTime();
            float dt = options.FrameTime ?? (first ? 1f / 60f : (float)Math.Max(0, now - frameStart));
            frameStart = now;
            bool last = options.Frames > 0 && FramesRun + 1 >= options.Frames;
            bool focused = Raylib.IsWindowFocused();
            // Now and then the still picture is drawn anyway: a window system without a compositor keeps no
            // copy of a window that was covered.
            bool draw = !still || first || last || renderer.Recording is not null || focused != wasFocused || now - lastDrawn >= StillRedrawSeconds;
            wasFocused = focused;
            bool drawn;
            if (!draw)
            {
                renderer.FingerprintOnly = true;
                bool ran = runtime.Frame(dt);
                renderer.FingerprintOnly = false;
                if (ran && renderer.Fingerprint == shown)
                {
                    FramesRun++;
                    options.AfterFrame?.Invoke(FramesRun);
                    // Until the next frame is due, then the window's events: the frame after a touch reads it.
                    double left = framePeriod - (Raylib.GetTime() - frameStart);
                    if (left > 0) pause.Wait(TimeSpan.FromSeconds(left));
                    Raylib.PollInputEvents();
                    continue;
                }
                // The frame has run: only its picture is left to draw.
                Raylib.BeginDrawing();
                if (ran) renderer.Render(runtime);
                drawn = ran;
            }
            else
            {
                Raylib.BeginDrawing();
                drawn = runtime.Frame(dt);
            }
            // A frame that built a new scene drew nothing (the scene is not set up before its first update):
            // the next one follows at once, unseen, so no frame shows it half made or shows nothing.
            for (int again = 0; !drawn && again < 8 && !runtime.QuitRequested; again++) drawn = runtime.Frame(1f / 60f);
            if (!drawn) Raylib.ClearBackground(Raylib_cs.Color.Black);
            // The window's picture is only there until it is shown.
            var picture = last && window.Screenshot is not null ? renderer.ReadPicture() : default;
            Raylib.EndDrawing();
            still = drawn && !options.Uncapped && renderer.Fingerprint == shown;
            shown = drawn ? renderer.Fingerprint : 0;
            lastDrawn = now;
            FramesDrawn++;

            FramesRun++;
            if (first)
            {
                SecondsToFirstFrame = clock.Elapsed.TotalSeconds;
                first = false;
                window.Audio.Open(runtime, log);
                SetIcon(window.Icon);
            }
            options.AfterFrame?.Invoke(FramesRun);
            if (options.Frames > 0 && FramesRun >= options.Frames)
            {
                if (window.Screenshot is string path && !SaveScreenshot(picture, path, log)) return ExitScreenshotFailed;
                break;
            }
        }
        return 0;
    }

    /// <summary>Ends the run and lets the window go: everything that holds GPU or audio resources goes before the window that owns them.</summary>
    private static void Teardown(OpenedWindow window)
    {
        window.Runtime.Shutdown();
        window.Runtime.Renderer = null;
        window.Audio.Close(window.Runtime);
        window.Shaders.Dispose();
        window.Textures.Dispose();
        window.Fonts.Dispose();
        Raylib.CloseWindow();
        LibraryLog.Detach(window.Log);
        window.Input.Dispose();
    }

    private static readonly string[] IconExtensions = { ".png" };

    // The icon's picture is decoded on the worker (no GL needed); only handing it to the window waits.
    private Image LoadIcon(GameRuntime runtime)
    {
        if (options.IconResource is null) return default;
        var file = runtime.Resources.FindFile(options.IconResource, IconExtensions);
        if (file is null) return default;
        var image = Raylib.LoadImage(file);
        if (image.Width > 0) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private static unsafe void SetIcon(Image image)
    {
        if (image.Data == null) return;
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static bool SaveScreenshot(Raylib_cs.Image image, string full, LogSink log)
    {
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Write(LogLevel.Info, "Screenshot saved to " + full);
        else log.Write(LogLevel.Error, "Screenshot could not be written to " + full);
        return ok;
    }
}
