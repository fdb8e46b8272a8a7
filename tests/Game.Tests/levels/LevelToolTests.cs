/*
 * Builds small levels from drawn rows and sends them through the checker, the solver and the
 * command line. The checker tests turn a level into XML text first, so they judge what a file
 * would hold, and most of them start from one clean level and spoil a single thing in it. The
 * solver tests put the level on a rule board and look at single drops or at the whole search. The
 * command tests call the program in-process with files in a temporary folder and compare exit
 * codes and JSON.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.LevelTool;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Verdict = Blockwalk.Game.Core.PuzzlePiecePropertyMain.PiecePlacement;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>The level tool: what its checker refuses, how its solver judges drops, and its command line.</summary>
public class LevelToolTests
{
    /// <summary>
    /// Rows from line 0 (top) to line 4: '.' empty, 'B' block, '/' climbing stair, '\' sliding stair, 'S'
    /// start, 'E' end; the pieces as (template, orientation, quantity).
    /// </summary>
    internal static LevelData Level(string[] rows, params (string Name, int Orientation, int Quantity)[] pieces)
    {
        var lvl = new LevelData { nbColumns = 8, nbLines = 5 };
        var blocks = new List<SimplePiece>();
        // Blocks are collected line by line from the left, and tests rely on that order: the seven
        // blocks of Gap get indexes 0 to 6, so a block appended later is number 7 in the messages.
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                var at = new Vector2(x, y);
                // A character with no case adds nothing. A drawing without 'S' or 'E' therefore
                // leaves that position at the default of LevelData.
                switch (rows[y][x])
                {
                    case 'S': lvl.positionCharacter = at; break;
                    case 'E': lvl.positionEnd = at; break;
                    case 'B': blocks.Add(new SimplePiece { position = at, type = Block }); break;
                    case '/': blocks.Add(new SimplePiece { position = at, type = Stairs, orientation = 3 }); break;
                    case '\\': blocks.Add(new SimplePiece { position = at, type = Stairs, orientation = 0 }); break;
                }
            }
        lvl.blocks = blocks.ToArray();
        // The order of the pieces is kept, and their index is the entry number used in drops: (0,
        // x, y) drops the first piece named here.
        lvl.inventory = pieces.Select(p => new PuzzlePiece { gameObjectName = p.Name, orientation = p.Orientation, quantity = p.Quantity }).ToArray();
        return lvl;
    }

    private static readonly string[] Gap = { "........", "........", "........", "S......E", "BBB.BBBB" };

    /// <summary>
    /// Goes through the XML on purpose, so that the checker reads a document just as it would from
    /// a file and not the object in memory.
    /// </summary>
    private static IReadOnlyList<Problem> Check(LevelData lvl) => Check(lvl.ToXml());

    /// <summary>
    /// The host is entered before the checker runs and ends with the call, so a test that needs the
    /// log of a later parse must open its own.
    /// </summary>
    private static IReadOnlyList<Problem> Check(string text)
    {
        using var host = new HeadlessHost();
        host.Enter();
        return LevelChecker.CheckText(text, "fixture").Problems;
    }

    /// <summary>
    /// Each row holds a label, a change made to the clean Gap level and the code it must raise. The
    /// values sit just past a limit where there is one: column 8 is the first outside 0 to 7. The
    /// block at (2.7, 4.2) truncates to (2, 4), where Gap already has one. Quantity is limited by
    /// cells as well as by pieces: four Blockx3 are only four pieces but take twelve cells.
    /// </summary>
    public static TheoryData<string, Action<LevelData>, string> Faults() => new()
    {
        { "start outside", l => l.positionCharacter = new Vector2(8, 3), "start-outside" },
        { "end below the grid", l => l.positionEnd = new Vector2(7, 5), "end-outside" },
        { "start on the end cell", l => l.positionCharacter = new Vector2(7, 3), "start-is-end" },
        { "two blocks on one cell", l => l.blocks = l.blocks!.Append(new SimplePiece { position = new Vector2(2, 4), type = Block }).ToArray(), "block-overlap" },
        { "two blocks on one cell once truncated", l => l.blocks = l.blocks!.Append(new SimplePiece { position = new Vector2(2.7f, 4.2f), type = Block }).ToArray(), "block-overlap" },
        { "a block on the start cell", l => l.blocks = l.blocks!.Append(new SimplePiece { position = new Vector2(0, 3), type = Block }).ToArray(), "block-on-start" },
        { "a block outside", l => l.blocks = l.blocks!.Append(new SimplePiece { position = new Vector2(3, -1), type = Block }).ToArray(), "block-outside" },
        { "a fixed start cell", l => l.blocks![0].type = Start, "block-type" },
        { "a block turned five times", l => l.blocks![0].orientation = 5, "block-orientation" },
        { "a template that does not exist", l => l.inventory![0].gameObjectName = "Blockx4", "template-missing" },
        { "a negative quantity", l => l.inventory![0].quantity = -1, "quantity-negative" },
        { "more pieces than slots", l => l.inventory![0].quantity = 11, "quantity-too-large" },
        { "more cells than slots", l => l.inventory = new[] { new PuzzlePiece { gameObjectName = "Blockx3", orientation = 3, quantity = 4 } }, "quantity-too-large" },
        { "an entry turned seven times", l => l.inventory![0].orientation = 7, "orientation" },
        { "the staircase at orientation 0", l => l.inventory![0] = new PuzzlePiece { gameObjectName = "Blockx3_Escalier", orientation = 0, quantity = 1 }, "drawn-elsewhere" },
        { "the staircase at orientation 2", l => l.inventory![0] = new PuzzlePiece { gameObjectName = "Blockx3_Escalier", orientation = 2, quantity = 1 }, "drawn-elsewhere" },
        { "two blocks mirrored", l => l.inventory![0] = new PuzzlePiece { gameObjectName = "Blockx2", orientation = 3, isReverseH = true, quantity = 1 }, "drawn-elsewhere" },
        { "a stair mirrored upside down", l => l.inventory![0] = new PuzzlePiece { gameObjectName = "Blockx1_Escalier", orientation = 3, isReverseV = true, quantity = 1 }, "drawn-elsewhere" },
    };

    /// <summary>
    /// The level is checked once before it is spoilt, so that a problem found afterwards must come
    /// from the change. The expected code only has to be among the problems, because one change may
    /// break more than one rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_checker_names_each_fault(string why, Action<LevelData> spoil, string code)
    {
        var lvl = Level(Gap, ("Blockx1", 3, 1));
        Assert.Empty(Check(lvl));
        spoil(lvl);
        var problems = Check(lvl);
        Assert.True(problems.Any(p => p.Code == code), why + ": expected " + code + ", got " + string.Join("; ", problems.Select(p => p.Code + " " + p.Message)));
    }

    /// <summary>
    /// Gives text and not a level, since the cases that use it include documents no single
    /// LevelData could describe, such as two roots in one file.
    /// </summary>
    private static string Spoilt(Action<LevelData> spoil)
    {
        var lvl = Level(Gap, ("Blockx1", 3, 1));
        spoil(lvl);
        return lvl.ToXml();
    }

    /// <summary>
    /// Takes fractions and NaN unchanged, which the drawn rows of Level cannot express.
    /// </summary>
    private static SimplePiece BlockAt(float x, float y) => new() { position = new Vector2(x, y), type = Block };

    public static TheoryData<string, string, string, string> NoCells()
    {
        // The unspoilt text is the base of the cases with a second root. The repeated level is cut
        // from its root element on, because an XML declaration is allowed only at the very start
        // of a document and would bring in a different error.
        string clean = Spoilt(_ => { });
        return new()
        {
            // why, the document, the checker's one code, what the game's one line says
            { "start at NaN", Spoilt(l => l.positionCharacter = new Vector2(float.NaN, float.NaN)), "start-not-a-number", "the start cell (NaN, NaN) is not on whole numbers" },
            { "end line NaN", Spoilt(l => l.positionEnd = new Vector2(7, float.NaN)), "end-not-a-number", "the end cell (7, NaN) is not on whole numbers" },
            { "a block at NaN", Spoilt(l => l.blocks = l.blocks!.Append(BlockAt(float.NaN, float.NaN)).ToArray()), "block-not-a-number", "block 7 at (NaN, NaN) is not on whole numbers" },
            { "start on half a line", Spoilt(l => l.positionCharacter = new Vector2(0, 3.5f)), "start-not-whole", "the start cell (0, 3.5) is not on whole numbers" },
            { "end on half a column", Spoilt(l => l.positionEnd = new Vector2(6.5f, 3)), "end-not-whole", "the end cell (6.5, 3) is not on whole numbers" },
            { "a block a quarter column over", Spoilt(l => l.blocks = l.blocks!.Append(BlockAt(3.25f, 4)).ToArray()), "block-not-whole", "block 7 at (3.25, 4) is not on whole numbers" },
            // Right after the first root the serializer itself sees the second; on a line of its own only reading on does.
            { "an empty second root on the next line", clean + "\n<LevelData />\n", "unreadable", "multiple root elements" },
            { "a second level after the first", clean + "\n" + clean[clean.IndexOf("<LevelData", StringComparison.Ordinal)..], "unreadable", "multiple root elements" },
            { "another element after the level", clean + "\n  <x/>", "unreadable", "multiple root elements" },
        };
    }

    /// <summary>
    /// Cells that are no cells, and a second level after the first: the checker names each by its own code,
    /// and the game's reader refuses the very same file in one line.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoCells))]
    public void The_checker_and_the_game_refuse_a_file_whose_cells_are_not_whole_or_that_holds_two_levels(string why, string text, string code, string gameSays)
    {
        // Exactly one problem is allowed here: a cell that is no whole number must not also be
        // reported as outside the grid or as overlapping.
        var problems = Check(text);
        Assert.True(problems.Count == 1 && problems[0].Code == code, why + ": " + string.Join("; ", problems.Select(p => p.Code + " " + p.Message)));
        // A fresh host gives a log without lines from the check above, so the single line asserted
        // below can only come from this parse.
        using var host = new HeadlessHost();
        host.Enter();
        // The game's reader answers a refused file with null and one logged error, not with an
        // exception.
        Assert.Null(LevelData.Parse(text, "fixture"));
        var line = Assert.Single(host.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("Level 'fixture'", line.Text);
        Assert.Contains(gameSays, line.Text);
    }

    /// <summary>
    /// The counterpart of the "drawn-elsewhere" faults: the staircase passes at orientations 1 and
    /// 3, while 0 and 2 are refused above. The first row also shows that a template name may carry
    /// its ".prefab" ending.
    /// </summary>
    [Theory]
    [InlineData("Blockx1.prefab", 3, false, false)]
    [InlineData("Blockx3_Escalier", 1, false, false)]
    [InlineData("Blockx3_Escalier", 3, false, false)]
    [InlineData("Blockx1", 3, true, true)] // one square cell: a mirror changes nothing the map or the picture shows
    [InlineData("Blockx3", 3, false, false)]
    public void The_checker_takes_entries_that_put_their_cells_where_they_are_drawn(string name, int orientation, bool h, bool v)
    {
        // The inventory is set by hand because the tuples taken by Level have no place for the
        // mirror flags.
        var lvl = Level(Gap);
        lvl.inventory = new[] { new PuzzlePiece { gameObjectName = name, orientation = orientation, isReverseH = h, isReverseV = v, quantity = 1 } };
        Assert.Empty(Check(lvl));
    }

    /// <summary>
    /// Three ways to fail before any cell is looked at: an element left open, a well-formed
    /// document with another root, and a document type with an entity, which is refused although it
    /// is legal XML.
    /// </summary>
    [Theory]
    [InlineData("<LevelData><positionCharacter>", "unreadable")]
    [InlineData("<?xml version=\"1.0\"?><ProfileData><name>Tom</name></ProfileData>", "not-a-level")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE LevelData [<!ENTITY e \"x\">]><LevelData><nbLines>&e;</nbLines></LevelData>", "unreadable")]
    public void Documents_that_are_not_levels_are_refused(string text, string code) =>
        Assert.Equal(code, Assert.Single(Check(text)).Code);

    [Fact]
    public void Templates_list_the_cells_each_entry_gives_and_where_they_are_drawn()
    {
        using var host = new HeadlessHost();
        host.Enter();
        var all = PieceCatalog.All().ToList();
        // As built (orientation 3, no mirror) every template is drawn where its cells are.
        Assert.All(all.Where(t => t.Orientation == 3 && !t.ReverseH && !t.ReverseV), t => Assert.True(t.MatchesDrawing, t.Template));
        // Leaving out the mirrored variants keeps one staircase for each orientation. ToDictionary
        // throws on a repeated key, so a second one would end the test here.
        var staircase = all.Where(t => t.Template == "Blockx3_Escalier" && !t.ReverseH && !t.ReverseV).ToDictionary(t => t.Orientation);
        // The positions in the array are the orientations 0 to 3, so the staircase is drawn on its
        // own cells only at 1 and 3.
        Assert.Equal(new[] { false, true, false, true }, Enumerable.Range(0, 4).Select(o => staircase[o].MatchesDrawing));
        // At orientation 0 the top stair's map cell is two lines above where it is drawn.
        Assert.Equal(new PieceCell(1, -1, Stairs, 0), staircase[0].MapCells[2]);
        Assert.Equal(new PieceCell(1, 1, Stairs, 0), staircase[0].DrawnCells[2]);
    }

    /// <summary>
    /// Each row gives a label, the drawing, the piece with its orientation, the column it is
    /// dropped in and whether it stays. A long piece is placed by its rightmost cell here: Blockx3
    /// at column 4 covers 2 to 4 and rests on both sides of the hole at 3, while Blockx2 at column
    /// 3 covers 2 and 3 and has only one side under it.
    /// </summary>
    public static TheoryData<string, string[], string, int, int, bool> Rests() => new()
    {
        { "a block on the floor", Gap, "Blockx1", 3, 4, true },
        { "a climbing stair on the floor, refused by the cell rule yet standing", Gap, "Blockx1_Escalier", 3, 3, true },
        { "two blocks half over a hole", new[] { "........", "........", "........", "S......E", "BBB.BBBB" }, "Blockx2", 3, 3, false },
        { "three blocks bridging a hole", new[] { "........", "........", "........", "S......E", "BBB.BBBB" }, "Blockx3", 3, 4, true },
        { "a stair standing on its corner", Gap, "Blockx1_Escalier", 1, 4, false },
        { "a block on the high corner of a slide", new[] { "........", "........", "........", "S......E", "BBB\\BBBB" }, "Blockx1", 3, 3, false },
        { "a block over the end cell", new[] { "........", "........", "........", "S.......", "BBBBBBBE" }, "Blockx1", 3, 7, false },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void A_drop_is_kept_only_where_the_piece_would_rest_still(string why, string[] rows, string piece, int orientation, int x, bool held)
    {
        using var board = new RuleBoard(Level(rows, (piece, orientation, 1)));
        var (drops, _) = LevelSolver.Play(board, new[] { (0, x, 0) });
        var d = Assert.Single(drops);
        Assert.True(held == d.Held, why);
        // The verdict and Held are separate answers. The climbing stair fails the cell rule's
        // gravity test and yet is held, so code that reads only the verdict would wrongly count
        // this drop as lost.
        if (piece == "Blockx1_Escalier" && orientation == 3) Assert.Equal(Verdict.GravityFailed, d.Verdict);
    }

    [Fact]
    public void The_solver_counts_every_way_and_prefers_the_fewest_pieces()
    {
        // The hole spans columns 2 to 4, three cells wide, so it can be filled by the long piece
        // alone or by the two shorter ones together.
        string[] wide = { "........", "........", "........", "S......E", "BB...BBB" };
        using var board = new RuleBoard(Level(wide, ("Blockx3", 3, 1), ("Blockx2", 3, 1), ("Blockx1", 3, 1)));
        var r = LevelSolver.Solve(board, all: true);
        Assert.True(r.Complete && !r.WonWithNoPiece);
        // The long piece alone, or the two-block piece on either side of the single block.
        Assert.Equal(3, r.Solutions.Count);
        // The one-piece way must come first in the list; Single throws if the first solution has
        // more than one placement. X is 4 because the piece filling columns 2 to 4 is named by its
        // rightmost cell.
        Assert.Equal(("Blockx3", 4, 4), (r.Solutions[0].Placements.Single().Template, r.Solutions[0].Placements[0].X, r.Solutions[0].Placements[0].Y));
        Assert.All(r.Solutions, s => Assert.True(s.Path.Wins));
    }

    [Fact]
    public void A_level_won_with_no_piece_and_an_unwinnable_one_are_told_apart()
    {
        using (var flat = new RuleBoard(Level(new[] { "........", "........", "........", "........", "S......E" }, ("Blockx1", 3, 1))))
            Assert.True(LevelSolver.Solve(flat, all: true).WonWithNoPiece);
        // A stair in the hole is no floor: the character stands on its slope and falls.
        using var stuck = new RuleBoard(Level(Gap, ("Blockx1_Escalier", 3, 2)));
        var r = LevelSolver.Solve(stuck, all: true);
        Assert.False(r.Solvable);
        // Finding no solution proves the level unwinnable only if the search also ran to its end,
        // so the two results are asserted together.
        Assert.True(r.Complete);
    }

    /// <summary>
    /// Calls the program inside the test process and catches both of its outputs. Json is null when
    /// nothing was written to the output, so callers that expect an answer use it with '!'.
    /// </summary>
    private static (int Code, JsonDocument? Json, string Errors) Run(params string[] args)
    {
        using var output = new MemoryStream();
        using var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        var text = Encoding.UTF8.GetString(output.ToArray());
        return (code, text.Length > 0 ? JsonDocument.Parse(text) : null, errors.ToString());
    }

    [Fact]
    public void The_check_answer_keeps_its_documented_shape()
    {
        var dir = Directory.CreateTempSubdirectory("leveltool-");
        try
        {
            string bad = Path.Combine(dir.FullName, "bad.xml");
            var spoiled = Level(Gap, ("Blockx1", 3, 1));
            // Putting the end on the start cell spoils just one rule, which keeps the expected
            // answer down to one problem.
            spoiled.positionEnd = spoiled.positionCharacter;
            File.WriteAllText(bad, spoiled.ToXml());
            using var output = new MemoryStream();
            Assert.Equal(Program.ExitProblem, Program.Run(new[] { "check", bad }, output, TextWriter.Null));
            // Scripts read this answer: its keys, their order and its layout are part of the tool.
            string expected = string.Join("\n",
                "{",
                "  \"files\": [",
                "    {",
                "      \"file\": \"LEVEL\",",
                "      \"clean\": false,",
                "      \"problems\": [",
                "        {",
                "          \"code\": \"start-is-end\",",
                "          \"message\": \"the start and end cells are the same cell (0, 3)\"",
                "        }",
                "      ]",
                "    }",
                "  ],",
                "  \"clean\": false",
                "}",
                "");
            // The temporary path differs from run to run, so it is swapped for a fixed word before
            // the exact comparison. The empty last string in the expected text stands for the
            // closing line break.
            Assert.Equal(expected, Encoding.UTF8.GetString(output.ToArray()).Replace(bad, "LEVEL", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, and removes the folder together with the files in
            // it.
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_commands_answer_in_json_with_their_exit_codes()
    {
        var dir = Directory.CreateTempSubdirectory("leveltool-");
        try
        {
            string good = Path.Combine(dir.FullName, "good.xml"), bad = Path.Combine(dir.FullName, "bad.xml");
            // The stair is a decoy: it cannot serve as floor in the hole, so the level still has
            // just one solution, which the solve command is asked to count below.
            File.WriteAllText(good, Level(Gap, ("Blockx1", 3, 1), ("Blockx1_Escalier", 3, 1)).ToXml());
            var spoiled = Level(Gap, ("Blockx1", 3, 1));
            spoiled.positionEnd = spoiled.positionCharacter;
            File.WriteAllText(bad, spoiled.ToXml());

            var (code, json, _) = Run("check", good, bad);
            // One bad file is enough to give the whole call the problem code, yet the good file is
            // still reported clean. The answers follow the order of the arguments.
            Assert.Equal(Program.ExitProblem, code);
            var files = json!.RootElement.GetProperty("files");
            Assert.True(files[0].GetProperty("clean").GetBoolean());
            Assert.Equal("start-is-end", files[1].GetProperty("problems")[0].GetProperty("code").GetString());
            Assert.Equal(Program.ExitOk, Run("check", good).Code);

            (code, json, _) = Run("path", good, "--place", "Blockx1@3,0");
            Assert.Equal(Program.ExitOk, code);
            var drop = json!.RootElement.GetProperty("drops")[0];
            Assert.Equal(("Droped", 4, true), (drop.GetProperty("verdict").GetString(), drop.GetProperty("landing").GetInt32(), drop.GetProperty("held").GetBoolean()));
            var path = json.RootElement.GetProperty("path");
            Assert.True(path.GetProperty("wins").GetBoolean());
            Assert.Equal(8, path.GetProperty("actions").GetArrayLength());
            // Points are in cell units and lie at the middle of a cell: the start cell (0, 3)
            // becomes (0.5, 3.5).
            Assert.Equal(new[] { 0.5, 3.5 }, path.GetProperty("points")[0].EnumerateArray().Select(p => p.GetDouble()));

            (code, json, _) = Run("path", good);
            // The same file without the placed block: the hole stays open, so the walk does not
            // win and its last action is "Balance".
            Assert.False(json!.RootElement.GetProperty("path").GetProperty("wins").GetBoolean());
            Assert.Equal("Balance", json.RootElement.GetProperty("path").GetProperty("actions").EnumerateArray().Last().GetString());

            (code, json, _) = Run("solve", "--all", good);
            Assert.Equal(Program.ExitOk, code);
            var level = json!.RootElement.GetProperty("levels")[0];
            Assert.Equal("solved", level.GetProperty("status").GetString());
            Assert.Equal(1, level.GetProperty("solutions").GetInt32());
            // A level that the checker faults gives the problem code from solve too, the same code
            // as from check.
            Assert.Equal(Program.ExitProblem, Run("solve", bad).Code);

            // A template the tool does not know and a command it does not know are both errors of
            // usage, with a code apart from that of a faulty level, so a script can tell the two
            // kinds of failure apart.
            Assert.Equal(Program.ExitUsage, Run("path", good, "--place", "Blockx9@1,1").Code);
            Assert.Equal(Program.ExitUsage, Run("fly").Code);
            Assert.Equal(Program.ExitOk, Run("templates").Code);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
