using System.Numerics;
using Blockwalk.Game.Core;
using Blockwalk.Game.Tests.Scenes;
using Blockwalk.LevelTool;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>
/// Every shipped level is won in the game by the solver's first solution: each piece is carried by a finger
/// from its strip slot to its cell, the physics and the gravity check judge it, the goal is touched and the
/// character walks to the end cell.
/// </summary>
public class ReplayTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in ShippedLevels.All()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solvers_first_solution_wins_the_level_in_the_game(string name)
    {
        var level = ShippedLevels.Read(name);
        Solution first;
        using (var board = new RuleBoard(level))
        {
            var result = LevelSolver.Solve(board, all: false);
            Assert.True(result.Solvable, name + " has no solution");
            first = result.Solutions[0];
        }

        // The level manager builds the level from its shipped file, as its button would.
        using var f = new PlayFixture(name);
        // Pieces are made entry by entry, quantity times each.
        var firstOfEntry = new List<int>();
        int made = 0;
        foreach (var e in level.inventory!)
        {
            firstOfEntry.Add(made);
            made += Math.Max(0, e.quantity);
        }
        var taken = new int[level.inventory!.Length];
        foreach (var p in first.Placements)
        {
            var piece = f.Piece(firstOfEntry[p.Entry] + taken[p.Entry]++);
            f.Drag(piece, f.Cell(p.X, p.Y));
            f.Settle();
            var model = piece.GetComponent<PuzzlePiecePropertyMain>()!;
            Assert.True(piece.statu == PuzzlePieceDrag.Estatut.WaitingPuzzleSpace && model.isInMap
                        && model._lastPositionX == p.X && model._lastPositionY == p.Y,
                $"{name}: {p.Template} dropped on ({p.X}, {p.Y}) did not hold there: {piece.statu}, in the map {model.isInMap} at ({model._lastPositionX}, {model._lastPositionY}), at {piece.Transform.Position}");
        }

        var goal = f.Level.Goal!;
        f.Host.Tap(f.Screen(goal.Transform.Position));
        Assert.True(f.Host.RunUntil(() => f.State == GameMode.States.FinishAnimation, 60 * 30),
            $"{name}: the character did not win; its path: {string.Join(" ", f.Area.Walker.Path.actions)}, state {f.State}");
        Assert.True(f.Area.Walker.Path.isLevelFinish);
        var end = f.Area.Grid.CoordinateToWorldPosition(level.positionEnd + new Vector2(0, 0.5f));
        var at = f.Area.Character.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(end.X, end.Y)) < f.Area.Grid.blockSizeX * 0.5f,
            $"{name}: the character stopped at {at}, not on the end cell's floor {end}");
    }
}
