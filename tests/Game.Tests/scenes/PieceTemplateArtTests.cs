using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// A piece of several cells is drawn as one piece: where two of its cells meet along a whole side, neither cell
/// draws its outline, while every side that faces out keeps it.
/// </summary>
public sealed class PieceTemplateArtTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    // The outline is the dark ink round every picture; a piece's fill is a light yellow.
    private static bool Ink(Color c) => c.a > 0.5f && 0.3f * c.r + 0.59f * c.g + 0.11f * c.b < 0.35f;

    /// <summary>
    /// The colour a cell shows at a point given in the piece's frame (cells one unit, y up), relative to the
    /// cell's centre: turned back into its picture's frame and read from the part of the texture it shows.
    /// </summary>
    private static Color Shown(Transform cell, Vector2 atInPiece)
    {
        var art = cell.GameObject.GetComponent<SpriteRenderer>()!;
        float a = -cell.LocalEulerAngles.Z * MathF.PI / 180f;
        var p = new Vector2(atInPiece.X * MathF.Cos(a) - atInPiece.Y * MathF.Sin(a), atInPiece.X * MathF.Sin(a) + atInPiece.Y * MathF.Cos(a));
        var box = art.Sprite!.Rect;
        int x = (int)(box.x + (p.X + 0.5f) * box.width), y = (int)(box.y + (p.Y + 0.5f) * box.height);
        return art.Sprite.Texture.GetPixel(Math.Clamp(x, 0, art.Sprite.Texture.Width - 1), Math.Clamp(y, 0, art.Sprite.Texture.Height - 1));
    }

    [Theory]
    [InlineData("Blockx2")]
    [InlineData("Blockx3")]
    [InlineData("Blockx2_Escalier")]
    [InlineData("Blockx3_Escalier")]
    [InlineData("Blockx2_Escalier_Reverse")]
    [InlineData("Blockx3_Escalier_Reverse")]
    public void Cells_of_one_piece_meet_without_an_outline_between_them_and_keep_it_outside(string template)
    {
        var piece = PieceTemplates.Build(template);
        var cells = piece.Transform.Children.ToList();
        int seams = 0;
        foreach (var cell in cells)
        {
            foreach (var side in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                var at = new Vector2(cell.LocalPosition.X, cell.LocalPosition.Y);
                // Just inside the side's middle, a little way along it too (a stair's leg is whole from end to end).
                var inside = side * 0.47f + new Vector2(side.Y, side.X) * 0.2f;
                var neighbour = cells.FirstOrDefault(o => Vector2.Distance(new Vector2(o.LocalPosition.X, o.LocalPosition.Y), at + side) < 0.01f);
                bool ink = Ink(Shown(cell, inside));
                bool neighbourInk = neighbour is not null && Ink(Shown(neighbour, -side * 0.47f + new Vector2(side.Y, side.X) * 0.2f));
                if (neighbour is null)
                {
                    // Facing out: a block's side is outlined (a stair's open sides are its slope, away from here).
                    if (cell.GameObject.GetComponent<Blockwalk.Game.Core.PuzzlePieceProperty_Block>() is not null)
                        Assert.True(ink, $"{template}: {cell.Name}'s outer side {side} has no outline");
                    continue;
                }
                // The cells of every piece meet along whole sides (a stair's legs): no ink on either side of the seam.
                Assert.False(ink || neighbourInk, $"{template}: an outline between {cell.Name} and {neighbour.Name} on side {side}");
                seams++;
            }
        }
        Assert.True(seams > 0, template + " shows no joined seam");
    }
}
