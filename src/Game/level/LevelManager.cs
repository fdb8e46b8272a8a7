using System.Globalization;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Level;

/// <summary>
/// Turns a level file into a playable level in its world's art, and takes the player into and out of
/// it behind the screen transition, zooming the camera on the way. One per world; the world manager
/// wires its references and art, a level button sets the level and launches it.
/// </summary>
public class LevelManager : Component
{
    public string levelPath = "Resources/Levels/test.xml";

    /// <summary>
    /// A level handed over whole rather than read from <see cref="levelPath"/> (a level of the workshop, whose
    /// file lives in the data folder): built instead of the file, and kept until the menu is given back. A win
    /// of it records no world's progress.
    /// </summary>
    public LevelData? level;
    public Sprite? ObjectToReachSprite;
    public TumkoEnter? tumko;
    public LevelMap? map;
    public GridManager? grid;
    public GameObject? blocksMenu;
    public GameObject? blocBase;
    public GameObject? backGround;
    public GameObject? margingLeft;
    public GameObject? margingRigth;
    public GameObject? Inventory;
    public FloorCreator? floor;
    public Sprite?[] ObjectOnFloor = Array.Empty<Sprite?>();
    public Sprite?[] ObjectInFloor = Array.Empty<Sprite?>();
    public Sprite? OnFloorSprite;
    public Color FloorColor;
    public Color InventoryColor;
    public string? spriteSheetName;
    public int idCurrentWorld;
    public int idCurrentLvl;
    public float scaleRatio = 10f;
    public GameObject? ObjectToReach;
    public bool playStory;
    public List<GameObject>? blocks;
    public List<GameObject>? inventory;

    /// <summary>The inventory entry of the file each piece of <see cref="inventory"/> was made from.</summary>
    public List<int>? inventoryEntries;
    public int currentBlocPool;
    public SpriteSheetDB? spriteDB;
    public string toEraze = ".prefab";
    public CameraFade? cam;
    public Vector3 orginalPosition;
    public GameObject? mr;
    public GameObject? ml;
    public GameObject? bg;
    public float initialCamSize;
    public bool isFollowing;
    public bool tmpReposition;

    /// <summary>
    /// How far, in level units, the ground pieces' pictures draw their cliff edge inside their border. Where
    /// blocks stand against a ground piece, the piece moves this far under them so that ground and blocks
    /// read as one mass, with no edge between them. A scene value of the world's art.
    /// </summary>
    public float groundEdge;

    /// <summary>Where the inventory piece templates are registered.</summary>
    public const string PieceFolder = "Prefab/Blocks/";

    /// <summary>
    /// Runs when a launched level cannot be built because its file is missing or unreadable; the screen
    /// then uncovers on the menu. The program's --level option quits on it.
    /// </summary>
    public event Action<string>? LevelFailed;

    /// <summary>Runs once a launched level is built and uncovered.</summary>
    public event Action? LevelShown;

    /// <summary>Runs when a level has been left and the menu is given back (the screen still covered).</summary>
    public event Action? MenuGivenBack;

    protected override void Start()
    {
        var main = Camera.Main;
        cam = main?.GetComponent<CameraFade>();
        initialCamSize = main?.OrthographicSize ?? 0f;
    }

    /// <summary>Covers the screen and builds the level at <see cref="levelPath"/>; <paramref name="myAction"/> is true coming from the menu.</summary>
    public void LaunchNewLevel(bool myAction)
    {
        tmpReposition = myAction;
        if (grid is not null) grid.nbPiecesInventory = -1;
        if (cam is null)
        {
            Log.Error("No screen transition on the main camera: the level is built without one");
            LaunchNewLevelPreparation();
            return;
        }
        cam.Intro(LaunchNewLevelPreparation, idCurrentLvl);
    }

    /// <summary>The screen is covered: zoom onto the level when coming from the menu, switch to the level's objects and build it.</summary>
    public void LaunchNewLevelPreparation()
    {
        // A level that cannot be read is not half built: the screen uncovers on the menu it came from.
        var lvl = level ?? LevelData.Load(levelPath);
        if (lvl is null)
        {
            cam?.Outro(() => LevelFailed?.Invoke(levelPath));
            return;
        }
        var main = Camera.Main;
        if (tmpReposition && main is not null)
        {
            if (main.OrthographicSize != initialCamSize * 10f) main.OrthographicSize = initialCamSize * 10f;
            if (main.Transform.ChildCount > 0)
            {
                var child = main.Transform.GetChild(0);
                child.LocalScale *= 10f;
            }
        }
        cam?.ObjDectivation(0);
        cam?.ObjActivation(1);
        PrepareLevel(lvl, levelPath, LevelIsReadyFadeOut);
    }

