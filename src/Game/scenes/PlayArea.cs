using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The play area of a level: state machine, map, touch dispatcher, refusal sound, camera, grid with its
/// limits, the floor under the grid, the inventory strip and its container, and the walking character
/// that receives the goal's message.
/// </summary>
/// <remarks>
/// Scene values, in world units of a level (ten times the menus):
/// <list type="bullet">
/// <item>Grid object at (0, 0); limits (−44, 27.5) to (44, −27.5): cells of 11 × 11. The strip keeps
/// pieces at 0.7 of their size, so a strip cell is 7.7 wide, which fits the 9-unit slot spacing with a gap.</item>
/// <item>Inventory band: 24.5 units under the grid, so its bottom is at y −52 (<c>_bottomInventoryLimitation</c>
/// −52). A piece rests on its anchor cell and a staircase reaches one strip cell (7.7) above it, or below it
/// when half-turned, so the band holds three strip cells around the anchor line.</item>
/// <item>Inventory container at (0, 92.5, 0), unrotated, scale 1. Strip positions are in the container's
/// space: slot x −35 + 9 i + 50 ÷ cells, height (−52 − (−27.5)) × 0.5 − 120 = −132.25, which lands the
/// anchors at world y −39.75, the middle of the band; x is unchanged, so five inventory cells lie at
/// world x −25 … 11 under the grid, and with up to ten cells the slots run from −30 to 46.</item>
/// <item>"Over the strip" is, by the dragging rule, any x from the start cell's column (plus two thirds of a
/// cell) to 33 (20 for three-cell pieces): with the start on column 0 that is −31.2 … 33, the part of the
/// band that holds every slot of an inventory of up to seven cells (and the first slots of larger ones:
/// a drop right of x = 33 goes back to the piece's previous resting place).</item>
/// <item>Floor: a static box 3 units thick whose top is the grid's bottom edge, as wide as the grid. It is out
/// of the touch casts, so the upper cell of a staircase resting in the strip, which reaches into it, stays
/// touchable; pieces in the strip are triggers and never collide with it.</item>
/// <item>Camera: orthographic size 42 at (0, −11): y −53 … 31 shows the grid, the strip and a margin; x ±74.7 at 16:9.</item>
/// </list>
/// </remarks>
public sealed class PlayArea
{
    public static readonly Vector3 GridPosition = Vector3.Zero;
    public static readonly Vector3 TopLeft = new(-44f, 27.5f, 0);
    public static readonly Vector3 BottomRight = new(44f, -27.5f, 0);
    public const float BottomInventory = -52f;
    public static readonly Vector3 InventoryPosition = new(0, 92.5f, 0);
    public static readonly Vector3 CameraOffset = new(0, -11f, -10f);
    public const float CameraSize = 42f;
    public const float FloorThickness = 3f;
    /// <summary>The grid lines' opacity while pieces are placed.</summary>
    public const float GridOpacity = 0.6f;
    /// <summary>Opacity per second of the lines' fades: gone in a third of a second, before the bear's first step ends.</summary>
    public const float GridFadeSpeed = 1.8f;

    public GameMode Mode { get; private init; } = null!;
    public LevelMap Map { get; private init; } = null!;
    public TouchEventManager Touches { get; private init; } = null!;
    public NopNop Nop { get; private init; } = null!;
    public Camera Camera { get; private init; } = null!;
    public GridManager Grid { get; private init; } = null!;
    public GameObject Inventory { get; private init; } = null!;
    public GameObject Floor { get; private init; } = null!;
    public GameObject Character { get; private init; } = null!;
    public StageDecor Decor { get; private init; } = null!;
    public CharacterHandle Walker { get; private init; } = null!;

