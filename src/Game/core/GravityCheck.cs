using System.Numerics;

namespace Blockwalk.Game.Core;

/// <summary>
/// The gravity checks of one game mode. The pieces of a level join it when first activated and leave
/// when destroyed. When the Gravity state begins each piece is told of it, and those lying on the grid are
/// under test until they report their verdict; the check ends once, after every piece was told, when the
/// last piece under test has reported or left (at once when none lies on the grid). A check whose state is
/// left before that (the level left in the middle of it) is over without an end.
/// </summary>
public sealed class GravityCheck
{
    private readonly HashSet<IGravityPiece> members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IGravityPiece> underTest = new(ReferenceEqualityComparer.Instance);
    // Pieces judged to hold in the check in progress, and where: each must still be there when the check
    // ends, since a piece landing later may knock it out of its cell.
    private readonly List<(IGravityPiece Piece, Vector2 Cell)> held = new();
    private bool telling;

    /// <summary>Pieces that joined and have not left.</summary>
    public int nbPieces => members.Count;

    /// <summary>Pieces told of the check in progress so far; back to 0 at the first verdict.</summary>
    public int nbActivations { get; private set; }

    /// <summary>Pieces still under test in the check in progress.</summary>
    public int nbInstances => underTest.Count;

    /// <summary>A check has begun and has neither ended nor been left.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Raised once per check, when its last verdict is in and the held pieces were looked at again.</summary>
    public event Action? Ended;

    public void Join(IGravityPiece piece) => members.Add(piece);

    /// <summary>A piece is gone: it no longer counts, and the check in progress no longer waits for it.</summary>
    public void Leave(IGravityPiece piece)
    {
        members.Remove(piece);
        held.RemoveAll(h => ReferenceEquals(h.Piece, piece));
        if (underTest.Remove(piece)) EndIfDone();
    }

    /// <summary>The Gravity state begins: a fresh check, whose pieces are told of it next.</summary>
    public void Begin()
    {
        underTest.Clear();
        held.Clear();
        nbActivations = 0;
        IsRunning = true;
        telling = true;
    }

    /// <summary>A piece has been told of the check; one lying on the grid is under test until it reports.</summary>
    public void Told(IGravityPiece piece, bool onGrid)
    {
        if (!IsRunning) return;
        nbActivations++;
        if (onGrid) underTest.Add(piece);
    }

    /// <summary>Every piece has been told: with none on the grid the check ends now.</summary>
    public void AllTold()
    {
        if (!telling) return;
        telling = false;
        // Without pieces there is no level to judge: the state is left to whoever entered it.
        if (members.Count > 0) EndIfDone();
    }

    /// <summary>A piece under test has been judged: held at <paramref name="heldAt"/>, or refused when null.</summary>
    public void Report(IGravityPiece piece, Vector2? heldAt)
    {
        if (!underTest.Remove(piece)) return;
        nbActivations = 0;
        if (heldAt is Vector2 cell) held.Add((piece, cell));
        EndIfDone();
    }

    /// <summary>The Gravity state is left: the check is over, whether it ended or not.</summary>
    public void Close()
    {
        IsRunning = false;
        telling = false;
        underTest.Clear();
        held.Clear();
    }

    private void EndIfDone()
    {
        if (!IsRunning || telling || underTest.Count > 0) return;
        IsRunning = false;
        // One knocked out of its cell since its verdict flies back like any refused piece, so the map
        // always says what the picture shows.
        var judged = held.ToArray();
        held.Clear();
        foreach (var (piece, cell) in judged)
            if (!piece.StillAt(cell)) piece.SendBack();
        Ended?.Invoke();
    }
}
