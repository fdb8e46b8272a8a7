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
        public GameObject? BackGround;
        public GameObject? MargingLeft;
        public GameObject? MargingRight;
        public Sprite?[] ObjectInFloor = Array.Empty<Sprite?>();
        public Sprite?[] ObjectOnFloor = Array.Empty<Sprite?>();
        public Sprite? floor;
        public Color floorColor;
        public Color inventoryColor;
        public string spriteSheetName = "";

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
