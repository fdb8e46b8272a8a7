/*
 * Turns command-line arguments into calls on the level checker, rule board, solver and hold audit,
 * and their results into JSON plus an exit code. Main passes the raw standard output to Run, which
 * picks the command from the first argument, parses the rest and hands one shared Utf8JsonWriter
 * to the command's method. Commands that take level files to play, solve or audit go through
 * ReadClean, so a level with problems gets them listed instead. The Write helpers add to whatever
 * the caller has open, so call order is the document's shape. Usage errors leave through Usage
 * before any JSON is written.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Solver;

namespace Blockwalk.LevelTool;

/// <summary>
/// The level tool: checks level files, shows the character's path after some drops, solves levels and
/// lists the piece templates. Every command prints one JSON document on standard output (README.md).
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    /// <summary>
    /// The command ran and its JSON is complete, but the answer is negative: a level with problems,
    /// one not properly solved, or a disagreement in the hold audit.
    /// </summary>
    public const int ExitProblem = 1;
    /// <summary>
    /// The arguments could not be understood; the reason goes to the error writer and no JSON is
    /// produced.
    /// </summary>
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        // The raw stream takes the writer's UTF-8 bytes as they are, whatever encoding the
        // console's text writer uses.
        using var stdout = Console.OpenStandardOutput();
        return Run(args, stdout, Console.Error);
    }

    /// <summary>Runs one command, writing its JSON to <paramref name="output"/> and usage errors to <paramref name="errors"/>.</summary>
    public static int Run(string[] args, Stream output, TextWriter errors)
    {
        if (args.Length == 0) return Usage(errors, "no command");
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        int code;
        switch (args[0])
        {
            case "check":
                if (args.Length < 2) return Usage(errors, "check needs at least one file");
                code = Check(args[1..], json);
                break;
            case "path":
                if (args.Length < 2) return Usage(errors, "path needs a file");
                var drops = new List<string>();
                // Each drop uses up two arguments, the option and its value, hence the extra step
                // of i inside the loop. The value is only collected here, because reading it needs
                // the level's inventory.
                for (int i = 2; i < args.Length; i++)
                {
                    if (args[i] != "--place" || i + 1 >= args.Length) return Usage(errors, "unexpected '" + args[i] + "'; give drops as --place PIECE@x,y");
                    drops.Add(args[++i]);
                }
                code = PathCommand(args[1], drops, json, errors);
                // PathCommand reports a bad drop before it writes any JSON, so returning here
                // skips the flush and the final newline and leaves the output empty.
                if (code == ExitUsage) return code;
                break;
            case "solve":
                // The two flags may stand anywhere after the command; every other argument is
                // taken as a file name.
                var files = args[1..].Where(a => a is not ("--all" or "--physics")).ToArray();
                if (files.Length == 0) return Usage(errors, "solve needs at least one file");
                code = SolveCommand(files, args.Contains("--all"), args.Contains("--physics"), json);
                break;
            case "holds":
                int random = 0;
                var levels = new List<string>();
                for (int i = 1; i < args.Length; i++)
                {
                    if (args[i] == "--random")
                    {
                        // The integer style accepts a leading minus sign, so negative counts are
                        // turned away separately. If the option is given twice, the last number
                        // counts.
                        if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out random) || random < 0)
                            return Usage(errors, "--random needs a number of levels");
                    }
                    else levels.Add(args[i]);
                }
                // A count of zero with no files is a usage error too, since there would be nothing
                // to audit.
                if (levels.Count == 0 && random == 0) return Usage(errors, "holds needs a file or --random N");
                code = HoldsCommand(levels, random, json);
                break;
            case "templates":
                code = Templates(json);
                break;
            default:
                return Usage(errors, "unknown command '" + args[0] + "'");
        }
        // The writer must be flushed before the newline goes straight to the stream; otherwise the
        // newline would come out ahead of the JSON still held in the buffer.
        json.Flush();
        output.WriteByte((byte)'\n');
        output.Flush();
        return code;
    }

    /// <summary>
    /// Returns the usage exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Usage(TextWriter errors, string why)
    {
        errors.WriteLine("LevelTool: " + why);
        errors.WriteLine("usage: LevelTool check FILE...");
        errors.WriteLine("       LevelTool path FILE [--place PIECE@x,y ...]   (PIECE: a template name or #entry)");
        errors.WriteLine("       LevelTool solve [--all] [--physics] FILE...");
        errors.WriteLine("       LevelTool holds [--random N] [FILE...]");
        errors.WriteLine("       LevelTool templates");
        return ExitUsage;
    }

    /// <summary>
    /// Lists each file with its problems. The exit code is ExitOk only if every file is clean.
    /// </summary>
    private static int Check(string[] files, Utf8JsonWriter json)
    {
        using var host = new HeadlessHost();
        host.Enter();
        bool clean = true;
        json.WriteStartObject();
        json.WriteStartArray("files");
        foreach (var f in files)
        {
            var c = LevelChecker.CheckFile(f);
            // One bad file makes the total false for good, but the loop goes on so that later
            // files are still reported.
            clean &= c.Clean;
            json.WriteStartObject();
            json.WriteString("file", f);
            json.WriteBoolean("clean", c.Clean);
            json.WriteStartArray("problems");
            foreach (var p in c.Problems)
            {
                json.WriteStartObject();
                json.WriteString("code", p.Code);
                json.WriteString("message", p.Message);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteBoolean("clean", clean);
        json.WriteEndObject();
        return clean ? ExitOk : ExitProblem;
    }

    /// <summary>Reads a level for the path and the solver: it must be clean, or the rules would be asked about nonsense.</summary>
    private static (LevelData? Level, IReadOnlyList<Problem> Problems) ReadClean(string file)
    {
        // This host lasts only for the check: it is disposed on return, before the caller builds a
        // board from the level.
        using var host = new HeadlessHost();
        host.Enter();
        var c = LevelChecker.CheckFile(file);
        // A null level is the sign callers test for; the problems are returned in both cases so
        // they can be printed.
        return (c.Clean ? c.Level : null, c.Problems);
    }

    /// <summary>
    /// Plays the drops in the order given and writes how each one went, then the resulting path.
    /// </summary>
    private static int PathCommand(string file, List<string> places, Utf8JsonWriter json, TextWriter errors)
    {
        var (level, problems) = ReadClean(file);
        if (level is null)
        {
            json.WriteStartObject();
            json.WriteString("file", file);
            WriteProblems(json, problems);
            json.WriteEndObject();
            return ExitProblem;
        }
        using var board = new RuleBoard(level, Path.GetFileNameWithoutExtension(file));
        var drops = new List<(int, int, int)>();
        // Counts the pieces already used from each inventory entry. The array is shared by all
        // ParsePlace calls, so several drops cannot together use more pieces than an entry holds.
        var taken = new int[board.ByEntry.Count];
        foreach (var place in places)
        {
            var parsed = ParsePlace(board, place, taken);
            if (parsed is null)
            {
                errors.WriteLine("LevelTool: cannot read the drop '" + place + "' (PIECE@x,y with a piece left in the inventory)");
                return ExitUsage;
            }
            drops.Add(parsed.Value);
        }
        // The document starts only once every drop has been read, which keeps the output empty
        // when one of them is a usage error.
        json.WriteStartObject();
        json.WriteString("file", file);
        var (played, path) = LevelSolver.Play(board, drops);
        json.WriteStartArray("drops");
        foreach (var (asked, verdict, landing, held) in played)
        {
            json.WriteStartObject();
            WritePiece(json, asked.Entry, asked.Template);
            json.WriteNumber("x", asked.X);
            json.WriteNumber("y", asked.Y);
            json.WriteString("verdict", verdict.ToString());
            // A negative landing means there is none, so the property is left out and readers must
            // expect it to be missing.
            if (landing >= 0) json.WriteNumber("landing", landing);
            json.WriteBoolean("held", held);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        WritePath(json, path);
        json.WriteEndObject();
        // Success means the drops were played; a refused drop or a path that does not win shows
        // only in the JSON.
        return ExitOk;
    }

    /// <summary>
    /// Turns PIECE@x,y into an entry index and a cell, or null if it is malformed or no such piece
    /// is left. For example, "#1@3,4" splits at index 2 into piece "#1" and cell "3,4", giving (1,
    /// 3, 4). Whether the cell lies on the board is not checked here.
    /// </summary>
    private static (int, int, int)? ParsePlace(RuleBoard board, string place, int[] taken)
    {
        // Splitting at the last @ lets a template name contain one. An index of 0 means the piece
        // is empty, and -1 that there is no @ at all.
        int at = place.LastIndexOf('@');
        if (at <= 0) return null;
        var cell = place[(at + 1)..].Split(',');
        if (cell.Length != 2
            || !int.TryParse(cell[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(cell[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y)) return null;
        string piece = place[..at];
        int entry = -1;
        if (piece.StartsWith('#'))
        {
            // Entry numbers count from zero, matching the "entry" values in the output.
            if (!int.TryParse(piece[1..], NumberStyles.Integer, CultureInfo.InvariantCulture, out entry) || entry < 0 || entry >= board.ByEntry.Count) return null;
            if (taken[entry] >= board.ByEntry[entry].Count) return null;
        }
        else
        {
            // Takes the first entry of that template with a piece left. If entries 0 and 1 both
            // hold one piece of the same template, naming it twice gives entry 0, then entry 1.
            // Testing the count first also keeps [0] from being read on an empty entry.
            for (int e = 0; e < board.ByEntry.Count && entry < 0; e++)
                if (taken[e] < board.ByEntry[e].Count && board.ByEntry[e][0].Template == piece.Replace(".prefab", "", StringComparison.Ordinal)) entry = e;
            if (entry < 0) return null;
        }
        // Only a drop that was read in full uses up a piece.
        taken[entry]++;
        return (entry, x, y);
    }

    /// <summary>
    /// Solves each file on its own board; an unreadable level is reported and the rest are still
    /// solved.
    /// </summary>
    private static int SolveCommand(string[] files, bool all, bool physics, Utf8JsonWriter json)
    {
        bool every = true;
        json.WriteStartObject();
        json.WriteStartArray("levels");
        foreach (var file in files)
        {
            json.WriteStartObject();
            json.WriteString("file", file);
            var (level, problems) = ReadClean(file);
            if (level is null)
            {
                json.WriteString("status", "unreadable");
                WriteProblems(json, problems);
                json.WriteEndObject();
                every = false;
                continue;
            }
            using var board = new RuleBoard(level, Path.GetFileNameWithoutExtension(file));
            // Made after the board: starting its run resets what the board's run set up, which the replay puts back.
            using var replay = new HoldReplay(level, board.Name);
            var r = LevelSolver.Solve(board, all, replay, physics);
            // A level that is won without placing a piece counts as a failure, even if solutions
            // exist.
            bool good = r.Solvable && !r.WonWithNoPiece;
            every &= good;
            // Order matters: winning with no piece hides "solved". Without a solution, a complete
            // search proves "unsolvable", while an incomplete one only says "gave-up".
            json.WriteString("status", r.WonWithNoPiece ? "won-with-no-piece" : r.Solvable ? "solved" : r.Complete ? "unsolvable" : "gave-up");
            json.WriteNumber("pieces", board.Pieces.Count);
            if (all)
            {
                json.WriteNumber("solutions", r.Solutions.Count);
                json.WriteBoolean("complete", r.Complete);
                json.WriteNumber("states", r.StatesSeen);
            }
            if (all) json.WriteNumber("checks", replay.Checks);
            if (r.Solvable)
            {
                json.WritePropertyName("first");
                WriteSolution(json, r.Solutions[0]);
            }
            if (all)
            {
                json.WriteStartArray("all");
                foreach (var s in r.Solutions) WriteSolution(json, s);
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteBoolean("allSolved", every);
        json.WriteEndObject();
        return every ? ExitOk : ExitProblem;
    }

    /// <summary>Replays in the game every arrangement the hold rule decides on each level, and on N made-up levels.</summary>
    private static int HoldsCommand(List<string> files, int random, Utf8JsonWriter json)
    {
        bool agree = true;
        json.WriteStartObject();
        json.WriteStartArray("levels");
        // ToList makes every file be read here, before the first audit starts, rather than one by
        // one between audits.
        var levels = files.Select(f => (f, ReadClean(f))).ToList();
        foreach (var (file, (level, problems)) in levels)
            agree &= WriteAudit(json, file, level, problems, Path.GetFileNameWithoutExtension(file));
        // Seeds run from 1 to N and appear in the name, so "random:3" points to the level made
        // from seed 3.
        for (int seed = 1; seed <= random; seed++)
            agree &= WriteAudit(json, "random:" + seed, HoldAudit.RandomLevel(seed), Array.Empty<Problem>(), "");
        json.WriteEndArray();
        json.WriteBoolean("agree", agree);
        json.WriteEndObject();
        return agree ? ExitOk : ExitProblem;
    }

    /// <summary>
    /// Writes one level's audit and returns true only if it could be read and the rule and the
    /// replay never disagreed.
    /// </summary>
    private static bool WriteAudit(Utf8JsonWriter json, string file, LevelData? level, IReadOnlyList<Problem> problems, string name)
    {
        json.WriteStartObject();
        json.WriteString("file", file);
        if (level is null)
        {
            WriteProblems(json, problems);
            json.WriteEndObject();
            return false;
        }
        var report = HoldAudit.Run(level, name);
        json.WriteNumber("decided", report.Decided);
        json.WriteNumber("replayed", report.Replayed);
        json.WriteStartArray("disagreements");
        foreach (var d in report.Disagreements)
        {
            json.WriteStartObject();
            json.WriteString("rule", d.Rule.ToString());
            WritePlacements(json, "arrangement", d.Arrangement);
            WritePlacements(json, "dropped", d.Dropped);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        return report.Disagreements.Count == 0;
    }

    private static void WritePlacements(Utf8JsonWriter json, string name, IEnumerable<Placement> placements)
    {
        json.WriteStartArray(name);
        foreach (var p in placements)
        {
            json.WriteStartObject();
            WritePiece(json, p.Entry, p.Template);
            json.WriteNumber("x", p.X);
            json.WriteNumber("y", p.Y);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static int Templates(Utf8JsonWriter json)
    {
        using var host = new HeadlessHost();
        host.Enter();
        json.WriteStartObject();
        json.WriteStartArray("templates");
        // Grouping gathers all entries of a template under one name, even if the catalogue does
        // not list them side by side.
        foreach (var group in PieceCatalog.All().GroupBy(t => t.Template))
        {
            json.WriteStartObject();
            json.WriteString("name", group.Key);
            json.WriteStartArray("entries");
            foreach (var t in group)
            {
                json.WriteStartObject();
                json.WriteNumber("orientation", t.Orientation);
                json.WriteBoolean("isReverseH", t.ReverseH);
                json.WriteBoolean("isReverseV", t.ReverseV);
                json.WriteBoolean("accepted", t.MatchesDrawing);
                WriteCells(json, "cells", t.MapCells);
                WriteCells(json, "drawn", t.DrawnCells);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        return ExitOk;
    }

    /// <summary>
    /// Cell types are written by their enum names, so renaming a member changes the output.
    /// </summary>
    private static void WriteCells(Utf8JsonWriter json, string name, IEnumerable<PieceCell> cells)
    {
        json.WriteStartArray(name);
        foreach (var c in cells)
        {
            json.WriteStartObject();
            json.WriteNumber("x", c.X);
            json.WriteNumber("y", c.Y);
            json.WriteString("type", c.Type.ToString());
            json.WriteNumber("orientation", c.Orientation);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void WriteProblems(Utf8JsonWriter json, IEnumerable<Problem> problems)
    {
        json.WriteStartArray("problems");
        foreach (var p in problems)
        {
            json.WriteStartObject();
            json.WriteString("code", p.Code);
            json.WriteString("message", p.Message);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Writes two properties without braces of its own: the caller must have an object open and
    /// adds the position itself.
    /// </summary>
    private static void WritePiece(Utf8JsonWriter json, int entry, string template)
    {
        json.WriteString("piece", template);
        json.WriteNumber("entry", entry);
    }

    private static void WriteSolution(Utf8JsonWriter json, Solution s)
    {
        json.WriteStartObject();
        json.WriteStartArray("placements");
        foreach (var p in s.Placements)
        {
            json.WriteStartObject();
            WritePiece(json, p.Entry, p.Template);
            json.WriteNumber("x", p.X);
            json.WriteNumber("y", p.Y);
            json.WriteString("verdict", p.Verdict.ToString());
            json.WriteEndObject();
        }
        json.WriteEndArray();
        WritePath(json, s.Path);
        json.WriteEndObject();
    }

    /// <summary>
    /// Adds a "path" property to the object the caller has open. Each point is a bare [x, y] pair
    /// rather than an object.
    /// </summary>
    private static void WritePath(Utf8JsonWriter json, PathResult path)
    {
        json.WritePropertyName("path");
        json.WriteStartObject();
        json.WriteBoolean("wins", path.Wins);
        json.WriteStartArray("actions");
        foreach (var a in path.Actions) json.WriteStringValue(a);
        json.WriteEndArray();
        json.WriteStartArray("points");
        foreach (var p in path.Points)
        {
            json.WriteStartArray();
            // Three decimals keep floating-point noise out of the output: 1.23456 is written as
            // 1.235.
            json.WriteNumberValue(Math.Round(p.X, 3));
            json.WriteNumberValue(Math.Round(p.Y, 3));
            json.WriteEndArray();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