    /// <summary>Builds the whole level of the file at <paramref name="lvlPath"/>, then calls <paramref name="callBack"/>.</summary>
    public void PrepareLevel(string lvlPath, Action? callBack)
    {
        var lvl = LevelData.Load(lvlPath);
        if (lvl is null)
        {
            LevelFailed?.Invoke(lvlPath);
            return;
        }
        PrepareLevel(lvl, lvlPath, callBack);
    }

    /// <summary>Builds the whole level <paramref name="lvl"/> (read from <paramref name="lvlPath"/>), then calls <paramref name="callBack"/>.</summary>
    public void PrepareLevel(LevelData lvl, string lvlPath, Action? callBack)
    {
        if (inventory is not null)
            foreach (var piece in inventory)
                if (piece) EngineObject.Destroy(piece);
        inventory = new List<GameObject>();
        inventoryEntries = new List<int>();
        spriteDB = SpriteSheetDB.LoadOrCreat();
        if (tumko is not null) tumko.currentLevel = this;
        if (blocks is not null) ErasePreviousBlocks();
        else blocks = new List<GameObject>();
        DestroyBorders();
        if (ObjectToReach) EngineObject.Destroy(ObjectToReach);

        LoadLevel(lvl, lvlPath, DebugDOne);
        if (tumko is not null) tumko.LevelLoad(true);
        else
        {
            // A stage without a character (the building tested alone) goes straight to preparation.
            GameMode.instance?.ChangeState(GameMode.States.EnterAnimation);
            GameMode.instance?.ChangeState(GameMode.States.Preparation);
        }
        CreateGoal();
        if (tumko is not null) tumko.Transform.Position = GetMainCharacterOriginalPosition();
        PrepareFloor();
        callBack?.Invoke();
    }

    /// <summary>Reads the level file and builds its ground pieces, fixed blocks and inventory, then calls <paramref name="callback"/>.</summary>
    public void LoadLevel(string levelName, Action? callback)
    {
        var lvl = LevelData.Load(levelName);
        if (lvl is null) return;
        LoadLevel(lvl, levelName, callback);
    }

    private void LoadLevel(LevelData lvl, string levelName, Action? callback)
    {
        ErasePreviousBlocks();
        map?.Purge();
        // A check left unfinished by the previous level must not count into this one's.
        ManageKinematic.ResetCounts();
        if (grid is not null)
        {
            grid.levelName = levelName;
            // The stage may have been switched on this very frame: its grid has not sized itself yet.
            if (!grid.isPrepared || grid.blockSizeX == 0) grid.FixGrid();
        }
        if (map is not null)
        {
            map.positionExit = lvl.positionEnd;
            map.positionEnter = lvl.positionCharacter;
        }
        CreatLevelBorders(lvl);
        AddBlocks(lvl);
        AddInventory(lvl);
        // The hints work from the level as its file says and from the pieces just made.
        if (grid?.GetComponent<HintCoach>() is { } coach)
        {
            coach.manager = this;
            coach.NewLevel(lvl, Path.GetFileNameWithoutExtension(levelName));
        }
        callback?.Invoke();
    }

    private void CreateGoal()
    {
        if (grid is null || map is null) return;
        var goal = new GameObject("Objectif");
        ObjectToReach = goal;
        var art = goal.AddComponent<SpriteRenderer>();
        art.Sprite = ObjectToReachSprite;
        art.SortingLayerName = SortingLayers.Grid;
        var send = goal.AddComponent<SendMessage>();
        send.Enabled = true;
        send.target = tumko?.GameObject ?? grid.tumko;
        send.toCall = "WakeMeUp";
        send.gameState = GameMode.States.Preparation;
        var objectif = goal.AddComponent<Objectif>();
        var resolve = tumko?.GetComponent<ResolvePath>();
        objectif.audioTumko = resolve?.audioTumko;
        objectif.objectifSound = resolve?.objectifSound;
        var box = goal.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        // Solid, as the map takes the end cell: a piece dropped over the goal rests on it. Touches find
        // it all the same.
        goal.Transform.Position = grid.CoordinateToWorldPosition(map.positionExit);
        goal.Transform.LocalScale *= 10f;
        grid.objectif = goal;
        var success = tumko?.GetComponent<TumkoSuccess>();
        if (success is not null) success.goal = goal;
    }

