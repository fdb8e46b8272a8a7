using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// One world's level art, made from its entry of the worlds list: the templates of the background and the
/// two ground pieces with their reference points, the floor's pictures and colours and the sheet of its
/// ground tiles. A world's entry in the world menu carries it, and <see cref="LevelStage.AddManager"/> hands it to
/// the world's level manager.
/// </summary>
/// <remarks>
/// Scene values: the templates are drawn at a tenth of a level's size, so a grid cell of 11 units is 1.1
/// template units and a 256-pixel cell is drawn at <see cref="TemplatePixelsPerUnit"/>. The background is
/// drawn larger, <see cref="BackgroundHeight"/> template units high (96 in a level), so that it fills a view
/// of 84 units with its hills above the floor, and a 2 : 1 window's width. Edge decorations are drawn 0.45
/// of a cell high so that they stand in front of the bottom line's blocks without hiding them; the floor-top
/// strip is 1 level unit high (it starts 0.2 under the floor line).
/// </remarks>
public sealed class WorldArt
{
    public const float TemplatePixelsPerUnit = 256f / 1.1f;
    public const float BackgroundHeight = 9.6f;
    public const float DecorationCellHeight = 0.45f;
    public const float FloorTopHeight = 0.1f;
    public const float GoalPixelsPerUnit = 256f;

    /// <summary>The ground pieces draw a cliff edge up to 62 pixels wide, grass tufts included, along their inner border (a 256-pixel cell is 11 level units).</summary>
    public const float GroundEdge = 64f / 256f * 11f;

    public required string Name { get; init; }
    public required string SpriteSheetName { get; init; }
    public required GameObject BackGround { get; init; }
    public required GameObject MargingLeft { get; init; }
    public required GameObject MargingRight { get; init; }
    public required Sprite?[] ObjectOnFloor { get; init; }
    public required Sprite?[] ObjectInFloor { get; init; }
    public required Sprite? Floor { get; init; }
    public required Color FloorColor { get; init; }
    public required Color InventoryColor { get; init; }
    public required WorldsManifest.World Source { get; init; }

    /// <summary>The art of one world; its templates are detached objects, cloned by the level manager.</summary>
    public static WorldArt Build(WorldsManifest.World world, float cellPixels = 256f)
    {
        float templatePpu = cellPixels / 1.1f;
        return new WorldArt
        {
            Name = world.Name,
            SpriteSheetName = world.SpriteSheet,
            BackGround = Template(world.Name + " BackGround", world.Background, world.Background.Height / BackgroundHeight, SortingLayers.VeryBackGround, SortOrderBackground),
            MargingLeft = Template(world.Name + " GroundLeft", world.GroundLeft, templatePpu, SortingLayers.Default, SortOrderGround),
            MargingRight = Template(world.Name + " GroundRight", world.GroundRight, templatePpu, SortingLayers.Default, SortOrderGround),
            ObjectOnFloor = world.OnFloor.Select(p => Picture(p, new Vector2(0.5f, 0f), h => h / (DecorationCellHeight * 1.1f))).ToArray(),
            ObjectInFloor = world.InFloor.Select(p => Picture(p, new Vector2(0.5f, 0.5f), _ => templatePpu)).ToArray(),
            Floor = FloorTop(world.FloorTop),
            FloorColor = world.FloorColor,
            InventoryColor = world.InventoryColor,
            Source = world,
        };
    }

    // The background goes behind everything. The ground pieces are ground like the fixed blocks: they cover
    // the grid's lines as the blocks do (else the grid's outer line shows through the ground beside it), and
    // sit behind the blocks, whose tiles lie over the seam where the two meet, and behind the floor's mass, which
    // hides their cliffs below the floor line.
    private const int SortOrderBackground = 0;
    private const int SortOrderGround = StageDecor.SortOrderMass - 1;

    /// <summary>The picture of a level's goal: 10 level units (the goal's touch box) at the goal's scale of ten.</summary>
    public static Sprite? Goal(string path)
    {
        var tex = Resources.Load<Texture2D>(path);
        if (tex is null)
        {
            Log.Error("Goal picture '" + path + "' is missing");
            return null;
        }
        return Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), GoalPixelsPerUnit);
    }

    private static GameObject Template(string name, WorldsManifest.Picture picture, float ppu, string layer, int order)
    {
        var go = GameObject.CreateDetached(name);
        var art = go.AddComponent<SpriteRenderer>();
        var pivot = new Vector2(0.5f, 0.5f);
        art.Sprite = Picture(picture.Image, pivot, _ => ppu);
        art.SortingLayerName = layer;
        art.SortingOrder = order;
        var refs = go.AddComponent<PrefabPositionReference>();
        refs.topRight = WorldsManifest.LocalPoint(picture, "topRight", pivot, ppu);
        refs.topLeft = WorldsManifest.LocalPoint(picture, "topLeft", pivot, ppu);
        refs.bottomMid = WorldsManifest.LocalPoint(picture, "bottomMid", pivot, ppu);
        refs.offsetCenter = WorldsManifest.LocalPoint(picture, "offsetCenter", pivot, ppu);
        go.SetActive(false);
        return go;
    }

    private static Sprite? Picture(string path, Vector2 pivot, Func<int, float> ppuOfHeight)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var tex = Resources.Load<Texture2D>(path);
        if (tex is null)
        {
            Log.Error("World picture '" + path + "' is missing");
            return null;
        }
        return Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), pivot, ppuOfHeight(tex.Height));
    }

    /// <summary>
    /// The floor-top strip's picture: a quarter of the world's seamless strip, so that the sized strip, made of
    /// whole copies, stops at most 2 level units short of the view's edge instead of 8.
    /// </summary>
    private static Sprite? FloorTop(string path)
    {
        var tex = Resources.Load<Texture2D>(path);
        if (tex is null) return null;
        return Sprite.Create(tex, new Rect(0, 0, MathF.Max(1, tex.Width / 4), tex.Height), new Vector2(0.5f, 0.5f), tex.Height / FloorTopHeight);
    }
}
