using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// Owns the worlds and their levels: builds the world menu from the world list and the current profile,
/// gives each world its own level manager, marks a won level done and unlocks the next one, and writes the
/// progress back into the profile's file. It sits as the first child of the world container; the world
/// objects it builds are its siblings.
/// </summary>
public partial class WorldManager : Component
{
    public const string WorldTag = "World";
    public const string LevelsTag = "Levels";
    public const string StoryTag = "Story";
    public const float WorldSpacing = 1.8f;
    public const float WorldDepth = 90f;

    public WorldInfos[] worldInfos = Array.Empty<WorldInfos>();
    public GameObject? worldPrefab;
    public GameObject? levelPrefab;
    public GameObject? listLevels;
    public GameObject? swipe;
    public GameObject? Button;
    public ProfileData? profileInfos;
    public GameObject? ButtonsMenu;
    public GameObject? ButtonBack;
    public GameObject? ButtonsStory;
    public List<GameObject> instantiateWorld = new();
    public TumkoEnter? tumko;
    public LevelMap? map;
    public GameObject? cadreHistoire;
    public GameObject? transitionSwipe;
    public GridManager? grid;
    public GameObject? blocRef;
    public FloorCreator? realFloor;
    public GameObject? inventory;

    /// <summary>How far apart the worlds stand, in the container's units (a scene value: one view apart).</summary>
    public float worldSpacing = WorldSpacing;

    /// <summary>The same in the world's units: how far the camera moves from one world's story to the next.</summary>
    public float storyCameraSpacing = StoryCameraSpacing;
    public bool playStory;
    public int indexStory;
    public int difficulty;

    /// <summary>The file of the profile the profile button shows.</summary>
    public string CurrentProfilePath => ProfileFiles.PathOf(ProfileSlider.ShownName(Button));

    /// <summary>The x of the level button <paramref name="j"/> of <paramref name="n"/>, in its container.</summary>
    public static float LevelButtonX(int j, int n) => 8f / n * j + -4.1f;

    public void CreateWorlds()
    {
        var swipeComponent = swipe?.GetComponent<Swipe>();
        if (swipeComponent is not null) swipeComponent.nbWorld = worldInfos.Length;
        ButtonsStory?.SetActive(false);

        profileInfos = ProfileData.Load(CurrentProfilePath);
        if (profileInfos is null)
        {
            Log.Error("The world menu cannot be built: the profile '" + ProfileSlider.ShownName(Button) + "' cannot be read");
            return;
        }
        difficulty = profileInfos.isEasy ? 0 : 1;
        var progress = profileInfos.ReadDifficulty();

        instantiateWorld = new List<GameObject>();
        if (worldPrefab is null || levelPrefab is null)
        {
            Log.Error("The world menu cannot be built: its templates are missing");
            return;
        }
        for (int i = 0; i < worldInfos.Length; i++)
        {
            var info = worldInfos[i];
            var world = Instantiate(worldPrefab);
            world.Name = info.worldName;
            world.Tag = WorldTag;
            world.Transform.SetParent(Transform.Parent, worldPositionStays: false);
            world.Transform.LocalPosition = new Vector3(worldSpacing * i, 0, WorldDepth);
            world.Transform.LocalScale = Vector3.One;

            var picture = world.Transform.GetChild(0).GameObject;
            picture.Name = "BD " + info.worldName;
            if (picture.GetComponent<UIImage>() is { } pictureImage) pictureImage.Sprite = info.imageBase;
            picture.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
            picture.GetComponent<UIButton>()?.OnClick.AddListener(HideMenuButtons);
            if (world.GetComponent<UIImage>() is { } backdrop) backdrop.Sprite = info.menuBackdrop;

            AddLevelManager(world, info, i);
            instantiateWorld.Add(world);

            var levels = world.Transform.GetChild(1).GameObject;
            listLevels = levels;
            levels.Name = "Levels" + info.worldName;
            levels.Tag = LevelsTag;

            if (info.story is not null)
            {
                var story = Instantiate(info.story);
                story.Tag = StoryTag;
                story.Transform.SetParent(world.Transform, worldPositionStays: false);
                story.Transform.LocalPosition = new Vector3(0, 0, WorldDepth);
                story.Transform.LocalScale = new Vector3(0.14f, 0.14f, 1);
                story.SetActive(false);
            }

            var end = world.Transform.GetChild(2).GameObject;
            end.Transform.LocalScale = new Vector3(0.007f, 0.007f, WorldDepth);
            if (end.Transform.ChildCount > 0) end.Transform.GetChild(0).LocalScale = new Vector3(0.35f, 0.35f, WorldDepth);
            if (end.GetComponent<UIButton>() is { } endButton)
            {
                endButton.HighlightedSprite = info.iconEndOn;
                endButton.PressedSprite = info.iconEndOn;
                endButton.DisabledSprite = info.iconEndOff;
            }
            if (end.GetComponent<UIImage>() is { } endImage) endImage.Sprite = info.iconEndOn;

            int n = info.levelsInfos.Length;
            for (int j = 0; j < n; j++)
            {
                var level = info.levelsInfos[j];
                var button = Instantiate(levelPrefab);
                button.Transform.SetParent(levels.Transform, worldPositionStays: false);
                button.Transform.LocalPosition = new Vector3(LevelButtonX(j, n), 1.2f, 0);
                button.Transform.LocalScale = new Vector3(0.018f, 0.018f, 0);
                button.Name = level.levelName + (level.multiDifficulty ? (profileInfos.isEasy ? "_Easy" : "_Hard") : "");
                button.GetComponent<UIButton>()?.OnClick.AddListener(HideMenuButtons);

                if (button.GetComponent<LevelInfo>() is { } levelInfo)
                {
                    levelInfo.iconOff = level.iconOff;
                    levelInfo.iconOn = level.iconOn;
                    levelInfo.objectToReach = level.objectToReach;
                    levelInfo.idCurrentLvl = j;
                    levelInfo.idCurrentWorld = i;
                    // Only ever set, never cleared: a button starts unlocked and not done.
                    foreach (var stored in progress.WorldsNamed(info.worldName))
                    {
                        var entry = stored.ReadLevel(j);
                        if (entry.isLocked) levelInfo.isLocked = true;
                        if (entry.isDone) levelInfo.isDone = true;
                    }
                }
            }
        }

        swipeComponent?.Init();
    }