    /// <summary>
    /// Builds the play area in the running scene, in start-up order: the state machine and the map first,
    /// the dispatcher before anything touchable. Run one frame afterwards before loading a level.
    /// The play scene hands in its own core and camera and a parent for the stage's objects; alone (the
    /// playground, the tests) the area makes its core and a camera looking at the grid.
    /// </summary>
    public static PlayArea Build(PlayCoreHandle? core = null, Camera? camera = null, Transform? parent = null)
    {
        PieceTemplates.RegisterAll();

        core ??= PlayCoreRegion.Build();
        var (mode, map, touches) = (core.Mode, core.Map, core.Touches);

        if (camera is null)
        {
            var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera = camObject.AddComponent<Camera>();
            camera.OrthographicSize = CameraSize;
            camera.BackgroundColor = Color.FromBytes(150, 205, 235);
            camObject.Transform.Position = new Vector3(GridPosition.X, GridPosition.Y, 0) + CameraOffset;
        }

        var gridObject = new GameObject("Grid", parent);
        gridObject.Transform.Position = GridPosition;
        var grid = gridObject.AddComponent<GridManager>();
        grid._topLeftLimitation = TopLeft;
        grid._bottomRightLimitation = BottomRight;
        grid._bottomInventoryLimitation = BottomInventory;
        grid.cameraOffset = CameraOffset;
        var walker = CharacterTemplate.Build(grid, (BottomRight.X - TopLeft.X) / 8f, parent);
        var character = walker.Root;
        grid.tumko = character;
        grid.gridDelimitation = PieceArt.GridLine();
        grid.materialGrid = new Material { Color = new Color(1, 1, 1, GridOpacity) };
        // The lines are there to place pieces by: they fade away while the bear walks, and come back with the
        // next try or the next level.
        AddGridFade(gridObject, GameMode.States.Preparation, GameMode.States.Resolve, display: false);
        AddGridFade(gridObject, GameMode.States.Resolve, GameMode.States.Preparation, display: true);
        AddGridFade(gridObject, GameMode.States.EnterAnimation, GameMode.States.Preparation, display: true);

        var nopObject = new GameObject("NopNop", parent);
        var nop = nopObject.AddComponent<NopNop>();
        nop.audioTumko = walker.Voice;
        nop.nopnopSound = PieceArt.Sound("Refusal");

        float width = BottomRight.X - TopLeft.X;
        var floor = new GameObject("Floor", parent);
        floor.Transform.Position = new Vector3((TopLeft.X + BottomRight.X) / 2, BottomRight.Y - FloorThickness / 2, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(width, FloorThickness);
        // Thin and out of the touch casts, so that it never stands in front of a piece in the strip.
        floor.Layer = Physics2D.IgnoreRaycastLayer;

        var decor = StageDecor.Build(grid, parent);

        // Taps that land on no piece and no goal while a piece is picked: they say where it goes.
        touches.background = new GameObject("TapToPlace", parent).AddComponent<TapToPlace>();

        var coach = gridObject.AddComponent<HintCoach>();
        coach.grid = grid;
        coach.hand = BuildHintHand(grid, parent);

        var inventory = new GameObject("Inventory", parent);
        inventory.Transform.Position = InventoryPosition;
        var sounds = inventory.AddComponent<AudioSource>();
        sounds.Clip = null;
        inventory.AddComponent<StripLayout>().frame = decor.Floor.CadreInventory!.Transform;

        return new PlayArea
        {
            Mode = mode, Map = map, Touches = touches, Nop = nop, Camera = camera, Grid = grid,
            Inventory = inventory, Floor = floor, Character = character, Decor = decor, Walker = walker,
        };
    }

    /// <summary>
    /// The hint's hand: its fingertip on the object's position, a third longer than a cell, in front of
    /// everything in the level. It leans, finger up and to the left, so that it stays on the screen wherever it
    /// points: on the strip at the bottom, on the grid's top line, in its last column.
    /// </summary>
    private static HintHand BuildHintHand(GridManager grid, Transform? parent)
    {
        var handObject = new GameObject("HintHand", parent);
        var hand = handObject.AddComponent<HintHand>();
        var art = new GameObject("Hand", handObject.Transform);
        float cell = (BottomRight.X - TopLeft.X) / 8f;
        art.Transform.LocalScale = new Vector3(cell * 1.35f, cell * 1.35f, 1);
        art.Transform.LocalEulerAngles = new Vector3(0, 0, 35);
        var picture = art.AddComponent<SpriteRenderer>();
        // The fingertip is near the top middle of the picture.
        picture.Sprite = PieceArt.Shipped("UI/HintHand", () => PieceArt.Plain(Color.White), new Vector2(0.465f, 0.94f));
        picture.SortingLayerName = SortingLayers.UI;
        picture.Color = new Color(1, 1, 1, 0);
        hand.hand = picture;
        return hand;
    }

    private static void AddGridFade(GameObject grid, GameMode.States from, GameMode.States to, bool display)
    {
        var fade = grid.AddComponent<GridTransition>();
        fade.fromThisState = from;
        fade.toThisState = to;
        fade.display = display;
        fade.speed = GridFadeSpeed;
        fade.transparencyMax = GridOpacity;
    }
}
