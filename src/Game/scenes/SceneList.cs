using Blockwalk.Engine;
using Blockwalk.Game.Presentation;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The game's scenes by build index and name: the boot scene, which only starts the play scene, the
/// play scene itself, the playground for trying pieces by hand, and the developers' pop-up list. The program asks for a scene by
/// name; this list is the only place the names are written.
/// </summary>
public static class SceneList
{
    public const int Boot = 0;
    public const int Main = 1;
    public const int Playground = 2;
    public const int Popup = 3;

    // The play scene's build depends on how the run starts: see Register.
    private static readonly (int Index, string Name, Action? Build)[] All =
    {
        (Boot, "boot", BuildBoot),
        (Main, "main", null),
        (Playground, "playground", Scenes.Playground.Build),
        (Popup, "popup", BuildPopup),
    };

    public static IEnumerable<(int Index, string Name)> Entries => All.Select(s => (s.Index, s.Name));

    /// <summary>
    /// Puts every scene into the run's build list; with <paramref name="openLevel"/> the play scene opens that
    /// level straight away (the program's --level option) and the run ends with code 1 if it cannot. Otherwise
    /// the play scene loads behind its first screen and runs <paramref name="onceShown"/> once that shows.
    /// </summary>
    public static void Register(GameRuntime runtime, string? openLevel, Action? onceShown)
    {
        foreach (var (index, name, build) in All)
            runtime.Scenes.Register(index, name, build
                ?? (openLevel is not null ? () => MainScene.Build().OpenLevel(openLevel) : () => MainScene.BuildInStages(onceShown)));
    }

    /// <summary>The build index of the scene called <paramref name="name"/> (any case), or null.</summary>
    public static int? IndexOf(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s.Index;
        return null;
    }

    /// <summary>Build index 0: one object whose component starts the play scene, as the game starts on a device.</summary>
    private static void BuildBoot() => new GameObject("LoadScene").AddComponent<LoadScene>();

    /// <summary>The pop-up list try-out in the top-left corner of an otherwise empty screen.</summary>
    private static void BuildPopup()
    {
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var popup = new GameObject("PopUp", canvas.Transform);
        // Room for the button, its open list and the answer above it.
        popup.AddComponent<UIRect>().Place(new System.Numerics.Vector2(0, 1), System.Numerics.Vector2.Zero,
                                           new System.Numerics.Vector2(460, 240), new System.Numerics.Vector2(0, 1));
        popup.AddComponent<ImmediateGui>();
        popup.AddComponent<GeneratePopUp>();
    }
}
