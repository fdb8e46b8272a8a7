using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Gives a world its level manager on the level stage, wired as the world manager wires one (the stage's
/// character, map, grid, block template, floor and inventory, and the world's art), and points it at a level.
/// </summary>
public static class LevelStage
{
    /// <summary>
    /// The camera's orthographic size in the menus. A level is played ten times larger: the level manager
    /// zooms the camera to 42, which shows the grid, the strip and a margin (see <see cref="PlayArea"/>).
    /// </summary>
    public const float MenuCameraSize = WorldMenu.CameraSize;

    /// <summary>Adds a level manager for world <paramref name="worldId"/> to <paramref name="worldObject"/> and wires it.</summary>
    public static LevelManager AddManager(GameObject worldObject, PlayArea area, WorldArt art, int worldId)
    {
        var lm = worldObject.AddComponent<LevelManager>();
        lm.idCurrentWorld = worldId;
        Wire(lm, area);
        art.WireInto(lm);
        return lm;
    }

    /// <summary>The stage's part of a level manager's wiring.</summary>
    public static void Wire(LevelManager lm, PlayArea area)
    {
        lm.tumko = area.Character.GetComponent<TumkoEnter>();
        lm.map = area.Map;
        lm.grid = area.Grid;
        lm.blocBase = area.Decor.BlockTemplate;
        lm.floor = area.Decor.Floor;
        lm.Inventory = area.Inventory;
    }

    /// <summary>Points a level manager at a level, as a level button does.</summary>
    public static void PointAt(LevelManager lm, string levelName, int levelIndex, string? goalPicture)
    {
        lm.levelPath = "Resources/Levels/" + levelName + ".xml";
        lm.idCurrentLvl = levelIndex;
        lm.ObjectToReachSprite = string.IsNullOrEmpty(goalPicture) ? null : WorldArt.Goal(goalPicture);
    }
}
