using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Level;

/// <summary>
/// The ground under a level's grid: a mass of the world's floor colour down to the bottom of the view,
/// the world's floor-top strip along its edge, a random row of small decorations standing on that edge,
/// and the inventory frame in the world's inventory colour. Rebuilt at every level by <see cref="Prepare"/>.
/// </summary>
/// <remarks>
/// Its object carries a box (the floor box) that only holds the rectangle the floor fills; the box is
/// switched off, so it takes no part in the physics or the touch casts.
/// </remarks>
public class FloorCreator : Component
{
    public GridManager? grid;
    public Color floorColor;
    public Color inventoryColor;
    public Sprite? floorBackGroundTop;
    public GameObject? InFloorGameObject;
    public GameObject? CadreInventory;
    public SpriteForceSizeBackGround? OnFloorGameObject;
    public Sprite?[] miscOnFloor = Array.Empty<Sprite?>();
    public Sprite?[] miscInFloor = Array.Empty<Sprite?>();
    public float sizeInFloorMax;
    public float sizeInFloorMin;
    public bool allowRotationInFloor;
    public float quantityMaxInFloor;
    public int quantityMaxOnFloor;
    public float OnFloorDistanceMax;
    public List<GameObject> inFloorObjects = new();
    public List<GameObject> onFloorObjects = new();
    public float inFloorOffset;
    public List<GameObject>? objInFloor;
    public BoxCollider2D? border;

    /// <summary>Order in layer of the edge decorations, on the layer of the pieces lying on the grid.</summary>
    public const int DecorationOrder = 5;

    /// <summary>The smallest gap between two edge decorations.</summary>
    public const float OnFloorDistanceMin = 10f;

    public void Prepare()
    {
        border = GetComponent<BoxCollider2D>();
        if (border is null || grid is null)
        {
            Log.Error($"'{Name}' needs its floor box and the grid to lay the floor");
            return;
        }
        AdjusteBoxOnScreenSize();
        OnFloorPerUnite();
        AdjustInFloorBG();
    }

    /// <summary>Puts the floor line on the grid's bottom edge and sizes the box to the view, one view height deep.</summary>
    public void AdjusteBoxOnScreenSize()
    {
        var cam = Camera.Main;
        if (cam is null || grid is null || border is null) return;
        float h = 2f * cam.OrthographicSize;
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(grid.Transform.Position.X, grid.bottomRightLimitation.Y, z);
        border.Size = new Vector2(h * cam.PixelWidth / cam.PixelHeight, h);
        border.Offset = new Vector2(0, -h / 2f);
    }

    /// <summary>Lays a fresh random row of decorations along the floor's edge, past both ends of the grid.</summary>
    public void OnFloorPerUnite()
    {
        if (grid is null || border is null) return;
        var f = Transform.Position;
        float top = f.Y + border.Size.Y * 0.5f + border.Offset.Y;
        float maxW = 0f;
        foreach (var s in miscOnFloor)
            if (s is not null) maxW = MathF.Max(maxW, s.Rect.width / s.PixelsPerUnit);

        foreach (var o in onFloorObjects) EngineObject.Destroy(o);
        onFloorObjects.Clear();
        // Without any image there is nothing to stand on the floor.
        if (miscOnFloor.Length == 0) return;

        var goal = grid.objectif is { IsDestroyed: false } g ? g.GetComponent<SpriteRenderer>() : null;
        float x = grid._topLeftLimitation.X - 5f + maxW;
        float end = grid._bottomRightLimitation.X + 10f;
        int prev = -1;
        while (x < end)
        {
            var deco = new GameObject("OnFloorMisc");
            deco.Transform.LocalScale *= 10f;
            deco.Transform.Position = new Vector3(x, top + 0.57f, f.Z - 0.5f);
            deco.Transform.SetParent(Transform);
            var art = deco.AddComponent<SpriteRenderer>();
            int k = PickOther(miscOnFloor.Length, prev);
            var image = miscOnFloor[k];
            art.Sprite = image is not null && (Hides(goal, deco.Transform.Position, image) || OnRaisedGround(deco.Transform.Position, image)) ? null : image;
            // Between the fixed blocks (order 0) and the pieces dropped on the grid (order 10) of the pieces'
            // layer: a block dropped into a gap of the bottom line stands in front of the plants at its feet,
            // as the bear does, and a piece in the hand passes over all of them.
            art.SortingLayerName = SortingLayers.Default;
            art.SortingOrder = DecorationOrder;
            float w = image is null ? 0f : image.Rect.width / image.PixelsPerUnit * 10f;
            float gap = GameRandom.Range(OnFloorDistanceMin, OnFloorDistanceMax);
            onFloorObjects.Add(deco);
            prev = k;
            x += w + gap;
        }
    }

