using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Keeps a level's pieces in the middle of the inventory frame. The pieces take their slots in the
/// inventory container's own space, in a row that starts at a fixed place whatever its length (ten cells
/// reach well past the frame's right end); once every piece of a new level knows its slot, this moves the
/// container so that the row's box, tall pieces included, is centred on the frame.
/// </summary>
/// <remarks>
/// The container moves once per level, while the screen is still covered and the pieces are on their
/// way down: later drops over the strip change a piece's resting place without moving the others.
/// </remarks>
public class StripLayout : Component
{
    /// <summary>The inventory frame whose centre the row is kept on.</summary>
    public Transform? frame;

    /// <summary>Whether the current pieces have been centred.</summary>
    public bool centred;

    protected override void LateUpdate()
    {
        if (frame is null) return;
        int count = 0;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var drag = Transform.GetChild(i).GameObject.GetComponent<PuzzlePieceDrag>();
            if (drag is null || drag.IsDestroyed) continue;
            if (!drag.isPositioned)
            {
                // New pieces are being laid out: the row is measured again once they all are.
                centred = false;
                return;
            }
            var (lo, hi) = drag.StripBox();
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
            count++;
        }
        if (centred || count == 0) return;
        var mid = (min + max) * 0.5f;
        var target = frame.Position;
        Transform.Position = new Vector3(target.X - mid.X, target.Y - mid.Y, Transform.Position.Z);
        centred = true;
    }
}
