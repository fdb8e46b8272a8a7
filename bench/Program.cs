/*
 * Serves as both ends of the benchmark: when the first argument names a case, that case runs in
 * this process and its return value becomes the exit code. Otherwise the process acts as the
 * parent, and Child starts this same assembly again with a case name and turns its output into a
 * dictionary of strings, which D reads as numbers. The start-up lists are shared state, filled by
 * the rounds and paired by index, so the rounds must run before StartupLines prints them.
 * "startup" stops after those lines, while the full comparison goes on to the frame, physics,
 * level, idle and heap cases.
 */
using System.Diagnostics;
using System.Globalization;
using Blockwalk.Bench;

// The benchmark runs each case in its own process (so start-up is measured from a cold process
// every time) and prints ratios of the game against bare raylib loops measured in the same run.
var mode = args.Length > 0 ? args[0] : "compare";
// There is no default arm: "compare", "startup" and any word not listed fall through to the parent
// code below. A new case therefore needs its arm here before Child can ask for it, or the child
// would itself become a parent.
switch (mode)
{
    case "game": return Cases.Game(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
    case "menu": return Cases.Menu(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
    case "answer": return Cases.Answer();
    case "bare": return Cases.Bare(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
    case "empty": return Cases.Empty();
    case "still": return Cases.Still(double.Parse(args[1], CultureInfo.InvariantCulture), double.Parse(args[2], CultureInfo.InvariantCulture));
    case "emptystill": return Cases.EmptyStill(double.Parse(args[1], CultureInfo.InvariantCulture), double.Parse(args[2], CultureInfo.InvariantCulture));
    case "heap": return HeapCase.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
    case "enter": return Cases.Enter();
    case "early": return Cases.Early(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 3);
    // Both counts are optional for a run by hand; the full comparison passes its own, 60 and 150.
    case "physics": return PhysicsCase.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 150);
    case "level": return LevelCase.Run(int.Parse(args[1], CultureInfo.InvariantCulture));
    // "hint [LEVEL [FRAMES]]": the frames while the bulb's hint is worked out against the level's normal frames.
    case "hint": return HintCase.Run(args.Length > 1 ? args[1] : "Night_8", args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600);
}

// "startup [rounds]" measures only the two start-up ratios, quickly, for work on the start-up path.
bool startupOnly = mode == "startup";
const int warmup = 120, measured = 600;
// Only "startup" reads a count, so "startup 5" makes five rounds; the full comparison has three
// whatever else is given.
int rounds = startupOnly && args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
var inv = CultureInfo.InvariantCulture;
// Runs one case to its end and returns its figures by name. "startup" and "answered" are timed
// here, from outside the child; the other keys come from the STAT lines the child prints.
Dictionary<string, string> Child(params string[] a)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // The assembly's path goes first, so the command is "dotnet", this program, then the case and
    // its numbers. ArgumentList passes each as one argument without hand-made quoting.
    psi.ArgumentList.Add(typeof(Cases).Assembly.Location);
    foreach (var x in a) psi.ArgumentList.Add(x);
    // The clock starts before the process does, so the times include loading the runtime as well
    // as the game's own start.
    var sw = Stopwatch.StartNew();
    using var p = Process.Start(psi)!;
    var result = new Dictionary<string, string>();
    // Error output is drained and dropped. Left unread, a full pipe would block the child while
    // this side waits for its standard output.
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) is not null)
    {
        // The time is taken when the line is read, which is why the output is read line by line as
        // it arrives and not collected after the exit.
        if (line == "FIRST_FRAME") result["startup"] = sw.Elapsed.TotalMilliseconds.ToString(inv);
        else if (line == "ANSWERED") result["answered"] = sw.Elapsed.TotalMilliseconds.ToString(inv);
        else if (line.StartsWith("STAT ", StringComparison.Ordinal))
        {
            // "STAT median 1.25" becomes result["median"] = "1.25". A name printed twice keeps its
            // last value, and words after the third are dropped.
            var parts = line.Split(' ');
            result[parts[1]] = parts[2];
        }
    }
    // The loop ends when the output closes, which can come before the exit, and ExitCode can be
    // read only once the process has ended.
    p.WaitForExit();
    // A failed case ends the whole run with this exception, so no ratio is worked out from half a
    // set of figures.
    if (p.ExitCode != 0) throw new InvalidOperationException($"bench case '{string.Join(' ', a)}' failed with {p.ExitCode}");
    return result;
}
// A missing key throws here, so a figure that a case may leave out has to be tested for before it
// is read.
double D(Dictionary<string, string> d, string k) => double.Parse(d[k], inv);

