using System.Runtime;
using System.Runtime.CompilerServices;
using Blockwalk.Engine;
using Blockwalk.Game.Localisation;
using Blockwalk.Game.Promotion;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Settings;

namespace Blockwalk.Game;

/// <summary>What a run of the game is started with: the player's (or a developer's) choices for this run.</summary>
public sealed record GameOptions
{
    /// <summary>The language asked for, as typed (the localisation checks the name); null for the system's or the saved one.</summary>
    public string? Language { get; init; }

    /// <summary>Plays without any sound or music, whatever the settings say.</summary>
    public bool Mute { get; init; }

    /// <summary>Developer lines on the console too, not only in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Fullscreen (true) or in a window (false) for this run; null lets the saved setting decide.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>The promotion service's checked base address, when one was given for the run (even refused: then null).</summary>
    public string? PromoUrl { get; init; }

    /// <summary>An address was given for the run: the environment's is then not used.</summary>
    public bool PromoUrlGiven { get; init; }

    /// <summary>The level opened straight away, as if its button had been pressed.</summary>
    public string? LevelName { get; init; }

    /// <summary>The scene to start instead of the boot scene, by name.</summary>
    public string? SceneName { get; init; }

    /// <summary>What was wrong with the choices as given, written to the run's log as warnings.</summary>
    public IReadOnlyList<string> Problems { get; init; } = Array.Empty<string>();
}

/// <summary>
/// The game as one object a host runs: it applies the options and the grown-ups' settings to a new run,
/// registers the game's scenes, chooses the first one, and owns the list of what is made ahead of need and
/// when. The program runs it in its window; the tests and the benchmark build the same object.
/// </summary>
public sealed class BlockwalkGame : IGame, IDisposable
{
    /// <summary>The run's log file, in the game's data folder (the previous run's beside it, with ".1").</summary>
    public const string LogFileName = "blockwalk.log";

    /// <summary>Log lines kept in memory by a run that writes them to its file.</summary>
    public const int KeptLogLines = 2000;

    /// <summary>
    /// The methods the last start compiled, kept in the data folder: the next start compiles them again on spare
    /// cores from its first instant instead of one by one on the way to the first frame.
    /// </summary>
    public const string JitProfileFileName = "startup.jitprofile";

    private readonly string? dataFolder;
    private readonly bool logToFile;
    private GameSettings.ReadResult? settings;
    private int firstScene = SceneList.Boot;

    /// <param name="options">The run's options.</param>
    /// <param name="dataFolder">Where the profiles, the settings and the log are kept; null for the run's default.</param>
    /// <param name="logToFile">Every line of the run goes to <see cref="LogFileName"/> in the data folder too.</param>
    /// <param name="settings">The settings as already read (the window's size and fullscreen come from them first); read from the data folder when null.</param>
    public BlockwalkGame(GameOptions? options = null, string? dataFolder = null, bool logToFile = false, GameSettings.ReadResult? settings = null)
    {
        Options = options ?? new GameOptions();
        this.dataFolder = dataFolder;
        this.logToFile = logToFile;
        this.settings = settings;
    }

    public GameOptions Options { get; }

    /// <summary>The window opens fullscreen when the options say so, or, when they do not, when the settings do.</summary>
    public bool StartsFullscreen(GameSettings saved) => Options.Fullscreen ?? saved.Fullscreen;

    /// <summary>
    /// Whether the window opens fullscreen, by the settings saved in the game's data folder (read once, before
    /// the window opens, and kept for the run).
    /// </summary>
    public bool StartsFullscreen()
    {
        if (dataFolder is not null) settings ??= GameSettings.Read(dataFolder);
        return StartsFullscreen(settings?.Settings ?? new GameSettings());
    }

    /// <summary>
    /// With <see cref="Prepare"/>, the methods this start compiles are kept in the data folder for the next
    /// (the program's own runs).
    /// </summary>
    public bool KeepsCompiledMethods { get; init; }

    /// <summary>
    /// The run as the window gets it, made on the host's worker while the window opens: the compiled-methods
    /// profile started, the run made (<see cref="CreateRuntime"/>), and what its first frame needs set going
    /// (<see cref="WarmUpBeforeFirstFrame"/>).
    /// </summary>
    public GameRuntime Prepare()
    {
        // A missing or damaged profile only means this start compiles as it goes (the runtime checks the file).
        if (KeepsCompiledMethods && dataFolder is not null)
        {
            ProfileOptimization.SetProfileRoot(dataFolder);
            ProfileOptimization.StartProfile(JitProfileFileName);
        }
        var runtime = Runtime = CreateRuntime();
        WarmUpBeforeFirstFrame(runtime);
        return runtime;
    }

    /// <summary>Starts the scene <see cref="Apply"/> chose: the options' scene, else the boot scene.</summary>
    public void Start(GameRuntime runtime) => runtime.StartScene(firstScene);

    /// <summary>The run <see cref="Prepare"/> made; null before.</summary>
    public GameRuntime? Runtime { get; private set; }

    /// <summary>Closes the log file of the run <see cref="Prepare"/> made, once the host is done with it.</summary>
    public void Dispose() => Runtime?.Log.CloseFile();

