using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The pictures the profile screen shows (its main menu, its editor and its quit panel), decoded on worker
/// threads from the program's start: they are ready, or nearly, by the time the window stands and the first
/// frame builds the screen, instead of being decoded one after the other inside that frame.
/// </summary>
public static class FirstScreenPictures
{
    public static readonly IReadOnlyList<string> Paths = new[]
    {
        // The largest first: they take the longest.
        "Worlds/Meadow/Background", "UI/Title", "UI/Card", "UI/ProfileButton",
        "UI/Marker_Easy", "UI/Marker_Hard", "UI/Button_Next", "UI/Button_Edit", "UI/Button_Add", "UI/Button_Play",
        "UI/Button_Colour", "UI/Button_Easy", "UI/Button_Hard", "UI/Button_Delete", "UI/Button_Yes", "UI/Button_Back",
        "UI/Button_No", "UI/Button_Settings", "UI/GatePanel", "UI/GateAnswer", "UI/Pill", "UI/Button_Language", "UI/Button_Music",
        "UI/Button_Sounds", "UI/Button_Fullscreen", "UI/Button_Reset",
    };

    public static void DecodeAhead(GameRuntime runtime) => RenderingResources.DecodeAhead(runtime.Resources, Paths);
}