// Entry i of these three lists belongs to round i. Each round must add exactly one value to each,
// or the ratios would pair different rounds.
var gameStartups = new List<double>();
var emptyStartups = new List<double>();
var answers = new List<double>();
var earlyLongest = new List<double>();
var earlyNotes = new List<string>();
// The longest frame after the first in the first 3 s (the profile screen standing, the rest loading behind it).
void Early()
{
    // Adds to both lists together, because EarlyLines reads them with one index.
    var early = Child("early", "3");
    earlyLongest.Add(D(early, "longest"));
    earlyNotes.Add($"frame {D(early, "longestAt"):0} of {D(early, "frames"):0}, loaded at frame {D(early, "loadedAt"):0}, median {D(early, "median"):0.0} ms");
}
void EarlyLines()
{
    Console.WriteLine($"longest frame after the first, first 3 s (median of {earlyLongest.Count}): {FrameStats.Of(earlyLongest).Median:0.0} ms");
    for (int i = 0; i < earlyNotes.Count; i++) Console.WriteLine($"  round {i + 1}: longest {earlyLongest[i]:0.0} ms at {earlyNotes[i]}");
}
// The two start-up ratios, then the longest early frames.
void StartupLines()
{
    // These medians are printed as milliseconds only; the ratio is not their quotient. With game
    // times 300, 400, 900 and empty times 200, 200, 600 the medians give 400 / 200 = 2, but the
    // rounds give 1.5, 2, 1.5 and so a median of 1.5.
    double gs = FrameStats.Of(gameStartups).Median, es = FrameStats.Of(emptyStartups).Median, ans = FrameStats.Of(answers).Median;
    // The machine's speed drifts between rounds more than within one: each round's ratio is taken against the
    // empty window measured beside it, and the ratio given is the median of those.
    double firstRatio = FrameStats.Of(gameStartups.Select((g, i) => g / emptyStartups[i]).ToList()).Median;
    double answerRatio = FrameStats.Of(answers.Select((a, i) => a / emptyStartups[i]).ToList()).Median;
    Console.WriteLine($"start to first frame (median of {rounds}): game {gs:0} ms / empty raylib window {es:0} ms; median of per-round ratios {firstRatio:0.00}x");
    Console.WriteLine($"start to a profile screen that answers a click (median of {rounds}): game {ans:0} ms / empty raylib window {es:0} ms; median of per-round ratios {answerRatio:0.00}x");
    EarlyLines();
}
void EnterLine()
{
    // Starts a single child of its own, outside the rounds; both sides of the ratio come from that
    // one process.
    var enter = Child("enter");
    Console.WriteLine($"entering the world menu once loaded: longest of the 30 frames after play {D(enter, "enterLongest"):0.0} ms (frame {D(enter, "enterLongestAt"):0} after the press) / profile screen frame median {D(enter, "screenMedian"):0.0} ms = {D(enter, "enterLongest") / D(enter, "screenMedian"):0.00}x");
}
Dictionary<string, string>? game = null, menu = null;
if (startupOnly)
{
    for (int r = 0; r < rounds; r++)
    {
        // The empty window before and after the game's two starts: its mean is what they are set against.
        double before = D(Child("empty"), "startup");
        // One and one are the smallest counts, since only the time to the first frame is wanted
        // from this run.
        gameStartups.Add(D(Child("game", "1", "1"), "startup"));
        answers.Add(D(Child("answer"), "answered"));
        // With 200 ms before and 220 ms after, the round is set against 210 ms, which evens out a
        // steady drift across the starts between them.
        emptyStartups.Add((before + D(Child("empty"), "startup")) / 2);
        Early();
    }
    StartupLines();
    // "startup 3 enter" adds the world menu line; the round count has to be given for the third
    // word to be seen.
    if (args.Length > 2 && args[2] == "enter")
    {
        EnterLine();
    }
    return 0;
}
for (int r = 0; r < rounds; r++)
{
    var g = Child("game", warmup.ToString(inv), measured.ToString(inv));
    var m = Child("menu", warmup.ToString(inv), measured.ToString(inv));
    // The empty windows stand directly around the answer run and the short game run. The long game
    // run above also yields a start-up time, but it lies outside this pair and is not used.
    double before = D(Child("empty"), "startup");
    var a = Child("answer");
    var g1 = Child("game", "1", "1");
    emptyStartups.Add((before + D(Child("empty"), "startup")) / 2);
    Early();
    gameStartups.Add(D(g1, "startup"));
    answers.Add(D(a, "answered"));
    // Keep the middle round (the runs alternate, so noise hits both sides).
    if (r == rounds / 2) { game = g; menu = m; }
}

