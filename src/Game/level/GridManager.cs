using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Level;

/// <summary>
/// Where the 8 × 5 puzzle grid lies in the world: world points to cells and back, the grid and
/// inventory limits, the cell size, and the thin grid lines shown while the player prepares.
/// </summary>
public class GridManager : GameState
{
    public Vector3 cameraOffset;
    public float _bottomInventoryLimitation;
    public Vector3 _topLeftLimitation;
    public Vector3 _bottomRightLimitation;
    public GameObject? objectif;
    public GameObject? tumko;
    public List<GameObject> horizontal = new();
    public List<GameObject> vertical = new();
    public string? levelName;
    public int nbPiecesInventory = -1;
    public int nbChild;
    public float gameobjectWidth = 0.1f;
    public Sprite? gridDelimitation;
    public Material? materialGrid;
    private int nbColomn = 8;
    private int nbLines = 5;
    public float scale = 0.5f;
    public float _distanceV;
    public float _distanceH;
    public float blockSizeX;
    public float blockSizeY;
    public bool isPrepared;

    public Vector3 topLeftLimitation => _topLeftLimitation + Transform.Position;
    public Vector3 bottomRightLimitation => _bottomRightLimitation + Transform.Position;
    public Vector3 bottomInventoryLimitation => new(0, Transform.Position.Y + _bottomInventoryLimitation, 0);
    public int Column => nbColomn;
    public int Line => nbLines;
    public float distanceV => _distanceV;
    public float distanceH => _distanceH;

    protected override void Start()
    {
        st = GameMode.States.Preparation;
        // The level manager may have sized the grid, lines and all, before this first activation: new empty
        // lists here would build a second set of lines over the first, each drawn twice as dense.
        horizontal ??= new List<GameObject>();
        vertical ??= new List<GameObject>();
        FixGrid();
        isPrepared = true;
        nbPiecesInventory = -1;
        base.Start();
    }

    /// <summary>Sizes the grid from its limits and builds whatever grid lines are missing.</summary>
    public void FixGrid()
    {
        var tl = topLeftLimitation;
        var br = bottomRightLimitation;
        _distanceH = br.X - tl.X;
        _distanceV = tl.Y - br.Y;
        blockSizeX = _distanceH / nbColomn;
        blockSizeY = _distanceV / nbLines;

        // The nudges (0.015, 0.025, 0.08) put the line image's own thickness onto the cell edges.
        while (horizontal.Count <= nbLines)
        {
            int k = horizontal.Count;
            var line = MakeLine("horizontal_" + k, _distanceH / 10f);
            line.Transform.Position = new Vector3(tl.X, tl.Y - _distanceV / nbLines * k + 0.015f, 0);
            FinishLine(line);
            horizontal.Add(line);
        }
        while (vertical.Count <= nbColomn)
        {
            int k = vertical.Count;
            var line = MakeLine("verticall_" + k, _distanceV / 10f);
            // The strip is built along x from its origin; turned a quarter it runs up from the bottom edge.
            line.Transform.RotateZ(90f);
            line.Transform.Position = new Vector3(tl.X + blockSizeX * k + 0.025f, tl.Y - _distanceV + 0.08f, 0);
            FinishLine(line);
            vertical.Add(line);
        }
        FillTopLeftCorner(tl);
    }

    private GameObject MakeLine(string name, float destinationSize)
    {
        var line = new GameObject(name);
        var renderer = line.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = materialGrid;
        line.AddComponent<MeshFilter>();
        var sized = line.AddComponent<SpriteForceSize>();
        sized.originalObject = gridDelimitation;
        sized.destinationSize = destinationSize;
        line.Transform.SetParent(Transform);
        return line;
    }

    private static void FinishLine(GameObject line)
    {
        // The sized sprite is built at a tenth of the wanted length and scaled up.
        line.Transform.LocalScale *= 10f;
        var renderer = line.GetComponent<MeshRenderer>()!;
        renderer.SortingOrder = -1;
        renderer.SortingLayerName = "Grid";
    }

