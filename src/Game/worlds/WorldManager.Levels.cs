using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Worlds;

public partial class WorldManager
{
    // Each world gets its own level manager, handed the stage's pieces and the world's art, through the one
    // wiring a level opened on its own gets too.
    partial void AddLevelManager(GameObject world, WorldInfos info, int index) =>
        info.levelManager = LevelStage.AddManager(world, new LevelStage.Parts(tumko, map, grid, blocRef, realFloor, inventory), info.art, index);

    partial void DestroyLevelOf(GameObject world) => world.GetComponent<LevelManager>()?.DestroyObjects();
}
