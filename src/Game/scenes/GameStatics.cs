using System.Runtime.CompilerServices;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Worlds;
using LangImporter;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Every static singleton, lock and counter of the game, put back to its start in one place. The
/// engine runs <see cref="Reset"/> when a run starts and when it ends (see <see cref="RunWideState"/>),
/// so a second window or test host never meets the first one's state machine, map or held piece.
/// A new static that lives for a run gets its line here.
/// </summary>
public static class GameStatics
{
    // Registered as soon as the game's code is loaded, before any of its types can hold state, so no
    // host, tool or test has to remember to do it.
#pragma warning disable CA2255 // the game library is the one place that knows its statics; it registers itself on load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterWithEngine() => RunWideState.Register(Reset);

    public static void Reset()
    {
        GameMode.instance = null;
        LevelMap.instance = null;
        TouchEventManager.ResetInstance();
        NopNop.instance = null;
        PuzzlePieceDrag.ResetLocks();
        DictionnaryBase.ResetInstance();
        AudioSourceManager.Instance = null;
        Swipe.ResetStatics();
        NewEditProfile.profileInfos = new ProfileData();
        Settings.GameSettings.ResetRun();
    }
}