    /// <summary>The cell (column, line) of a world point; a negative component means outside the grid.</summary>
    public Vector2 WorldPositionToCoordinate(Vector2 pos)
    {
        var tl = topLeftLimitation;
        var br = bottomRightLimitation;
        bool outH = pos.X < tl.X || pos.X > br.X;
        bool outV = pos.Y > tl.Y || pos.Y < br.Y;
        if (outV) return outH ? new Vector2(-1, -1) : new Vector2(0, -1);
        if (outH) return new Vector2(-1, 0);
        int column = (int)((pos.X - tl.X) / _distanceH * nbColomn);
        int line = (int)((tl.Y - pos.Y) / _distanceV * nbLines);
        return new Vector2(column, line);
    }

    /// <summary>World position of the point co + (0.5, 0.5) in cell units: whole coordinates give a cell's centre.</summary>
    public Vector3 CoordinateToWorldPosition(Vector2 co)
    {
        var tl = topLeftLimitation;
        return new Vector3(tl.X + (co.X + 0.5f) * blockSizeX, tl.Y - (co.Y + 0.5f) * blockSizeY, 0);
    }

    public bool isInGrid(Vector2 pos)
    {
        var tl = topLeftLimitation;
        var br = bottomRightLimitation;
        return tl.X <= pos.X && pos.X <= br.X && br.Y <= pos.Y && pos.Y <= tl.Y;
    }

    /// <summary>
    /// Is a piece released outside the grid over the inventory strip? Only x matters: the strip runs from
    /// the start cell's column to x = 20 for three-cell pieces and x = 33 for the others.
    /// </summary>
    public bool isInInventory(Vector2 pos, Vector3 size, int childcount)
    {
        var enter = LevelMap.instance?.positionEnter ?? Vector2.Zero;
        float startX = CoordinateToWorldPosition(enter + new Vector2(0, 0.5f)).X;
        if (childcount == 3) return startX <= pos.X && pos.X <= 20f;
        return startX + blockSizeX / 1.5f <= pos.X && pos.X <= 33f;
    }

    public void DisplayGrid(bool st)
    {
        foreach (var h in horizontal) h.SetActive(st);
        foreach (var v in vertical) v.SetActive(st);
        if (borderCorner is not null) borderCorner.SetActive(st);
    }

    // The left line is made of whole copies and stops short of the top line's outer edge, and the top
    // line starts at the grid's corner: together they leave a notch at the top-left corner of the border.
    [NonCloned] private GameObject? borderCorner;

    private void FillTopLeftCorner(Vector3 tl)
    {
        if (borderCorner is not null || gridDelimitation is null) return;
        float w = gridDelimitation.Rect.width / gridDelimitation.PixelsPerUnit;
        float t = gridDelimitation.Rect.height / gridDelimitation.PixelsPerUnit * 10f;
        if (w <= 0 || t <= 0) return;
        float leftTop = tl.Y - _distanceV + 0.08f + MathF.Floor(_distanceV / 10f / w) * w * 10f;
        float lineTop = tl.Y + 0.015f + t;
        float left = tl.X + 0.025f - t, right = tl.X;
        if (lineTop <= leftTop || right <= left) return;
        var corner = new GameObject("corner");
        corner.Transform.SetParent(Transform);
        corner.Transform.Position = new Vector3((left + right) / 2f, (leftTop + lineTop) / 2f, 0);
        // A mesh with the lines' material, so that it is the lines' colour and fades with them.
        float hw = (right - left) / 2f, hh = (lineTop - leftTop) / 2f;
        var mesh = corner.AddComponent<MeshFilter>().Mesh;
        mesh.Vertices = new[] { new Vector3(-hw, -hh, 0), new Vector3(-hw, hh, 0), new Vector3(hw, -hh, 0), new Vector3(hw, hh, 0) };
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) };
        mesh.Triangles = new[] { 0, 1, 2, 2, 1, 3 };
        var art = corner.AddComponent<MeshRenderer>();
        art.SharedMaterial = materialGrid;
        art.SortingLayerName = SortingLayers.Grid;
        art.SortingOrder = -1;
        borderCorner = corner;
    }
}
