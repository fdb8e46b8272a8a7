using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Worlds;

public partial class WorldManager
{
    /// <summary>Gives a world of the menu its level manager, with the stage's objects and the world's art.</summary>
    partial void AddLevelManager(GameObject world, WorldInfos info, int index)
    {
        var lm = world.AddComponent<LevelManager>();
        lm.idCurrentWorld = index;
        lm.tumko = tumko?.GetComponent<TumkoEnter>();
        lm.grid = grid;
        lm.map = map;
        lm.backGround = info.BackGround;
        lm.margingLeft = info.MargingLeft;
        lm.margingRigth = info.MargingRight;
        lm.ObjectInFloor = info.ObjectInFloor;
        lm.ObjectOnFloor = info.ObjectOnFloor;
        lm.OnFloorSprite = info.floor;
        lm.FloorColor = info.floorColor;
        lm.InventoryColor = info.inventoryColor;
        lm.spriteSheetName = info.spriteSheetName;
        lm.blocBase = blocRef;
        lm.floor = realFloor?.GetComponent<FloorCreator>();
        lm.Inventory = inventory;
        lm.groundEdge = Blockwalk.Game.Scenes.WorldArt.GroundEdge;
    }

    /// <summary>Destroys what a world's level manager made for its last level.</summary>
    partial void DestroyLevelOf(GameObject world) => world.GetComponent<LevelManager>()?.DestroyObjects();
}