    /// <summary>Hands the world's floor art to the floor decorator and lays the floor.</summary>
    public void PrepareFloor()
    {
        if (floor is null) return;
        floor.floorColor = FloorColor;
        floor.inventoryColor = InventoryColor;
        floor.grid = grid;
        floor.floorBackGroundTop = OnFloorSprite;
        floor.miscInFloor = ObjectInFloor;
        floor.miscOnFloor = ObjectOnFloor;
        floor.Prepare();
    }

    /// <summary>The ground pieces left and right of the grid and the background, at ten times their drawn size.</summary>
    public void CreatLevelBorders(LevelData lvl)
    {
        if (grid is null) return;
        var parent = grid.Transform.Parent;
        mr = Border(margingRigth, parent);
        ml = Border(margingLeft, parent);
        bg = Border(backGround, parent);
        var gridPos = grid.Transform.Position;
        if (bg is not null)
            bg.Transform.Position = gridPos - new Vector3(Reference(bg).offsetCenter * scaleRatio, 0);
        Vector2 start = lvl.positionCharacter, end = lvl.positionEnd;
        if (ml is not null)
            ml.Transform.Position = grid.CoordinateToWorldPosition(new Vector2(start.X - 0.5f, start.Y + 0.5f))
                                    - new Vector3(Reference(ml).topRight * scaleRatio, 0) - new Vector3(0, 0, 5)
                                    + (HasBlockBelow(lvl, start) ? new Vector3(groundEdge, 0, 0) : Vector3.Zero);
        if (mr is not null)
            mr.Transform.Position = grid.CoordinateToWorldPosition(new Vector2(end.X + 0.5f, end.Y + 0.5f))
                                    - new Vector3(Reference(mr).topLeft * scaleRatio, 0) - new Vector3(0, 0, 5)
                                    - (HasBlockBelow(lvl, end) ? new Vector3(groundEdge, 0, 0) : Vector3.Zero);
        if (ml is not null) ContinueOutward(ml, -1);
        if (mr is not null) ContinueOutward(mr, +1);
    }

    /// <summary>
    /// A ground piece's picture is only three cells wide, and moved under the blocks by its cliff edge it stops
    /// just short of the view's side, showing its outer end. A mirrored copy beside its outer side (the side
    /// without a cliff, so the seam is the same column of pixels twice) carries the ground on past the view.
    /// </summary>
    private static void ContinueOutward(GameObject piece, int side)
    {
        var art = piece.GetComponent<SpriteRenderer>();
        if (art?.Sprite is null) return;
        var beyond = new GameObject(piece.Name + " Beyond", piece.Transform);
        // Mirrored about its pivot, the copy's outer end lands on the piece's own outer end when moved by twice that end.
        var local = art.Sprite.Bounds;
        float min = art.FlipX ? -local.Max.X : local.Min.X, max = art.FlipX ? -local.Min.X : local.Max.X;
        beyond.Transform.LocalPosition = new Vector3(2f * (side > 0 ? max : min), 0, 0);
        beyond.Transform.LocalScale = Vector3.One;
        var copy = beyond.AddComponent<SpriteRenderer>();
        copy.Sprite = art.Sprite;
        copy.FlipX = !art.FlipX;
        copy.FlipY = art.FlipY;
        copy.Color = art.Color;
        copy.SortingLayerName = art.SortingLayerName;
        copy.SortingOrder = art.SortingOrder;
    }

    /// <summary>Does the file put a fixed block right below the cell (the ground then goes on under the grid)?</summary>
    private static bool HasBlockBelow(LevelData lvl, Vector2 cell)
    {
        foreach (var b in lvl.blocks ?? Array.Empty<SimplePiece>())
        {
            Vector2 p = b.position;
            if ((int)p.X == (int)cell.X && (int)p.Y == (int)cell.Y + 1) return true;
        }
        return false;
    }