    /// <summary>
    /// Whether a decoration showing <paramref name="image"/> at <paramref name="at"/> (its foot's middle, drawn ten
    /// times the image's size) would stand in front of the goal. The goal draws behind the floor's decorations, so
    /// a goal on the bottom line would lose its foot behind a shell or a flower: that place of the row stays empty
    /// (the row goes on as it would, only without that picture).
    /// </summary>
    public static bool Hides(SpriteRenderer? goal, Vector3 at, Sprite image)
    {
        if (goal is null || !goal.HasContent) return false;
        var g = goal.Bounds;
        float w = image.Rect.width / image.PixelsPerUnit * 10f, h = image.Rect.height / image.PixelsPerUnit * 10f;
        float left = at.X - w * image.Pivot.X, bottom = at.Y - h * image.Pivot.Y;
        return left < g.Max.X && left + w > g.Min.X && bottom < g.Max.Y && bottom + h > g.Min.Y;
    }

    /// <summary>
    /// Whether a decoration showing <paramref name="image"/> at <paramref name="at"/> would stand where the ground
    /// rises above the floor line: in front of a fixed block or stair of the grid's bottom line, or beyond a side of
    /// the grid where the ground piece under a start or an end cell above the bottom line carries the ground on.
    /// The floor line is the top of the ground only elsewhere; a plant there would be painted on the ground's front.
    /// That place of the row stays empty, as in front of the goal.
    /// </summary>
    public bool OnRaisedGround(Vector3 at, Sprite image)
    {
        if (grid is null || LevelMap.instance is not { } map) return false;
        float w = image.Rect.width / image.PixelsPerUnit * 10f;
        float left = at.X - w * image.Pivot.X, right = left + w;
        int bottom = grid.Line - 1;
        var first = grid.CoordinateToWorldPosition(new Vector2(0, bottom));
        float cell = grid.CoordinateToWorldPosition(new Vector2(1, bottom)).X - first.X;
        if (cell <= 0) return false;
        float gridLeft = first.X - cell / 2, gridRight = gridLeft + cell * grid.Column;
        if (left < gridLeft && (int)map.positionEnter.Y < bottom) return true;
        if (right > gridRight && (int)map.positionExit.Y < bottom) return true;
        for (int c = 0; c < grid.Column; c++)
        {
            float cellLeft = gridLeft + c * cell;
            if (right <= cellLeft || left >= cellLeft + cell) continue;
            if (map.GetBlockAt(c, bottom) is { blockType: PuzzlePieceProperty.BlockType.Block or PuzzlePieceProperty.BlockType.Stairs }) return true;
        }
        return false;
    }

    /// <summary>
    /// An index from 0 to count − 1 other than <paramref name="prev"/>. With a single image there is no
    /// other to take, so it repeats (drawing until it differs would never end).
    /// </summary>
    public static int PickOther(int count, int prev)
    {
        if (count <= 1) return 0;
        int k;
        do k = GameRandom.Range(0, count);
        while (k == prev);
        return k;
    }

