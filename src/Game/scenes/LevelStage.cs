using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The one wiring of a world's level manager: the stage's character, map, grid, block template, floor and
/// strip, and the world's art. The world menu wires each world's manager through it, and a level opened on its
/// own (the playground, --level, the level tool, the tests) through the same list, so that such a level is
/// built exactly as if its button had been pressed.
/// </summary>
public static class LevelStage
{
    /// <summary>
    /// The camera's orthographic size in the menus. A level is played ten times larger: the level manager
    /// zooms the camera to 42, which shows the grid, the strip and a margin (see <see cref="PlayArea"/>).
    /// </summary>
    public const float MenuCameraSize = WorldMenu.CameraSize;

    /// <summary>The objects of the level stage every world's level manager is handed.</summary>
    public readonly record struct Parts(TumkoEnter? Character, LevelMap? Map, GridManager? Grid, GameObject? BlockTemplate, FloorCreator? Floor, GameObject? Inventory)
    {
        public static Parts Of(PlayArea area) =>
            new(area.Character.GetComponent<TumkoEnter>(), area.Map, area.Grid, area.Decor.BlockTemplate, area.Decor.Floor, area.Inventory);
    }

    /// <summary>
    /// Adds a level manager for world <paramref name="worldId"/> to <paramref name="worldObject"/> and wires it
    /// with the stage's objects and the world's art (a world without art keeps the manager's defaults for it).
    /// </summary>
    public static LevelManager AddManager(GameObject worldObject, Parts stage, WorldArt? art, int worldId)
    {
        var lm = worldObject.AddComponent<LevelManager>();
        lm.idCurrentWorld = worldId;
        lm.tumko = stage.Character;
        lm.map = stage.Map;
        lm.grid = stage.Grid;
        lm.blocBase = stage.BlockTemplate;
        lm.floor = stage.Floor;
        lm.Inventory = stage.Inventory;
        lm.groundEdge = WorldArt.GroundEdge;
        if (art is null) return lm;
        lm.backGround = art.BackGround;
        lm.margingLeft = art.MargingLeft;
        lm.margingRigth = art.MargingRight;
        // As the world lists them: a missing picture keeps its place (the floor leaves that spot of its row empty).
        lm.ObjectInFloor = art.ObjectInFloor;
        lm.ObjectOnFloor = art.ObjectOnFloor;
        lm.OnFloorSprite = art.Floor;
        lm.FloorColor = art.FloorColor;
        lm.InventoryColor = art.InventoryColor;
        lm.spriteSheetName = art.SpriteSheetName;
        return lm;
    }

    /// <summary>
    /// A level manager on the stage for the level <paramref name="levelName"/>, in the art of the world that lists
    /// it (the first world's for a level no world lists), pointed at the level as its button would: what a level
    /// opened on its own is played with. Null when there is no world, or, with <paramref name="fileNeeded"/>,
    /// when no world lists the level and it has no file either.
    /// </summary>
    public static LevelManager? ForLevel(PlayArea area, string levelName, bool fileNeeded = false)
    {
        var manifest = WorldsManifest.Load();
        var found = manifest.FindLevel(levelName);
        var world = found?.World ?? (manifest.Worlds.Count > 0 ? manifest.Worlds[0] : null);
        if (world is null || (fileNeeded && found is null && LevelData.Load(levelName + ".xml") is null)) return null;
        int worldId = manifest.Worlds.ToList().IndexOf(world);
        var manager = AddManager(new GameObject(world.Name), Parts.Of(area), WorldArt.Build(world, manifest.CellPixels), worldId);
        var goal = found is { } f ? f.World.Levels[f.Index].Goal : world.Levels.Count > 0 ? world.Levels[0].Goal : null;
        PointAt(manager, levelName, found?.Index ?? 0, goal);
        return manager;
    }

    /// <summary>Points a level manager at a level, as a level button does.</summary>
    public static void PointAt(LevelManager lm, string levelName, int levelIndex, string? goalPicture)
    {
        lm.levelPath = "Resources/Levels/" + levelName + ".xml";
        lm.idCurrentLvl = levelIndex;
        lm.ObjectToReachSprite = string.IsNullOrEmpty(goalPicture) ? null : WorldArt.Goal(goalPicture);
    }
}
