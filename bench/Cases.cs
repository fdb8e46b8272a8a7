using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blockwalk.Bench;

/// <summary>
/// The measured programs: the game's first screen (the profile screen) and its world menu, each against its own
/// last frame replayed by a bare raylib loop; a bare loop drawing as many sprites (for the level); an empty window.
/// </summary>
public static class Cases
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One figure for the parent process: "STAT name value", the value round-trippable.</summary>
    internal static void Stat(string name, double value) => Console.WriteLine("STAT " + name + " " + value.ToString("R", Inv));

    public static int Game(int warmup, int measured) => Measure(warmup, measured, worldMenu: false);

    /// <summary>The world menu with one profile: play pressed once the profile screen shows, then its frames measured.</summary>
    public static int Menu(int warmup, int measured) => Measure(warmup, measured, worldMenu: true);

    // As the program keeps its compiled-methods profile in its data folder, the benchmark keeps one per case
    // across its runs (the data folders themselves are fresh each run): later starts are measured as a
    // parent's later starts are.
    private static void JitProfile(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "blockwalk-bench-jit")).FullName;
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(name + ".jitprofile");
    }

    // The rest of the scene has loaded behind the profile screen.
    private static bool SceneLoaded() => GameObject.Find("SceneLoader")?.GetComponent<Blockwalk.Game.Scenes.SceneLoader>()?.Done == true;

    // A fresh data folder for each measured run, so what the user keeps never changes what is measured.
    private static string TemporaryData() => Directory.CreateTempSubdirectory("blockwalk-bench-").FullName;

    private static UIButton? PlayButton() =>
        GameObject.Find("ProfileScreen")?.Transform.Find("ProfileScreenCanvas/MainMenu/Play")?.GameObject.GetComponent<UIButton>();

    /// <summary>
    /// The profile screen answering a click: a real touch on play as soon as the first frame is drawn; the
    /// parent process times the start to the frame where the editor shows ("ANSWERED").
    /// </summary>
    public static int Answer()
    {
        var data = TemporaryData();
        GameRuntime? runtime = null;
        Vector2? press = null;
        int pressedAt = 0;
        bool answered = false;
        var host = new DesktopHost(new DesktopHostOptions
        {
            Uncapped = true,
            Frames = 600,
            AfterFrame = frame =>
            {
                if (frame == 1) Console.WriteLine("FIRST_FRAME");
                if (answered) return;
                if (press is null && PlayButton() is { } play)
                {
                    press = play.GetComponent<UIRect>()!.ScreenRect.Center;
                    runtime!.Input.Touches.Down(0, press.Value);
                    pressedAt = frame;
                }
                else if (press is { } p && frame == pressedAt + 1) runtime!.Input.Touches.Up(0, p);
                else if (GameObject.Find("FenetreProfileEditor") is not null)
                {
                    answered = true;
                    Console.WriteLine("ANSWERED");
                    runtime!.QuitRequested = true;
                }
            },
        });
        int code = host.Run(() => runtime = Prepare("answer", data, worldMenu: false), rt => rt.StartScene(0));
        Directory.Delete(data, recursive: true);
        return code;
    }

    /// <summary>
    /// The run as the program makes it, on the host's worker while the window opens: the compiled-methods
    /// profile, the game's options, the first screen's pictures decoding at once.
    /// </summary>
    private static GameRuntime Prepare(string jitProfile, string data, bool worldMenu)
    {
        JitProfile(jitProfile);
        var game = new Blockwalk.Game.BlockwalkGame(LaunchOptions.Parse(Array.Empty<string>()).Game, data);
        var runtime = game.CreateRuntime();
        runtime.Log.EchoToConsole = false;
        game.WarmUpBeforeFirstFrame(runtime);
        if (worldMenu)
        {
            runtime.MakeCurrent();
            var worlds = Blockwalk.Game.Scenes.WorldsManifest.Load().Worlds
                .Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
            Blockwalk.Game.Worlds.ProfileFiles.Create(Blockwalk.Game.Worlds.ProfileData.CreateNew("Bench", new Blockwalk.Engine.Color(0, 0, 1, 1), true, worlds));
        }
        return runtime;
    }

    /// <summary>
    /// The first seconds of the game as a child sees them: the profile screen standing while the rest of the
    /// scene loads behind it. Each frame's time after the first (the first is the start itself), until
    /// <paramref name="seconds"/> after the start: the longest, which frame it was, and the median.
    /// </summary>
    public static int Early(double seconds)
    {
        var data = TemporaryData();
        GameRuntime? runtime = null;
        var since = Stopwatch.StartNew();
        var frameClock = new Stopwatch();
        var times = new List<double>();
        double longest = 0;
        int longestAt = 0, loadedAt = 0;
        var host = new DesktopHost(new DesktopHostOptions
        {
            Uncapped = true,
            Frames = 100000,
            AfterFrame = frame =>
            {
                if (frame > 1)
                {
                    double ms = frameClock.Elapsed.TotalMilliseconds;
                    times.Add(ms);
                    if (ms > longest) (longest, longestAt) = (ms, frame);
                }
                if (loadedAt == 0 && SceneLoaded()) loadedAt = frame;
                frameClock.Restart();
                if (since.Elapsed.TotalSeconds >= seconds) runtime!.QuitRequested = true;
            },
        });
        int code = host.Run(() => runtime = Prepare("early", data, worldMenu: false), rt => rt.StartScene(0), since);
        Directory.Delete(data, recursive: true);
        var (median, _) = FrameStats.Of(times);
        Stat("longest", longest);
        Stat("longestAt", longestAt);
        Stat("median", median);
        Stat("frames", times.Count + 1);
        Stat("loadedAt", loadedAt);
        return code;
    }

    /// <summary>
    /// Entering the world menu once the scene has loaded (a returning child pressing play): the longest of the
    /// frames that follow the press, and the median of the profile screen's frames before it.
    /// </summary>
    public static int Enter()
    {
        var data = TemporaryData();
        var frameClock = new Stopwatch();
        var before = new List<double>();
        double longest = 0;
        int pressedAt = 0, longestAt = 0;
        GameRuntime? runtime = null;
        var host = new DesktopHost(new DesktopHostOptions
        {
            Uncapped = true,
            Frames = 100000,
            AfterFrame = frame =>
            {
                double ms = frameClock.Elapsed.TotalMilliseconds;
                frameClock.Restart();
                if (pressedAt == 0)
                {
                    if (frame > 1) before.Add(ms);
                    bool loaded = SceneLoaded();
                    if (loaded && frame > 60 && PlayButton() is { } play)
                    {
                        play.Click();
                        pressedAt = frame;
                    }
                    return;
                }
                if (ms > longest) (longest, longestAt) = (ms, frame - pressedAt);
                if (frame >= pressedAt + 30) runtime!.QuitRequested = true;
            },
        });
        int code = host.Run(() => runtime = Prepare("enter", data, worldMenu: true), rt => rt.StartScene(0));
        Directory.Delete(data, recursive: true);
        Stat("enterLongest", longest);
        Stat("enterLongestAt", longestAt);
        Stat("screenMedian", FrameStats.Of(before).Median);
        return code;
    }

    private static int Measure(int warmup, int measured, bool worldMenu)
    {
        var data = TemporaryData();
        GameRuntime? runtime = null;
        var times = new List<double>(measured);
        var allocs = new List<double>(measured);
        var sw = new Stopwatch();
        long lastBytes = 0;
        int sprites = 0, texts = 0, quads = 0;
        var bareTimes = new List<double>(measured);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Uncapped = true,
            Frames = warmup + measured,
            AfterFrame = frame =>
            {
                if (frame == 1) Console.WriteLine("FIRST_FRAME");
                // The world menu is entered early in the warm-up, as a child would press play.
                if (worldMenu && frame == 10) PlayButton()?.Click();
                if (frame > warmup)
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    allocs.Add(GC.GetAllocatedBytesForCurrentThread() - lastBytes);
                }
                if (frame == warmup) (sprites, texts) = Count(runtime!);
                var renderer = (RaylibRenderer)runtime!.Renderer!;
                // Sized ahead, so that recording the last frame allocates nothing in it.
                if (frame == warmup + measured - 1) renderer.Recording = new List<RaylibRenderer.DrawnQuad>(8192);
                else if (frame == warmup + measured) quads = ReplayBare(renderer, warmup, measured, bareTimes);
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
            },
        });
        int code = host.Run(() => runtime = Prepare(worldMenu ? "menu" : "game", data, worldMenu), rt => rt.StartScene(0));
        Directory.Delete(data, recursive: true);
        var (median, p99) = FrameStats.Of(times);
        Stat("median", median);
        Stat("p99", p99);
        Stat("allocMean", allocs.Average());
        Stat("allocMax", allocs.Max());
        var (bareMedian, bareP99) = FrameStats.Of(bareTimes);
        Stat("bareMedian", bareMedian);
        Stat("bareP99", bareP99);
        Console.WriteLine($"STAT sprites {sprites}");
        Console.WriteLine($"STAT texts {texts}");
        Console.WriteLine($"STAT quads {quads}");
        return code;
    }

    /// <summary>
    /// The bare raylib loop drawing the same: the last frame's quads (its pictures, their corners, colours and
    /// order), drawn again as many frames in the same window with raylib alone, no scene and no engine.
    /// </summary>
    private static int ReplayBare(RaylibRenderer renderer, int warmup, int measured, List<double> times)
    {
        var quads = renderer.Recording!;
        renderer.Recording = null;
        return ReplayBare(renderer, quads, warmup, measured, times);
    }

    internal static int ReplayBare(RaylibRenderer renderer, List<RaylibRenderer.DrawnQuad> quads, int warmup, int measured, List<double> times)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < warmup + measured; i++)
        {
            Raylib.BeginDrawing();
            renderer.Replay(quads, renderer.LastBackground);
            Raylib.EndDrawing();
            if (i >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
        }
        return quads.Count;
    }

    public static (int Sprites, int Texts) Count(GameRuntime runtime)
    {
        var queue = new RenderQueue();
        queue.Build(runtime.Scene);
        var graphics = new List<UIGraphic>();
        UIEventSystem.CurrentOrNull?.CollectGraphics(graphics);
        int texts = graphics.Count(g => g is UIText t && t.Text.Length > 0);
        return (queue.Count + graphics.Count(g => g is UIImage), texts);
    }

    /// <summary>A bare raylib loop drawing as many sprites and texts as a level shows, from one small picture.</summary>
    public static unsafe int Bare(int warmup, int measured, int sprites, int texts)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(0);
        var tex = Raylib.LoadTexture(Path.Combine(root, "Pieces", "Block_Red.png"));
        var font = Raylib.LoadFontEx(Path.Combine(root, "Fonts", "Rounded.ttf"), 64, null, 0);
        var lines = Directory.GetFiles(root, "*.txt").Select(f => File.ReadLines(f).First()).ToArray();
        var times = new List<double>(measured);
        var sw = Stopwatch.StartNew();
        for (int frame = 1; frame <= warmup + measured && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            // Same shape of work as the game: the picture drawn straight into the window.
            Raylib.ClearBackground(Color.SkyBlue);
            // Roughly the game's coverage: a full-view background, a ground band, a card, then small pieces.
            for (int i = 0; i < sprites; i++)
            {
                var dest = i switch
                {
                    0 => new Rectangle(0, 0, 1280, 720),
                    1 => new Rectangle(0, 500, 1280, 220),
                    2 => new Rectangle(30, 170, 700, 360),
                    _ => new Rectangle(40 + i * 37 % 1100, 60 + i * 53 % 560, 140, 140),
                };
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, i > 2 ? i * 7 % 30 : 0, Color.White);
            }
            for (int i = 0; i < texts; i++)
                Raylib.DrawTextEx(font, lines[i % lines.Length], new Vector2(40, 30 + i * 40 % 640), 28, 1, Color.DarkBlue);
            Raylib.EndDrawing();
            if (frame == 1) Console.WriteLine("FIRST_FRAME");
            if (frame > warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
        }
        var (median, p99) = FrameStats.Of(times);
        Stat("median", median);
        Stat("p99", p99);
        Raylib.UnloadFont(font);
        Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        return 0;
    }

    // The process's peak resident memory so far, in MiB (Linux: the "VmHWM" line of /proc/self/status).
    internal static double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], Inv) / 1024;
        return double.NaN;
    }

    /// <summary>
    /// The profile screen standing still, capped at the display's rate as the game runs: once the scene has
    /// loaded and <paramref name="settle"/> seconds have passed, the CPU time the process takes over
    /// <paramref name="seconds"/>, as a share of one core; then the peak resident memory of the whole run.
    /// </summary>
    public static int Still(double settle, double seconds)
    {
        var data = TemporaryData();
        GameRuntime? runtime = null;
        var wall = new Stopwatch();
        TimeSpan cpuAtStart = default;
        double loadedAt = -1;
        var since = Stopwatch.StartNew();
        int framesAtStart = 0, drawnAtStart = 0;
        DesktopHost? host = null;
        host = new DesktopHost(new DesktopHostOptions
        {
            Frames = 100000,
            AfterFrame = frame =>
            {
                if (loadedAt < 0)
                {
                    if (SceneLoaded()) loadedAt = since.Elapsed.TotalSeconds;
                    return;
                }
                if (!wall.IsRunning)
                {
                    if (since.Elapsed.TotalSeconds < loadedAt + settle) return;
                    cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                    (framesAtStart, drawnAtStart) = (frame, host!.FramesDrawn);
                    wall.Start();
                    return;
                }
                if (wall.Elapsed.TotalSeconds < seconds) return;
                var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
                Stat("cpuShare", cpu.TotalSeconds / wall.Elapsed.TotalSeconds);
                Stat("frames", frame - framesAtStart);
                Stat("drawn", host!.FramesDrawn - drawnAtStart);
                runtime!.QuitRequested = true;
            },
        });
        int code = host.Run(() => runtime = Prepare("still", data, worldMenu: false), rt => rt.StartScene(0));
        Directory.Delete(data, recursive: true);
        Stat("peakMiB", PeakResidentMiB());
        Stat("managedMiB", GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
        return code;
    }

    /// <summary>The empty window, capped at the display's rate: its CPU share over <paramref name="seconds"/> after <paramref name="settle"/>, and its peak memory.</summary>
    public static int EmptyStill(double settle, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "empty");
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(hz > 0 ? hz : 60);
        var wall = Stopwatch.StartNew();
        TimeSpan cpuAtStart = default;
        bool measuring = false;
        int frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            frames++;
            if (!measuring && wall.Elapsed.TotalSeconds >= settle)
            {
                measuring = true;
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                wall.Restart();
                frames = 0;
            }
            else if (measuring && wall.Elapsed.TotalSeconds >= seconds) break;
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
        Stat("cpuShare", cpu.TotalSeconds / wall.Elapsed.TotalSeconds);
        Stat("frames", frames);
        Stat("peakMiB", PeakResidentMiB());
        Raylib.CloseWindow();
        return 0;
    }

    public static int Empty()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine("FIRST_FRAME");
        Raylib.CloseWindow();
        return 0;
    }
}
