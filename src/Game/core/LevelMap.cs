using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>The occupied cells of the puzzle grid, keyed by line × 10 + column, with the start and end cells.</summary>
public class LevelMap : Component
{
    public static LevelMap? instance { get => GameRun.Current.Map; set => GameRun.Current.Map = value; }

    // Keys are never removed, so walking the map follows the order in which keys were first stored.
    public OrderedDictionary<float, PuzzlePieceProperty?> _map = new();

    public Vector2 positionEnter;
    public Vector2 positionExit;

    /// <summary>The map key of a cell; computed in floats, unique while the column stays within 0 to 9.</summary>
    public static float Key(int x, int y) => (float)y * 10f + (float)x;

    protected override void Start()
    {
        instance = this;
        _map = new OrderedDictionary<float, PuzzlePieceProperty?>();
    }

    /// <summary>Forgets every cell and both special cells; run before a level is built.</summary>
    public void Purge()
    {
        _map = new OrderedDictionary<float, PuzzlePieceProperty?>();
        positionEnter = Vector2.Zero;
        positionExit = Vector2.Zero;
    }

    public PuzzlePieceProperty? GetBlockAt(float xy)
    {
        if (!_map.TryGetValue(xy, out var pp)) return null;
        // A cell whose piece has been destroyed reads as empty.
        return pp == null ? null : pp;
    }

    public PuzzlePieceProperty? GetBlockAt(int x, int y) => GetBlockAt(Key(x, y));

    public PuzzlePieceProperty? GetBlockAt(Vector2 pos) => GetBlockAt((int)pos.X, (int)pos.Y);

    public void SetPieceProperty(PuzzlePieceProperty? pp, float xy) => _map[xy] = pp;

    public void SetPieceProperty(PuzzlePieceProperty? pp, int x, int y) => SetPieceProperty(pp, Key(x, y));

    /// <summary>
    /// The first stored cell of the given kind as (column, key ÷ 10); the second component keeps its
    /// fraction (key 23 gives (3, 2.3)). (−1, −1) when there is none.
    /// </summary>
    public Vector2 FindFirstOf(PuzzlePieceProperty.BlockType pBlock)
    {
        foreach (var (key, pp) in _map)
        {
            if (pp != null && pp!.blockType == pBlock)
                return new Vector2(key % 10f, key / 10f);
        }
        return new Vector2(-1, -1);
    }
}
