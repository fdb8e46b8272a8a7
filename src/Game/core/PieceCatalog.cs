using Blockwalk.Engine;
using Blockwalk.Game.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Core;

/// <summary>One cell of a turned piece: where it is relative to the anchor (x right, y down), its kind and turn.</summary>
public readonly record struct PieceCell(int X, int Y, BlockType Type, int Orientation);

/// <summary>A template turned by one entry: the cells the map gets, the cells the picture shows, and whether they agree.</summary>
public sealed record TurnedPiece(string Template, int Orientation, bool ReverseH, bool ReverseV,
    IReadOnlyList<PieceCell> MapCells, IReadOnlyList<PieceCell> DrawnCells)
{
    /// <summary>The map's cells are where the picture is, each stair turned as drawn.</summary>
    public bool MatchesDrawing =>
        MapCells.Count == DrawnCells.Count && MapCells.Zip(DrawnCells).All(p =>
            p.First.X == p.Second.X && p.First.Y == p.Second.Y && p.First.Type == p.Second.Type
            && (p.First.Type != BlockType.Stairs || p.First.Orientation == p.Second.Orientation));
}

/// <summary>The piece templates turned by level entries, through the game's own templates and its turning rule.</summary>
public static class PieceCatalog
{
    /// <summary>Entry orientations a level may give: 3 (or −1) keeps the picture as built, 0 to 2 turn it.</summary>
    public static readonly int[] EntryOrientations = { 0, 1, 2, 3 };

    /// <summary>
    /// Turns a fresh copy of the template by the entry. The map cells come from the piece model after
    /// <see cref="PuzzlePiecePropertyMain.SetProperties"/>; the drawn cells from where the turned object
    /// puts each cell's picture (and which way a stair picture faces).
    /// </summary>
    public static TurnedPiece Turn(string template, int orientation, bool reverseH, bool reverseV)
    {
        var root = PieceTemplates.Build(template);
        var model = root.GetComponent<PuzzlePiecePropertyMain>()!;
        model.SetProperties(new PuzzlePiece
        {
            gameObjectName = template, orientation = orientation, isReverseH = reverseH, isReverseV = reverseV, quantity = 1,
        });
        var map = model.childs.Select(c => new PieceCell((int)c.offset.X, (int)c.offset.Y, c.blockType, c.orientation)).ToList();
        var drawn = model.childs.Select(c =>
        {
            var p = c.Transform.Position;
            // The picture of a stair is the stair of orientation 0 turned a quarter clockwise per step.
            int turns = (int)MathF.Round(-c.Transform.EulerAngles.Z / 90f);
            int o = ((turns % 4) + 4) % 4;
            return new PieceCell((int)MathF.Round(p.X), (int)MathF.Round(-p.Y), c.blockType, o);
        }).ToList();
        return new TurnedPiece(template, orientation, reverseH, reverseV, map, drawn);
    }

    /// <summary>Every template with every entry orientation and reversal pair.</summary>
    public static IEnumerable<TurnedPiece> All()
    {
        foreach (var name in PieceTemplates.Names)
            foreach (bool h in new[] { false, true })
                foreach (bool v in new[] { false, true })
                    foreach (int o in EntryOrientations)
                        yield return Turn(name, o, h, v);
    }
}
