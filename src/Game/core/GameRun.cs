using Blockwalk.Engine;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Settings;
using Blockwalk.Game.Worlds;
using LangImporter;

namespace Blockwalk.Game.Core;

/// <summary>
/// What one run of the game holds beside its scene: the singletons, locks and counters that the game's types
/// show as statics. Each run has its own (the window's, a solver's on a worker, each test's), so two runs never
/// see each other's map or game mode and a new run starts from nothing without a reset list to keep up.
/// </summary>
/// <remarks>
/// The caching rule of the game: what is read from a run's resources (a picture, a rig, a tile sheet) is cached in
/// the run (<see cref="Cached{T}"/>), since another run may read other resources and a run's sprites go with its
/// scene; a picture the code draws alike for every run is made once per process behind a <see cref="Lazy{T}"/>, which
/// any thread may ask first (the program makes them on a worker while the first screen shows).
/// </remarks>
public sealed class GameRun
{
    /// <summary>The state of the run current on this thread.</summary>
    public static GameRun Current => GameRuntime.Current.Local<GameRun>();

    internal GameMode? Mode;
    internal LevelMap? Map;
    internal TouchEventManager? Dispatcher;
    internal NopNop? Bear;
    internal AudioSourceManager? Sounds;
    internal DictionnaryBase? Texts;
    internal Action? TextsReloaded;
    internal int CurrentWorld;
    internal ProfileData ProfileInfos = new();
    internal GameSettings Settings = new();
    internal bool LanguageFixed;

    // The drag's locks and the tap's pick.
    internal bool LockTouch;
    internal bool LockGarbage;
    internal readonly HashSet<PuzzlePieceDrag> Flying = new();
    internal PuzzlePieceDrag? Picked;

    // The gravity check's counts and the pieces it judged to hold.
    internal int NbPieces;
    internal int NbActivations;
    internal int NbInstances;
    internal long CountedChange = -1;
    internal readonly List<ManageKinematic> Held = new();

    // The pieces' pictures, by what they show.
    internal readonly Dictionary<string, Sprite> PieceSprites = new(StringComparer.Ordinal);

    // Tile pictures of the sprite sheet database, by file name.
    internal Dictionary<string, Sprite> TileSprites = new(StringComparer.Ordinal);

    // What the profiles are written through (tests put a recorder in its place).
    internal DurableFiles ProfileDisk = DurableFiles.Disk;

    private readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);

    /// <summary>The run's <paramref name="key"/>, made by <paramref name="make"/> at the first ask (null is kept too).</summary>
    internal T Cached<T>(string key, Func<T> make)
    {
        if (cache.TryGetValue(key, out var kept)) return (T)kept!;
        var made = make();
        cache[key] = made;
        return made;
    }

    /// <summary>Forgets <paramref name="key"/>, so the next ask makes it again.</summary>
    internal void Forget(string key) => cache.Remove(key);
}
