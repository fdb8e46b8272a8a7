using Blockwalk.Game.Tests.Scenes;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>
/// Every shipped level is won in the game by the solver's first solution: the level manager builds it from its
/// file, each piece is carried by a finger from its strip slot to its cell, the physics and the gravity check
/// judge it, the goal is touched and the character walks to the end cell. The same again with taps alone: a tap on
/// the piece, a tap on its cell.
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
        var first = SolutionPlayer.FirstSolution(level, name);
        // The level manager builds the level from its shipped file, as its button would.
        using var f = new PlayFixture(name);
        SolutionPlayer.PlacePieces(f.Host, f.Area, f.Level.Pieces, level, first, name);
        SolutionPlayer.TouchGoalAndWin(f.Host, f.Area, f.Level.Goal!, level, name);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solvers_first_solution_placed_by_taps_alone_wins_the_level(string name)
    {
        var level = ShippedLevels.Read(name);
        var first = SolutionPlayer.FirstSolution(level, name);
        using var f = new PlayFixture(name);
        SolutionPlayer.PlacePieces(f.Host, f.Area, f.Level.Pieces, level, first, name, byTaps: true);
        SolutionPlayer.TouchGoalAndWin(f.Host, f.Area, f.Level.Goal!, level, name);
    }
}