    private GameObject? Border(GameObject? template, Transform? parent)
    {
        if (template is null) return null;
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        copy.Transform.SetParent(parent);
        copy.Transform.LocalScale *= scaleRatio;
        return copy;
    }

    private static PrefabPositionReference Reference(GameObject go) =>
        go.GetComponent<PrefabPositionReference>() ?? new PrefabPositionReference();

    /// <summary>One block object per fixed block of the file, in the map, then each given its tile.</summary>
    public void AddBlocks(LevelData lvl)
    {
        if (grid is null || map is null) return;
        foreach (var entry in lvl.blocks ?? Array.Empty<SimplePiece>())
        {
            var block = GetBlock();
            if (block is null) return;
            var property = block.GetComponent<PuzzlePieceProperty>();
            if (property is null)
            {
                block.Name = BlockName(entry.position);
                Log.Error("The block template '" + blocBase!.Name + "' has no cell property");
                return;
            }
            PlaceBlock(property, entry, grid, map);
        }
        BlockTileShapes.Apply(lvl, map, spriteDB, spriteSheetName, grid.Line);
    }

    /// <summary>
    /// Makes <paramref name="property"/>'s object the fixed block of a level file's entry: named after its cell, given
    /// its type and orientation, turned, placed on its cell and sized to it (without a grid it stays where it is),
    /// and registered in the map under its cell's key.
    /// </summary>
    public static void PlaceBlock(PuzzlePieceProperty property, SimplePiece entry, GridManager? grid, LevelMap map)
    {
        var block = property.GameObject;
        Vector2 position = entry.position;
        block.Name = BlockName(position);
        property.InitType(entry.type);
        property.orientation = entry.orientation;
        block.Transform.LocalEulerAngles = new Vector3(0, 0, entry.orientation * -90f);
        if (grid is not null)
        {
            block.Transform.Position = grid.CoordinateToWorldPosition(position);
            block.Transform.LocalScale = new Vector3(grid.blockSizeX, grid.blockSizeY, 1);
        }
        map.SetPieceProperty(property, (float)((int)position.Y * 10 + (int)position.X));
    }

    private static string BlockName(Vector2 position) =>
        "Block " + position.X.ToString(CultureInfo.InvariantCulture) + "_" + position.Y.ToString(CultureInfo.InvariantCulture);

    /// <summary>The inventory pieces of the file, <c>quantity</c> of each, under the inventory object.</summary>
    public void AddInventory(LevelData lvl)
    {
        if (grid is null) return;
        inventory ??= new List<GameObject>();
        inventoryEntries ??= new List<int>();
        int index = -1;
        foreach (var entry in lvl.inventory ?? Array.Empty<PuzzlePiece>())
        {
            index++;
            string name = (entry.gameObjectName ?? "").Replace(toEraze, "", StringComparison.Ordinal);
            var template = Resources.Load<GameObject>(PieceFolder + name);
            if (template is null)
            {
                Log.Error("No piece template '" + PieceFolder + name + "' for the level's inventory entry '" + entry.gameObjectName + "'");
                continue;
            }
            for (int i = 0; i < entry.quantity; i++)
            {
                var piece = EngineObject.Instantiate(template, new Vector3(0, -1, 0));
                piece.Transform.SetParent(Inventory?.Transform);
                piece.Transform.LocalPosition = new Vector3(0, -40, 90);
                piece.Transform.LocalScale = new Vector3(grid.blockSizeX, grid.blockSizeY, 1);
                piece.GetComponent<PuzzlePiecePropertyMain>()?.SetProperties(entry);
                var drag = piece.GetComponent<PuzzlePieceDrag>();
                if (drag is not null) drag.grid = grid;
                inventory.Add(piece);
                inventoryEntries.Add(index);
            }
        }
    }

    /// <summary>A new block object cloned from the block template, under the grid.</summary>
    public GameObject? GetBlock()
    {
        if (blocBase is null || grid is null)
        {
            Log.Error("No block template to build the level's blocks with");
            return null;
        }
        var block = EngineObject.Instantiate(blocBase, grid.Transform);
        blocks ??= new List<GameObject>();
        blocks.Add(block);
        block.SetActive(true);
        return block;
    }

    public void ErasePreviousBlocks()
    {
        currentBlocPool = 0;
        if (blocks is null) return;
        foreach (var b in blocks) EngineObject.Destroy(b);
        blocks.Clear();
    }

