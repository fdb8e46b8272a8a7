using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Where a level is played: the play area (grid, floor, strip, inventory, character, refusal sound) on
/// the play scene's core and camera. It stays switched off until a level is launched.
/// </summary>
public sealed class LevelStageHandle
{
    public required GameObject Root { get; init; }
    public required PlayArea Area { get; init; }

    /// <summary>The button that leaves the level for the world menu (the little house in the top-left corner).</summary>
    public required UIButton Leave { get; init; }
}

public static class LevelStageRegion
{
    public static LevelStageHandle Build(MainScene scene)
    {
        var root = new GameObject("LevelStage");
        // Off before anything is added: its objects wake only when a level is shown.
        root.SetActive(false);
        var area = PlayArea.Build(scene.Core, scene.Camera, root.Transform);
        return new LevelStageHandle { Root = root, Area = area, Leave = LeaveButton(root, area) };
    }

    // A child leaves a level by touching the house, the same size and corner as the world menu's back
    // button; the character refuses while a walk ends or the victory holds. The level manager hides it
    // while a level is being built and shows it once the level is ready.
    private static UIButton LeaveButton(GameObject root, PlayArea area)
    {
        var screen = new GameObject("LevelScreen", root.Transform);
        var canvas = screen.AddComponent<UICanvas>();
        canvas.ReferenceResolution = ProfileScreen.CanvasSize;
        canvas.SortingOrder = 1;
        screen.AddComponent<UIRect>().Stretch();
        var leave = WorldMenu.Round(screen.Transform, "LeaveLevel", "UI/Button_LeaveLevel", new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(56, -56), 80);
        if (area.Character.GetComponent<Level.TumkoEnter>() is { } walker)
        {
            leave.OnClick.AddListener(walker.GoBackToMenu);
            walker.goBackButton = leave.GameObject;
        }
        // The light bulb beside the strip, in the bottom corner (the top one holds the world's sun): the hint at
        // once; it shows from a level's first failed walk on.
        var bulb = WorldMenu.Round(screen.Transform, "Hint", "UI/Button_Hint", new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-56, 56), 80);
        if (area.Grid.GetComponent<Level.HintCoach>() is { } coach)
        {
            bulb.OnClick.AddListener(coach.ShowHintNow);
            coach.bulb = bulb.GameObject;
        }
        bulb.GameObject.SetActive(false);
        var announcer = screen.AddComponent<ButtonAnnouncer>();
        announcer.Screen = ScreenNames.LevelScreen;
        announcer.Buttons.Add(("leave", leave));
        announcer.Buttons.Add(("hint", bulb));
        return leave;
    }
}