    /// <summary>The floor-top strip, the ground mass under it and the inventory frame's colour.</summary>
    public void AdjustInFloorBG()
    {
        if (border is null) return;
        var s = border.Size;
        var f = Transform.Position;
        if (OnFloorGameObject is not null)
        {
            OnFloorGameObject.originalObject = floorBackGroundTop;
            OnFloorGameObject.GameObject.SetActive(true);
            OnFloorGameObject.CreatTexture();
        }
        if (InFloorGameObject is not null)
        {
            InFloorGameObject.Transform.LocalScale = new Vector3(s.X, s.Y, 0.1f);
            float h = floorBackGroundTop is null ? 0f : floorBackGroundTop.Rect.height / floorBackGroundTop.PixelsPerUnit;
            InFloorGameObject.Transform.Position = f - new Vector3(0, h + s.Y * 0.5f - 0.005f, 0);
            var mass = InFloorGameObject.GetComponent<MeshRenderer>();
            if (mass is not null) mass.Material.Color = floorColor;
            InFloorGameObject.SetActive(true);
        }
        var frame = CadreInventory?.GetComponent<MeshRenderer>();
        if (frame is not null) frame.Material.Color = inventoryColor;
    }

    /// <summary>Tiles the floor-top image along the floor box's top edge (kept for the editing tools).</summary>
    public void CreatBackGroundTop()
    {
        if (border is null || floorBackGroundTop is null) return;
        var f = Transform.Position;
        var s = border.Size;
        var o = border.Offset;
        float step = floorBackGroundTop.Rect.width / floorBackGroundTop.PixelsPerUnit;
        if (step <= 0) return;
        for (float x = f.X - s.X * 0.5f + o.X; x < f.X + s.X * 0.5f - o.X; x += step)
        {
            var up = new GameObject("OnFloorUp");
            up.Transform.Position = new Vector3(x, f.Y + s.Y * 0.5f + o.Y, -1);
            up.Transform.SetParent(Transform);
            up.AddComponent<SpriteRenderer>().Sprite = floorBackGroundTop;
        }
    }

    /// <summary>Scatters decorations through the ground in rows (kept for the editing tools).</summary>
    public void AddObjectfsInFloor()
    {
        foreach (var o in inFloorObjects) EngineObject.Destroy(o);
        inFloorObjects.Clear();
        if (border is null || miscInFloor.Length == 0) return;
        var f = Transform.Position;
        var s = border.Size;
        var off = border.Offset;
        float left = f.X - s.X * 0.5f - off.X, right = f.X + s.X * 0.5f + off.X;
        float top = f.Y + s.Y * 0.5f + off.Y, bottom = f.Y - s.Y * 0.5f + off.Y;
        if (top <= bottom) return;
        float rowY = top;
        do
        {
            int prev = -1;
            float x = left;
            while (x < right)
            {
                var deco = new GameObject("InFloor");
                deco.Transform.Position = new Vector3(x, GameRandom.Range(rowY - 5f, rowY), 0);
                float size = GameRandom.Range(sizeInFloorMin, sizeInFloorMax);
                deco.Transform.LocalScale = new Vector3(size, size, 1);
                if (allowRotationInFloor) deco.Transform.RotateZ(GameRandom.Range(0f, 360f));
                deco.Transform.SetParent(Transform);
                var art = deco.AddComponent<SpriteRenderer>();
                int k = PickOther(miscInFloor.Length, prev);
                art.Sprite = miscInFloor[k];
                var b = art.Bounds;
                float bw = b.Size.X, bh = b.Size.Y;
                var p = deco.Transform.Position;
                float y = p.Y > top - bh ? top - bh : p.Y < bottom + bh ? bottom + bh : p.Y;
                float px = p.X < left + bw ? left + bw : p.X > right - bw ? right - bw : p.X;
                deco.Transform.Position = new Vector3(px, y, f.Z);
                // An empty slot would never move x on.
                x += art.Sprite is null ? MathF.Max(1f, right - left) : GameRandom.Range(10f, 15f);
                inFloorObjects.Add(deco);
                prev = k;
            }
            rowY -= GameRandom.Range(7f, 15f);
        } while (rowY > bottom);
    }

    public void InFloorPerUnite()
    {
    }
}
