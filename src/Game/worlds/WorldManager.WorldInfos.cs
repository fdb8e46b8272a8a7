using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

public partial class WorldManager
{
    /// <summary>One world of the menu, as the scene gives it (its level manager is set when the menu is built).</summary>
    [Serializable]
    public class WorldInfos
    {
        public string worldName = "";
        public GameObject? story;
        public Sprite? imageBase;
        public Level.LevelManager? levelManager;
        public LevelsInfos[] levelsInfos = Array.Empty<LevelsInfos>();
        public Sprite? iconEndOn;
        public Sprite? iconEndOff;

        /// <summary>
        /// The world's level art, which its level manager is handed. The world's own fields below read it: they
        /// are the art's, not copies of it.
        /// </summary>
        public Scenes.WorldArt? art;
        public GameObject? BackGround => art?.BackGround;
        public GameObject? MargingLeft => art?.MargingLeft;
        public GameObject? MargingRight => art?.MargingRight;
        public Sprite?[] ObjectInFloor => art?.ObjectInFloor ?? Array.Empty<Sprite?>();
        public Sprite?[] ObjectOnFloor => art?.ObjectOnFloor ?? Array.Empty<Sprite?>();
        public Sprite? floor => art?.Floor;
        public Color floorColor => art?.FloorColor ?? default;
        public Color inventoryColor => art?.InventoryColor ?? default;
        public string spriteSheetName => art?.SpriteSheetName ?? "";

        /// <summary>The picture behind the world in the menu.</summary>
        public Sprite? menuBackdrop;
    }

    /// <summary>One level of a world, as the scene gives it.</summary>
    [Serializable]
    public class LevelsInfos
    {
        public string levelName = "";
        public Sprite? iconOn;
        public Sprite? iconOff;
        public bool defaultLocked;
        public Sprite? objectToReach;
        public bool multiDifficulty;
    }
}
