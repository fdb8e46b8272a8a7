using System.Numerics;

namespace Blockwalk.Game.Core;

/// <summary>What a gravity check asks of a piece it judged to hold, when the check ends.</summary>
public interface IGravityPiece
{
    /// <summary>Whether the piece is still in <paramref name="cell"/>, near its centre and upright.</summary>
    bool StillAt(Vector2 cell);

    /// <summary>Takes the piece out of the map and sends it flying back to the inventory.</summary>
    void SendBack();
}