// The bare loops of the two menus draw the game's own last frame again (its quads), in the same window.
Console.WriteLine($"Profile screen: {game!["sprites"]} sprites and meshes, {game["texts"]} texts, {game["quads"]} quads; {measured} frames after {warmup} warm-up, uncapped, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}");
// Both medians come from the same child, the middle round's, so the two sides share one process.
Console.WriteLine($"frame time median: game {D(game, "median"):0.000} ms / bare raylib drawing the same {D(game, "bareMedian"):0.000} ms = {D(game, "median") / D(game, "bareMedian"):0.00}x");
Console.WriteLine($"frame time p99:    game {D(game, "p99"):0.000} ms / bare raylib drawing the same {D(game, "bareP99"):0.000} ms = {D(game, "p99") / D(game, "bareP99"):0.00}x");
Console.WriteLine($"managed bytes allocated per frame (game, steady state): mean {D(game, "allocMean"):0.0}, max {D(game, "allocMax"):0}");
// The 60 is repeated by hand in the text printed below, so the two must change together.
var phys = Child("physics", "60", "150");
// Times arrive in milliseconds and are multiplied by 1000 for microseconds. The ratio is the
// median over rounds and can differ from the quotient of the two times shown. The bytes beyond the
// solver's stop at zero: game 900 against bare 1000 prints 0.
Console.WriteLine($"physics step ({phys["physicsBodies"]} bodies, {phys["physicsColliders"]} colliders; pieces landing and resting; 60 rounds after {PhysicsCase.WarmupRounds} of warm-up): game {D(phys, "physicsEngineMs") * 1000:0.0} us / bare Aether world {D(phys, "physicsBareMs") * 1000:0.0} us = {D(phys, "physicsRatio"):0.00}x (median of per-round ratios); managed bytes per step: game {D(phys, "physicsEngineBytes"):0} / bare {D(phys, "physicsBareBytes"):0}, beyond the solver's own {Math.Max(0, D(phys, "physicsEngineBytes") - D(phys, "physicsBareBytes")):0}");
StartupLines();
Console.WriteLine($"World menu: {menu!["sprites"]} sprites and meshes, {menu["texts"]} texts, {menu["quads"]} quads");
Console.WriteLine($"world menu frame time median: game {D(menu, "median"):0.000} ms / bare raylib drawing the same {D(menu, "bareMedian"):0.000} ms = {D(menu, "median") / D(menu, "bareMedian"):0.00}x");
Console.WriteLine($"world menu frame time p99:    game {D(menu, "p99"):0.000} ms / bare raylib drawing the same {D(menu, "bareP99"):0.000} ms = {D(menu, "p99") / D(menu, "bareP99"):0.00}x");
EnterLine();

// A level of the meadow: preparation, then a walk, each against a bare loop drawing the game's own quads of it.
var level = Child("level", measured.ToString(inv));
// The walk's quad count may be absent, and a "?" then stands in for it.
Console.WriteLine($"Meadow_1 level: {level["sprites"]} sprites and meshes, {level["texts"]} texts; {level["quads"]} quads in preparation, {level.GetValueOrDefault("walkQuads", "?")} in the walk");
Console.WriteLine($"level frame time median (preparation): game {D(level, "median"):0.000} ms / bare raylib drawing the same {D(level, "bareMedian"):0.000} ms = {D(level, "median") / D(level, "bareMedian"):0.00}x");
Console.WriteLine($"level frame time p99 (preparation):    game {D(level, "p99"):0.000} ms / bare raylib drawing the same {D(level, "bareP99"):0.000} ms = {D(level, "p99") / D(level, "bareP99"):0.00}x");
// Without the walk's bare figures the line is left out, since D would throw on the missing keys.
if (level.ContainsKey("walkBareMedian"))
    Console.WriteLine($"level frame time during the walk ({D(level, "walkFrames"):0} frames): median {D(level, "walkMedian"):0.000} ms / bare {D(level, "walkBareMedian"):0.000} ms = {D(level, "walkMedian") / D(level, "walkBareMedian"):0.00}x, p99 {D(level, "walkP99"):0.000} ms / bare {D(level, "walkBareP99"):0.000} ms = {D(level, "walkP99") / D(level, "walkBareP99"):0.00}x");
