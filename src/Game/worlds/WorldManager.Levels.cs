/*
 * Fills in the two partial hooks that tie worlds to level managers. CreateWorlds calls the first
 * for each world it builds, so the stage fields copied here must be set before then; DestroyWorlds
 * calls the second before it destroys the worlds.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Worlds;

public partial class WorldManager
{
    // Each world gets its own level manager, handed the stage's pieces and the world's art.
    partial void AddLevelManager(GameObject world, WorldInfos info, int index)
    {
        var manager = world.AddComponent<LevelManager>();
        // Kept in the world's record too, so it can be reached through worldInfos without a
        // component lookup.
        info.levelManager = manager;
        manager.idCurrentWorld = index;
        manager.tumko = tumko;
        manager.grid = grid;
        manager.map = map;
        manager.backGround = info.BackGround;
        manager.margingLeft = info.MargingLeft;
        manager.margingRigth = info.MargingRight;
        manager.ObjectInFloor = info.ObjectInFloor;
        manager.ObjectOnFloor = info.ObjectOnFloor;
        manager.OnFloorSprite = info.floor;
        manager.FloorColor = info.floorColor;
        manager.InventoryColor = info.inventoryColor;
        manager.spriteSheetName = info.spriteSheetName;
        manager.blocBase = blocRef;
        manager.floor = realFloor;
        manager.Inventory = inventory;
        manager.groundEdge = Blockwalk.Game.Scenes.WorldArt.GroundEdge;
    }

    partial void DestroyLevelOf(GameObject world) => world.GetComponent<LevelManager>()?.DestroyObjects();
}
