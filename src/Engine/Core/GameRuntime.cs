namespace Blockwalk.Engine;

/// <summary>
/// One run of the game: the clock, the scene, input, resources, log and platform services, and
/// the frame loop that every host (desktop window or headless test host) drives.
/// A runtime belongs to the thread that made or last stepped it: that thread's <see cref="Current"/>, which the static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Resources"/>, <see cref="Log"/>...) read. Another
/// thread sees no run until it makes one of its own, so a run on a worker (a solver's) and the window's never mix.
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic, RunFree("each thread's own current run; a thread sees only runs it made current")]
    private static GameRuntime? current;
    private readonly List<IEngineSystem> systems = new();

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = new EngineClock { FixedDeltaTime = options.FixedDeltaTime };
        DataPath = options.DataPath ?? AppContext.BaseDirectory;
        Resources = new ResourceStore(options.ResourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        PersistentDataPath = options.PersistentDataPath ?? RuntimeOptions.DefaultPersistentDataPath();
        Directory.CreateDirectory(PersistentDataPath);
        Platform = options.Platform ?? new RecordingPlatformServices();
        LanguageOverride = options.LanguageOverride;
        PromotionServiceUrl = options.PromotionServiceUrl;
        // A run given no seed is meant to differ from the last one: this is the one unseeded generator, and every
        // random draw of the game goes through it.
#pragma warning disable RS0030
        Random = options.Seed is int seed ? new Random(seed) : new Random();
#pragma warning restore RS0030
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Scene = new Scene(this);
        RenderingResources.Register(this);

        // The engine's systems, made here once per run. Their order is the order their hooks run in
        // every frame (see Frame): it never depends on which one a scene happened to touch first.
        Physics = new PhysicsWorld2D();
        Interface = new UIEventSystem(this);
        Audio = new AudioSystem(this);
        Animation = new AnimationSystem();
        Downloads = new Downloader();
        Cameras = new CameraRegistry();
        systems.AddRange(new IEngineSystem[] { Physics, Interface, Audio, Animation, Downloads, Cameras });

        current = this;
    }

    /// <summary>The runtime of this thread.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game is running on this thread");
    public static GameRuntime? CurrentOrNull => current;

    public EngineClock Clock { get; }
    public Scene Scene { get; }
    public InputState Input { get; } = new();
    public ResourceStore Resources { get; }
    public LogSink Log { get; } = new();
    public SceneCatalog Scenes { get; } = new();
    public IPlatformServices Platform { get; }
    public string? LanguageOverride { get; set; }
    public string? PromotionServiceUrl { get; set; }
    public string PersistentDataPath { get; }
    public string DataPath { get; }
    public Random Random { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public IFrameRenderer? Renderer { get; set; }
    public bool QuitRequested { get; set; }

    /// <summary>Whether the run wants its window fullscreen; a window host follows it from the next frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>What the program returns when the run ends (non-zero: it could not do what it was asked).</summary>
    public int ExitCode { get; set; }
    public IReadOnlyList<IEngineSystem> Systems => systems;

    public PhysicsWorld2D Physics { get; }
    public UIEventSystem Interface { get; }
    public AudioSystem Audio { get; }
    public AnimationSystem Animation { get; }
    public Downloader Downloads { get; }
    public CameraRegistry Cameras { get; }

    /// <summary>Makes this runtime the one the static facades read on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// The run's own <typeparamref name="T"/>, made at the first ask: where a game keeps the state that belongs to one
    /// run (its singletons, locks, counters and caches), so runs side by side (a solver's beside the window's, tests in
    /// parallel) never share it and a new run starts from nothing. It has no frame hooks.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        // One kind of state is asked for almost always, and many times a frame: it is looked at first.
        if (firstLocal is T first) return first;
        foreach (var local in locals)
            if (local is T t) return t;
        var made = new T();
        locals.Add(made);
        firstLocal ??= made;
        return made;
    }

    private readonly List<object> locals = new();
    private object? firstLocal;

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Builds scene <paramref name="index"/> now (the host's first scene).</summary>
    public void StartScene(int index)
    {
        MakeCurrent();
        Clock.MarkSceneLoad();
        Scenes.Build(index);
    }

    /// <summary>
    /// One frame: input, due physics steps, frame hooks, routines, late hooks, destruction,
    /// scene switch, drawing. Returns false when the frame switched scene and so drew nothing.
    /// </summary>
    public bool Frame(float realSeconds)
    {
        MakeCurrent();

        // Input
        int steps = Clock.BeginFrame(realSeconds);
        Input.BeginFrame();
        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();

        // Physics: each step runs the physics-step hooks, then the simulation and its contacts.
        for (int s = 0; s < steps; s++)
        {
            Clock.InPhysicsStep = true;
            Scene.RunStarts();
            Scene.RunFixedUpdate();
            for (int i = 0; i < systems.Count; i++) systems[i].PhysicsStep(Clock.FixedDeltaTime);
            Clock.CountPhysicsStep();
            Clock.InPhysicsStep = false;
            Scene.Routines.RunAfterPhysicsStep();
        }

        // Update
        Scene.RunStarts();
        Scene.RunUpdate();
        for (int i = 0; i < systems.Count; i++) systems[i].Update(Clock.DeltaTime);

        // Routines
        Scene.Routines.RunFrame();

        // Late update
        Scene.RunLateUpdate();

        // Destroy, then switch scene if one was asked for
        Scene.ProcessDestroyQueue();
        bool built = false;
        if (Scenes.TakePending(out int next))
        {
            Scene.Clear();
            for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloaded();
            Clock.MarkSceneLoad();
            Scenes.Build(next);
            built = true;
        }
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();

        // Draw; a scene built just now is drawn from its first frame on, once its components have started and
        // updated: drawn as built, it showed every default its starts and updates were about to change.
        if (built) return false;
        Renderer?.Render(this);
        return true;
    }

    /// <summary>Destroys everything (the run ends).</summary>
    public void Shutdown()
    {
        // Another run that was current on this thread stays current once this one has ended.
        var previous = current;
        MakeCurrent();
        Scene.Clear();
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloaded();
        current = ReferenceEquals(previous, this) ? null : previous;
    }
}