// These walk figures are read even when the line above was skipped, so the level case must always
// print them; blockCell is needed only when walkWon is not above zero.
Console.WriteLine($"managed bytes per frame: preparation mean {D(level, "allocMean"):0.0}, max {D(level, "allocMax"):0}; walk {(D(level, "walkWon") > 0 ? "to the goal" : $"that failed (the block in cell {D(level, "blockCell") / 10:0},{D(level, "blockCell") % 10:0})")} mean {D(level, "walkAllocMean"):0.0}, max {D(level, "walkAllocMax"):0}, {D(level, "walkAllocFrames"):0} frames allocating; the touch on the goal (the path is built) {D(level, "touchFrameBytes"):0}");
Console.WriteLine($"frames from the covered screen to the built level: {D(level, "coveredToBuilt"):0}");

// The still profile screen and the empty window, capped, alternated: peak memory and idle CPU, per-round ratios.
var peakRatios = new List<double>();
var cpuRatios = new List<double>();
for (int r = 0; r < rounds; r++)
{
    // Both children get the same two numbers, which keeps their peaks and CPU shares comparable
    // within a round.
    var still = Child("still", "3", "5");
    var empty = Child("emptystill", "3", "5");
    peakRatios.Add(D(still, "peakMiB") / D(empty, "peakMiB"));
    cpuRatios.Add(D(still, "cpuShare") / D(empty, "cpuShare"));
    Console.WriteLine($"  round {r + 1}: peak memory {D(still, "peakMiB"):0} MiB / empty {D(empty, "peakMiB"):0} MiB; idle CPU {D(still, "cpuShare") * 100:0.0}% / empty {D(empty, "cpuShare") * 100:0.0}% of a core ({D(still, "drawn"):0} of {D(still, "frames"):0} frames drawn, empty {D(empty, "frames"):0}); managed heap {D(still, "managedMiB"):0.0} MiB");
}
var peak = FrameStats.Spread(peakRatios);
var cpuIdle = FrameStats.Spread(cpuRatios);
// The goals here and below are only text for the reader: nothing compares the figures with them.
Console.WriteLine($"peak resident memory on the profile screen / empty window (goal <= 1.5x): min {peak.Min:0.00}x, median {peak.Median:0.00}x, max {peak.Max:0.00}x");
Console.WriteLine($"CPU while the profile screen stands still / empty capped window (goal <= 1.5x): min {cpuIdle.Min:0.00}x, median {cpuIdle.Median:0.00}x, max {cpuIdle.Max:0.00}x");
var firstSpread = FrameStats.Spread(gameStartups.Select((g, i) => g / emptyStartups[i]).ToList());
var answerSpread = FrameStats.Spread(answers.Select((a, i) => a / emptyStartups[i]).ToList());
Console.WriteLine($"start to first frame / empty window (goal <= 1.25x): min {firstSpread.Min:0.00}x, median {firstSpread.Median:0.00}x, max {firstSpread.Max:0.00}x");
Console.WriteLine($"start to a profile screen that answers a click / empty window (goal <= 1.5x): min {answerSpread.Min:0.00}x, median {answerSpread.Median:0.00}x, max {answerSpread.Max:0.00}x");
// The counts shown in the line below are the child's own "first" and "last", not these arguments.
// A heap going from 10.00 to 10.40 MiB prints 1.040x.
var heap = Child("heap", "20", "200");
Console.WriteLine($"managed heap after a full collection, headless, levels opened and left in one run: after {D(heap, "first"):0} {D(heap, "heapFirst"):0.00} MiB, after {D(heap, "last"):0} {D(heap, "heapLast"):0.00} MiB = {D(heap, "heapLast") / D(heap, "heapFirst"):0.000}x (goal <= 1.05x)");
// A missed goal still ends with 0; only an exception, such as from a failed child, makes the run
// fail.
return 0;