    /// <summary>A run of the program's own: on the system's services, its lines on the console, the game applied to it.</summary>
    public GameRuntime CreateRuntime()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Platform = new SystemPlatformServices(), PersistentDataPath = dataFolder });
        runtime.Log.EchoToConsole = true;
        Apply(runtime);
        return runtime;
    }

    /// <summary>
    /// Gives a run the game's options and the grown-ups' settings (read from the run's data folder unless given),
    /// registers the scenes and chooses the first (<see cref="Start"/> starts it). An option given for the run wins
    /// over a setting: the language over the saved one, mute over music and sounds.
    /// </summary>
    public void Apply(GameRuntime runtime)
    {
        // The settings and the mute are the run's own state: set with the run current on this thread.
        runtime.MakeCurrent();
        runtime.Log.Verbose = Options.Verbose;
        AudioSettings.Muted = Options.Mute;
        // Every line of the run, developer lines included, for a parent's bug report or a test.
        if (logToFile)
        {
            runtime.Log.OpenFile(Path.Combine(runtime.PersistentDataPath, LogFileName));
            runtime.Log.MaxKeptLines = KeptLogLines;
        }
        foreach (var problem in Options.Problems) runtime.Log.Write(LogLevel.Warning, problem);
        var language = new RuntimeOptions { LanguageOverride = runtime.LanguageOverride };
        LanguageOption.Apply(Options.Language, language);
        runtime.LanguageOverride = language.LanguageOverride;
        var saved = settings ?? GameSettings.Read(runtime.PersistentDataPath);
        runtime.Log.Write(saved.Level, saved.Line);
        GameSettings.Begin(saved.Settings, languageFixed: language.LanguageOverride is not null);
        runtime.Fullscreen = StartsFullscreen(saved.Settings);
        // The run's texts are chosen now, once the language is known (and read here, off the window's thread).
        runtime.Log.Write(LogLevel.Debug, Lines.TextsLine.Format(LangImporter.DictionnaryBase.instance.language));
        // No default service: only an address the player's grown-up gave makes the game contact one.
        if (Options.PromoUrlGiven) runtime.PromotionServiceUrl = Options.PromoUrl;
        else
        {
            runtime.PromotionServiceUrl = PromotionService.Check(Environment.GetEnvironmentVariable(PromotionService.EnvironmentVariable), out var problem);
            if (problem is not null) runtime.Log.Write(LogLevel.Warning, problem);
        }
        RegisterScenes(runtime);
        firstScene = FirstScene(runtime);
    }

    /// <summary>
    /// Puts the game's scenes into the run's build list: the play scene opens the level of the options straight
    /// away when there is one, and otherwise loads behind its first screen, making the rest ahead once that shows.
    /// </summary>
    public void RegisterScenes(GameRuntime runtime) => SceneList.Register(runtime, Options.LevelName, onceShown: WarmUpOnceShown);

    /// <summary>The scene the options ask for, else the boot scene, which starts the game as on a device.</summary>
    private int FirstScene(GameRuntime runtime)
    {
        if (Options.SceneName is null) return SceneList.Boot;
        if (SceneList.IndexOf(Options.SceneName) is int index) return index;
        runtime.Log.Write(LogLevel.Warning, $"Unknown scene '{Options.SceneName}': starting the game");
        return SceneList.Boot;
    }

    // What is made ahead of need, and when. Each of these is made once per process and costs tens of
    // milliseconds of a frame when made where it is first needed; made on workers, nothing of it competes with
    // the way to the first frame, which is the first screen's.

    /// <summary>The XML reader of the profiles: the profile screen reads the profiles in its second frame.</summary>
    private static readonly Type[] ReadersBeforeFirstFrame = { typeof(Worlds.ProfileFiles) };

    /// <summary>The XML readers of the levels and of the sprite sheets: the first level reads them.</summary>
    private static readonly Type[] ReadersOnceShown = { typeof(Core.LevelData), typeof(Level.SpriteSheetDB) };

    /// <summary>
    /// Before the first frame, while the window opens: the first screen's pictures decode on workers, and
    /// nothing else of the scene's (the scene loader asks for the rest once the first screen shows). Opened
    /// straight into a level or another scene, the first frame is that scene's: what the rest needs is made now.
    /// </summary>
    public void WarmUpBeforeFirstFrame(GameRuntime runtime)
    {
        if (firstScene == SceneList.Boot && Options.LevelName is null) FirstScreenPictures.DecodeAhead(runtime);
        else WarmUpOnceShown();
        MakeAhead(ReadersBeforeFirstFrame);
    }

    /// <summary>
    /// Once the first screen shows: on a worker, one after another, the readers of the levels and sprite sheets
    /// and the pictures the stage and the transition draw by code. A region built before they are done waits.
    /// </summary>
    public static void WarmUpOnceShown() => _ = Task.Run(() =>
    {
        foreach (var type in ReadersOnceShown) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        StageDecor.PrepareArt();
        TransitionOverlay.PrepareArt();
    });

    private static void MakeAhead(Type[] readers) => _ = Task.Run(() =>
    {
        foreach (var type in readers) RuntimeHelpers.RunClassConstructor(type.TypeHandle);
    });
}
