/*
 * Puts small hand-made boards before the editor's badge and the level tool, and requires the same
 * status and piece count from both. A board's index picks its rows, pieces and expected verdict;
 * WinBadge.Judge answers on the level in memory, while ToolSays writes that level to a file, runs
 * the tool's solve command on it and reads the JSON back. StatusOf puts the badge's answer into
 * the tool's words so that the two can be compared. A separate test covers a refused level and a
 * cancelled search, where no comparison with the tool is made.
 */
using System.Diagnostics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Solver;
using Blockwalk.LevelTool;
using Xunit.Abstractions;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>The editor's badge judges a level as the level tool's solve does.</summary>
public sealed class WinBadgeTests
{
    private readonly ITestOutputHelper output;

    public WinBadgeTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Small boards: winnable with k pieces, not winnable, won with none (rows as in <see cref="LevelToolTests.Level"/>).</summary>
    public static readonly (string Name, string[] Rows, (string, int, int)[] Pieces, BadgeVerdict Verdict, int Fewest)[] Boards =
    {
        ("one hole, one block", new[] { "........", "........", "........", "S......E", "BBB.BBBB" }, new[] { ("Blockx1", 3, 1), ("Blockx2", 3, 1) }, BadgeVerdict.Winnable, 1),
        ("two holes, two blocks", new[] { "........", "........", "........", "S......E", "BB.BB.BB" }, new[] { ("Blockx1", 3, 2) }, BadgeVerdict.Winnable, 2),
        ("a wide hole the long block spans", new[] { "........", "........", "........", "S......E", "BB...BBB" }, new[] { ("Blockx1", 3, 1), ("Blockx3", 3, 1) }, BadgeVerdict.Winnable, 1),
        // The upper block rests on the lower one: only the game's gravity check can say it holds.
        ("a deep hole, two blocks stacked", new[] { "........", "........", "S......E", "BBB.BBBB", "BBB.BBBB" }, new[] { ("Blockx1", 3, 2) }, BadgeVerdict.Winnable, 2),
        ("a stair is no floor in a hole", new[] { "........", "........", "........", "S......E", "BBB.BBBB" }, new[] { ("Blockx1_Escalier", 3, 2) }, BadgeVerdict.NotYet, 0),
        ("a hole too wide for the strip", new[] { "........", "........", "........", "S......E", "B......B" }, new[] { ("Blockx1", 3, 1) }, BadgeVerdict.NotYet, 0),
        ("a flat floor", new[] { "........", "........", "........", "S......E", "BBBBBBBB" }, new[] { ("Blockx1", 3, 1) }, BadgeVerdict.WonWithNoPiece, 0),
    };

    /// <summary>
    /// Rows are indexes into Boards, so a board added to the array is tested without a change here;
    /// the seven boards give 0 to 6.
    /// </summary>
    public static TheoryData<int> BoardIndexes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Boards.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>What the level tool's solve says of a level file: its status and the pieces of its first solution.</summary>
    internal static (string Status, int Pieces) ToolSays(LevelData level)
    {
        // A new directory for each call keeps calls from overwriting each other's made.xml; the
        // finally block removes it even when the solve or the JSON reading throws.
        var dir = Directory.CreateTempSubdirectory("badge-");
        try
        {
            string file = Path.Combine(dir.FullName, "made.xml");
            File.WriteAllText(file, level.ToXml());
            using var answer = new MemoryStream();
            Program.Run(new[] { "solve", file }, answer, TextWriter.Null);
            // ToArray takes everything written whatever the stream's position, so no rewind is
            // needed after Run.
            using var json = System.Text.Json.JsonDocument.Parse(answer.ToArray());
            var first = json.RootElement.GetProperty("levels")[0];
            // A level without a "first" entry counts as 0 pieces, which is the count the boards
            // expect for NotYet and WonWithNoPiece.
            int pieces = first.TryGetProperty("first", out var f) ? f.GetProperty("placements").GetArrayLength() : 0;
            return (first.GetProperty("status").GetString()!, pieces);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// NotYet covers two of the tool's statuses, and Complete tells them apart: a finished search
    /// means "unsolvable", an unfinished one "gave-up".
    /// </summary>
    internal static string StatusOf(BadgeAnswer a) => a.Verdict switch
    {
        BadgeVerdict.Winnable => "solved",
        BadgeVerdict.WonWithNoPiece => "won-with-no-piece",
        _ => a.Complete ? "unsolvable" : "gave-up",
    };

    [Theory]
    [MemberData(nameof(BoardIndexes))]
    public void The_badge_says_what_the_level_tool_says(int board)
    {
        var (name, rows, pieces, verdict, fewest) = Boards[board];
        var level = LevelToolTests.Level(rows, pieces);
        var clock = Stopwatch.StartNew();
        var answer = WinBadge.Judge(level, "Meadow_1");
        output.WriteLine(FormattableString.Invariant($"{name}: {answer} in {clock.Elapsed.TotalMilliseconds:0} ms"));
        // Judge can return null, as a cancelled search shows, so this comes before the verdict is
        // read.
        Assert.NotNull(answer);
        // The expectation written in the table is checked before the tool's answer: if badge and
        // tool both changed in the same wrong way, only this line would notice.
        Assert.Equal((verdict, fewest), (answer.Verdict, answer.Pieces));
        Assert.Equal(ToolSays(level), (StatusOf(answer), answer.Pieces));
    }

    [Fact]
    public void A_level_the_checker_refuses_is_not_yet_and_a_cancelled_search_gives_no_answer()
    {
        var level = LevelToolTests.Level(Boards[0].Rows, Boards[0].Pieces);
        // With start and end on one cell the level is refused, and that still gives a verdict,
        // NotYet, not null.
        level.positionEnd = level.positionCharacter;
        Assert.Equal(BadgeVerdict.NotYet, WinBadge.Judge(level, "Meadow_1")!.Verdict);
        // Cancelled at its first arrangement, the search stops: the answer would be for a level no longer shown.
        var open = LevelToolTests.Level(Boards[0].Rows, ("Blockx1", 3, 3));
        // The callback asks for the stop by returning true; null then keeps a cancelled search
        // distinct from a NotYet verdict.
        Assert.Null(WinBadge.Judge(open, "Meadow_1", () => true));
    }
}
