using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Solver;

/// <summary>
/// Asks the game itself whether an arrangement of pieces holds: the level is built by its level manager in a
/// headless run of its own, the pieces are set on their cells exactly as a drop and the snap after a check leave
/// them (centred, straight), and the game's gravity check with its real physics judges every one of them. The
/// arrangement holds when every piece is kept at the very cell it was set on.
/// </summary>
/// <remarks>
/// The replay's run has its own map, game mode and locks: it never touches a level in play (on another thread, or
/// on this one), and the run that was current on this thread before a judgement is current again after it, so a
/// <see cref="RuleBoard"/> made before it keeps working beside it. A replay is used on one thread only.
/// </remarks>
public sealed class HoldReplay : IDisposable
{
    private readonly HeadlessHost host;
    private readonly PlayArea area;
    private readonly List<PuzzlePieceDrag> pieces;
    private readonly List<int> firstOfEntry = new();
    private readonly GameMode mode;

    /// <summary>Judgements made so far (each runs one gravity check).</summary>
    public int Checks { get; private set; }

    public HoldReplay(LevelData level, string levelName)
    {
        var keptRun = GameRuntime.CurrentOrNull;
        host = new HeadlessHost();
        host.Enter();
        area = PlayArea.Build();
        // Nobody plays the replay's level: it has no hints to give, and no hint thread of its own to start.
        if (area.Grid.GetComponent<HintCoach>() is { } coach) EngineObject.Destroy(coach);
        var manager = LevelStage.ForLevel(area, levelName) ?? throw new InvalidOperationException("no world to play " + levelName + " in");
        area.Camera.OrthographicSize = LevelStage.MenuCameraSize;
        host.Step();
        manager.PrepareLevel(level, levelName, null);
        int made = 0;
        foreach (var e in level.inventory ?? Array.Empty<PuzzlePiece>())
        {
            firstOfEntry.Add(made);
            made += Math.Clamp(e?.quantity ?? 0, 0, PuzzlePieceDrag.NbSlots);
        }
        pieces = manager.inventory!.Select(p => p.GetComponent<PuzzlePieceDrag>()!).ToList();
        mode = area.Mode;
        if (!host.RunUntil(() => mode.currentState == GameMode.States.Preparation
                                 && pieces.All(p => p.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage) && !PuzzlePieceDrag.lockGarbage, Frames(10f)))
            throw new InvalidOperationException(levelName + ": the pieces never settled in the strip");
        keptRun?.MakeCurrent();
    }

    private int Frames(float seconds) => (int)MathF.Ceiling(seconds / host.FrameTime);

    /// <summary>
    /// Sets the pieces on their cells (the k-th placement of an entry takes that entry's k-th piece), runs the
    /// game's gravity check and tells, for each placement in order, whether its piece was kept at its cell.
    /// </summary>
    public bool[] Judge(IReadOnlyList<(int Entry, int X, int Y)> placements)
    {
        var keptRun = GameRuntime.CurrentOrNull;
        try
        {
            host.Enter();
            Checks++;
            var used = new int[firstOfEntry.Count];
            var placed = new List<PuzzlePieceDrag>();
            foreach (var (entry, x, y) in placements)
            {
                var piece = pieces[firstOfEntry[entry] + used[entry]++];
                piece.Transform.LocalScale = piece.orginalScale;
                piece.Transform.LocalEulerAngles = piece.originalAngle;
                piece.Transform.Position = area.Grid.CoordinateToWorldPosition(new System.Numerics.Vector2(x, y));
                piece.SwitchSortingLayer("Default");
                piece.mSt = PuzzlePieceDrag.Estatut.WaitingPuzzleSpace;
                placed.Add(piece);
            }
            mode.ChangeState(GameMode.States.Gravity);
            if (!host.RunUntil(() => mode.currentState == GameMode.States.Preparation, Frames(5f)))
                throw new InvalidOperationException("the gravity check did not end");
            var held = new bool[placed.Count];
            int i = 0;
            foreach (var (_, x, y) in placements)
            {
                var piece = placed[i];
                var model = piece.meAsPuzzle!;
                held[i++] = piece.statu is PuzzlePieceDrag.Estatut.ReleaseInPuzzleSpace or PuzzlePieceDrag.Estatut.WaitingPuzzleSpace
                            && model.isInMap && model._lastPositionX == x && model._lastPositionY == y;
            }
            // Every piece straight back into the strip, with no flight and no lock left behind.
            foreach (var piece in placed)
            {
                piece.meAsPuzzle!.RemoveFromMap();
                piece.mSt = PuzzlePieceDrag.Estatut.WaitingInGarbage;
                piece.Transform.LocalPosition = piece.positionInGarbage;
                piece.Transform.LocalScale = piece.orginalScale * piece.scale;
                piece.Transform.LocalEulerAngles = piece.originalAngle;
                piece.SwitchSortingLayer("Ground");
                piece.gravity = false;
            }
            PuzzlePieceDrag.ResetLocks();
            host.Step();
            return held;
        }
        finally
        {
            keptRun?.MakeCurrent();
        }
    }

    /// <summary>Whether every piece of the arrangement is kept at its cell.</summary>
    public bool Holds(IReadOnlyList<(int Entry, int X, int Y)> placements) => Judge(placements).All(h => h);

    // Ending the run leaves the run that was current on this thread before it current again.
    public void Dispose() => host.Dispose();
}