    private void DestroyBorders()
    {
        if (mr) EngineObject.Destroy(mr);
        mr = null;
        if (ml) EngineObject.Destroy(ml);
        ml = null;
        if (bg) EngineObject.Destroy(bg);
        bg = null;
    }

    /// <summary>Destroys everything made for the last level (the world manager's and level buttons' clean-up).</summary>
    public void DestroyObjects()
    {
        if (inventory is not null)
            foreach (var piece in inventory)
                if (piece) EngineObject.Destroy(piece);
        if (blocks is not null) ErasePreviousBlocks();
        else blocks = new List<GameObject>();
        DestroyBorders();
        if (ObjectToReach) EngineObject.Destroy(ObjectToReach);
    }

    public void DestroyOnlyInventory()
    {
        if (inventory is null) return;
        foreach (var piece in inventory)
            if (piece) EngineObject.Destroy(piece);
    }

    /// <summary>Switches off every behaviour of every inventory piece, so that they stop reacting as the level is left.</summary>
    public void DisableBlocksScript()
    {
        if (inventory is null) return;
        foreach (var piece in inventory)
        {
            if (!piece) continue;
            foreach (var c in piece.GetComponentsInChildren<Component>(true))
                if (c is not Renderer && c is not Collider2D && c is not Rigidbody2D) c.Enabled = false;
        }
    }

    /// <summary>The top-left reference point of the left ground piece: where the character waits before it enters.</summary>
    public Vector3 GetMainCharacterOriginalPosition()
    {
        if (ml is null) return tumko?.Transform.Position ?? Vector3.Zero;
        return ml.Transform.Position + new Vector3(Reference(ml).topLeft, 0) * scaleRatio;
    }

    /// <summary>The middle of the bottom edge of the start cell.</summary>
    public Vector3 GetEnterPositionIRL()
    {
        var enter = LevelMap.instance?.positionEnter ?? Vector2.Zero;
        return grid?.CoordinateToWorldPosition(enter + new Vector2(0, 0.5f)) ?? Vector3.Zero;
    }

    /// <summary>The level is built: bring the camera onto the grid and uncover the screen.</summary>
    public void LevelIsReadyFadeOut()
    {
        var main = Camera.Main;
        if (main is not null && grid is not null)
        {
            if (!isFollowing)
            {
                orginalPosition = main.Transform.Position;
                isFollowing = true;
            }
            var g = grid.Transform.Position;
            main.Transform.Position = new Vector3(g.X, g.Y, main.Transform.Position.Z) + grid.cameraOffset;
        }
        tumko?.goBackButton?.SetActive(false);
        if (cam is null) LevelIsReady();
        else cam.Outro(LevelIsReady);
    }

    public void LevelIsReady()
    {
        Log.Debug("CallBack, LevelIsReady");
        tumko?.goBackButton?.SetActive(true);
        LevelShown?.Invoke();
    }

    /// <summary>Covers the screen and goes back to the menu.</summary>
    public void GoBackToMenu()
    {
        if (grid is not null) grid.nbPiecesInventory = -1;
        if (cam is null) GoBackToMenuFade();
        else cam.Intro(GoBackToMenuFade, 1);
    }

    /// <summary>The screen is covered: zoom back out, show the menu again and, after a world's last level, its story.</summary>
    public void GoBackToMenuFade()
    {
        var main = Camera.Main;
        if (main is not null)
        {
            if (main.OrthographicSize != initialCamSize) main.OrthographicSize = initialCamSize;
            if (main.Transform.ChildCount > 0)
            {
                var child = main.Transform.GetChild(0);
                child.LocalScale /= 10f;
            }
        }
        Action? after = playStory || tumko is null ? null : tumko.PrintButtons;
        cam?.Outro(after);
        cam?.ObjDectivation(1);
        cam?.ObjActivation(0);
        if (main is not null) main.Transform.Position = orginalPosition;
        var worlds = WorldManager.Of(Transform);
        if (worlds is not null && worlds.GetNbOfLevelPerWorld(idCurrentWorld) == idCurrentLvl + 1 && playStory)
            worlds.PlayStory();
        playStory = false;
        level = null;
        MenuGivenBack?.Invoke();
    }

    public void DebugDOne()
    {
    }
}