    /// <summary>The button of level <paramref name="levelID"/> of world <paramref name="worldID"/>.</summary>
    public LevelInfo? GetLevelInfo(int worldID, int levelID)
    {
        if (worldID < 0 || worldID >= instantiateWorld.Count) return null;
        var levels = instantiateWorld[worldID].Transform.GetChild(1);
        // The level id is used as a child position, so the container must hold the buttons alone
        // and in levelsInfos order.
        return levelID >= 0 && levelID < levels.ChildCount ? levels.GetChild(levelID).GameObject.GetComponent<LevelInfo>() : null;
    }

    /// <summary>
    /// Counts from the scene's list, so it answers before the menu is built; 0 for an unknown
    /// world.
    /// </summary>
    public int GetNbOfLevelPerWorld(int worldID) =>
        worldID >= 0 && worldID < worldInfos.Length ? worldInfos[worldID].levelsInfos.Length : 0;

    /// <summary>
    /// Marks level <paramref name="idLevel"/> done and unlocks the next level of the same world, then saves.
    /// True when every level of the world is done.
    /// </summary>
    public bool UnlockLevel(int idWorld, int idLevel)
    {
        bool allDone = true;
        if (idWorld >= 0 && idWorld < instantiateWorld.Count)
        {
            foreach (var child in instantiateWorld[idWorld].Transform.Children)
            {
                if (child.GameObject.Tag != LevelsTag) continue;
                for (int p = 0; p < child.ChildCount; p++)
                {
                    if (child.GetChild(p).GameObject.GetComponent<LevelInfo>() is not { } button) continue;
                    // Marked before allDone is worked out, so the level just won counts. In a
                    // world of four, winning id 3 unlocks nothing, as no child 4 exists.
                    if (p == idLevel) button.isDone = true;
                    if (p == idLevel + 1) button.isLocked = false;
                    allDone = allDone && button.isDone;
                }
            }
        }
        Save();
        return allDone;
    }

    /// <summary>Rewrites the current difficulty's progress of every built world from its buttons.</summary>
    public void Save()
    {
        // A level opened on its own (the --level option) was chosen by no profile: there is nothing to write to.
        if (ProfileSlider.ShownName(Button).Length == 0)
        {
            Log.Info("Progress not saved: no profile chose this level");
            return;
        }
        var path = CurrentProfilePath;
        // Read again from the file, so the save starts from what is stored now and only replaces
        // level states.
        profileInfos = ProfileData.Load(path);
        if (profileInfos is null)
        {
            Log.Error("Progress not saved: the profile '" + ProfileSlider.ShownName(Button) + "' cannot be read");
            return;
        }
        difficulty = profileInfos.isEasy ? 0 : 1;
        var progress = profileInfos.DifficultyForWrite();
        foreach (var world in instantiateWorld)
        {
            if (world.IsDestroyed) continue;
            foreach (var container in world.Transform.Children)
            {
                if (container.GameObject.Tag != LevelsTag) continue;
                // More than one record may bear the world's name, and all of them are written; a
                // world with no record is skipped, not added.
                var entries = progress.worldData?.Where(w => w is not null && LevelsTag + w.worldName == container.GameObject.Name).ToList();
                if (entries is null || entries.Count == 0) continue;
                for (int p = 0; p < container.ChildCount; p++)
                {
                    if (container.GetChild(p).GameObject.GetComponent<LevelInfo>() is not { } button) continue;
                    foreach (var w in entries)
                    {
                        // Extends a record that is too short, so a level the stored list does not
                        // reach gains its entry here.
                        var entry = w.LevelForWrite(p);
                        // The lock follows the button both ways, while done is only ever set: a
                        // stored win survives a button that does not show it.
                        entry.isLocked = button.locked;
                        if (button.done) entry.isDone = true;
                    }
                }
            }
        }
        profileInfos.Save(path);
    }

    public void DestroyWorlds()
    {
        // Level objects go first, while the worlds still carry their level managers. Worlds are
        // found by tag here and through the list below.
        if (Transform.Parent is { } container)
            foreach (var child in container.Children)
                if (child.GameObject.Tag == WorldTag) DestroyLevelOf(child.GameObject);
        foreach (var world in instantiateWorld) Destroy(world);
    }

    // The level side of a world (its level manager) is wired here by the level stage.
    partial void AddLevelManager(GameObject world, WorldInfos info, int index);

    partial void DestroyLevelOf(GameObject world);

    /// <summary>
    /// Runs on a click on a world's picture or a level button; ExitStory shows both objects again.
    /// </summary>
    private void HideMenuButtons()
    {
        ButtonsMenu?.SetActive(false);
        ButtonBack?.SetActive(false);
    }
}
