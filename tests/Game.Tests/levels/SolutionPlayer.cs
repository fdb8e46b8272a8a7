using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Scenes;
using Blockwalk.LevelTool;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>Plays a solver's solution in a running level as a child would: one finger per piece, then the goal.</summary>
internal static class SolutionPlayer
{
    /// <summary>
    /// The first solution the solver finds for a level. The solver runs in a run of its own: ask for it before
    /// the scene that plays it is built.
    /// </summary>
    public static Solution FirstSolution(LevelData level, string name)
    {
        using var board = new RuleBoard(level, name);
        var result = LevelSolver.Solve(board, all: false);
        Assert.True(result.Solvable, name + " has no solution");
        return result.Solutions[0];
    }

    /// <summary>
    /// Carries each piece of the solution from its strip slot to its cell (or taps it and then its cell) and waits for the gravity check;
    /// each must be kept at exactly its cell. <paramref name="pieces"/> are the level's pieces in the order the
    /// level manager made them (entry by entry, quantity times each).
    /// </summary>
    public static void PlacePieces(HeadlessHost host, PlayArea area, IReadOnlyList<GameObject> pieces, LevelData level, Solution solution, string name,
                                   bool byTaps = false)
    {
        var firstOfEntry = new List<int>();
        int made = 0;
        foreach (var e in level.inventory!)
        {
            firstOfEntry.Add(made);
            made += Math.Max(0, e.quantity);
        }
        var drags = pieces.Select(p => p.GetComponent<PuzzlePieceDrag>()!).ToList();
        var taken = new int[level.inventory!.Length];
        foreach (var p in solution.Placements)
        {
            var piece = drags[firstOfEntry[p.Entry] + taken[p.Entry]++];
            var cell = area.Grid.CoordinateToWorldPosition(new Vector2(p.X, p.Y));
            if (byTaps) PlayFixture.TapPlace(host, area.Camera, piece, cell);
            else PlayFixture.Carry(host, area.Camera, piece, cell);
            // The check, every flight back and every snap: at most a few seconds of game time.
            host.RunUntil(() => area.Mode.currentState == GameMode.States.Preparation
                                && drags.All(d => d.statu is PuzzlePieceDrag.Estatut.WaitingInGarbage or PuzzlePieceDrag.Estatut.WaitingPuzzleSpace),
                (int)MathF.Ceiling(8f / host.FrameTime));
            var model = piece.GetComponent<PuzzlePiecePropertyMain>()!;
            Assert.True(piece.statu == PuzzlePieceDrag.Estatut.WaitingPuzzleSpace && model.isInMap
                        && model._lastPositionX == p.X && model._lastPositionY == p.Y,
                $"{name}: {p.Template} dropped on ({p.X}, {p.Y}) did not hold there: {piece.statu}, in the map {model.isInMap} at ({model._lastPositionX}, {model._lastPositionY}), at {piece.Transform.Position}");
        }
    }

    /// <summary>Touches the goal and waits for the character to walk its path to the end cell and win.</summary>
    public static void TouchGoalAndWin(HeadlessHost host, PlayArea area, GameObject goal, LevelData level, string name)
    {
        var s = area.Camera.WorldToScreenPoint(goal.Transform.Position);
        host.Tap(new Vector2(s.X, s.Y));
        Assert.True(host.RunUntil(() => area.Mode.currentState == GameMode.States.FinishAnimation, (int)MathF.Ceiling(30f / host.FrameTime)),
            $"{name}: the character did not win; its path: {string.Join(" ", area.Walker.Path.actions)}, state {area.Mode.currentState}");
        Assert.True(area.Walker.Path.isLevelFinish);
        var end = area.Grid.CoordinateToWorldPosition(level.positionEnd + new Vector2(0, 0.5f));
        var at = area.Character.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(end.X, end.Y)) < area.Grid.blockSizeX * 0.5f,
            $"{name}: the character stopped at {at}, not on the end cell's floor {end}");
    }
}
