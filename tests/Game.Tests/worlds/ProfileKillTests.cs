using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;
using Xunit.Abstractions;

namespace Blockwalk.Game.Tests.Worlds;

/// <summary>
/// A worker process saves ever larger versions of one profile and prints each version once its
/// save has returned; it is killed (SIGKILL) at a random moment, and the profile on disk must then
/// be the last printed version or the next one. Several workers run side by side, each with its
/// own data folder, and every folder sees many kills in a row so its profile keeps growing.
/// </summary>
[Collection(Blockwalk.Game.Tests.RealTimeCollection.Name)]
public sealed partial class ProfileKillTests : IDisposable
{
    private const int Slots = 8;
    private const int KillsPerSlot = 50;

    private readonly ITestOutputHelper output;
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public ProfileKillTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => host.Dispose();

    [GeneratedRegex(@"^v=(\d+);$")]
    private static partial Regex VersionLine();

    private static string WorkerDll()
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ -> tests/ProfileSaveWorker/bin/<configuration>/<framework>/
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = baseDir.Name;
        var configuration = baseDir.Parent!.Name;
        var testsDir = baseDir.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsDir, "ProfileSaveWorker", "bin", configuration, framework, "ProfileSaveWorker.dll");
        Assert.True(File.Exists(dll), "the save worker is not built: " + dll);
        return dll;
    }

    /// <summary>The version n when the profile is exactly version n of the worker's growing profile, else null.</summary>
    private static int? VersionOnDisk(string path)
    {
        var p = ProfileData.Load(path);
        if (p?.difficultyData is not { Count: 2 } || p.name != "Kid") return null;
        var first = p.difficultyData[0].worldData;
        if (first is not { Count: 1 } || first[0].worldName is not ['v', .. var digits] || !int.TryParse(digits, out var version)) return null;
        if (p.isEasy != (version % 2 == 0)) return null;
        for (int d = 0; d < 2; d++)
        {
            if (p.difficultyData[d].worldData is not [{ } world] || world.worldName != "v" + version) return null;
            var levels = world.infosLevels!;
            if (levels.Count != Math.Min(version, 3000) + 1) return null;
            for (int i = 0; i < levels.Count; i++)
                if (levels[i].isLocked != (i % 2 == d) || levels[i].isDone != ((i + version) % 3 == 0)) return null;
        }
        return version;
    }

    private sealed record SlotResult(int Kills, int Reloads, int Losses, int Old, int New, int Leftovers, List<string> Faults);

    private static SlotResult RunSlot(string dll, string folder, int seed)
    {
        var rng = new Random(seed);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var profile = Path.Combine(folder, "Profiles", "Kid.xml");
        int kills = 0, reloads = 0, losses = 0, old = 0, fresh = 0;
        var faults = new List<string>();
        for (int k = 0; k < KillsPerSlot; k++)
        {
            // Its input stays open as long as this test holds the worker: a test stopped half-way (a failure, a
            // test host stopped) closes it, and the worker then stops rather than saving on for ever.
            var start = new ProcessStartInfo(dotnet) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(folder);
            using var worker = new Process { StartInfo = start };
            int last = -1;
            var firstSave = new ManualResetEventSlim();
            var errors = new System.Text.StringBuilder();
            worker.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null && VersionLine().Match(e.Data) is { Success: true } m)
                {
                    Volatile.Write(ref last, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                    firstSave.Set();
                }
            };
            worker.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
            worker.Start();
            worker.BeginOutputReadLine();
            worker.BeginErrorReadLine();
            if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
            {
                worker.Kill();
                worker.WaitForExit();
                Assert.Fail("the worker never saved: exit " + (worker.HasExited ? worker.ExitCode : -1) + " " + errors);
            }

            // Let it save for a random while (from at once to a few dozen saves), then pull the plug.
            var spin = Stopwatch.StartNew();
            var delayMs = rng.NextDouble() * 25;
            while (spin.Elapsed.TotalMilliseconds < delayMs) Thread.SpinWait(50);
            Assert.False(worker.HasExited, "the worker stopped by itself: " + errors);
            worker.Kill();
            worker.WaitForExit(); // also waits for the end of its output
            kills++;

            int printed = Volatile.Read(ref last);
            var onDisk = VersionOnDisk(profile);
            reloads++;
            if (onDisk == printed) old++;
            else if (onDisk == printed + 1) fresh++;
            else
            {
                losses++;
                faults.Add($"last printed {printed}, on disk {(onDisk is null ? "no readable version" : onDisk)}");
                File.Delete(profile); // the next worker starts again from nothing
            }
        }
        var leftovers = Directory.GetFiles(Path.Combine(folder, "Profiles")).Count(f => !f.EndsWith(".xml", StringComparison.Ordinal));
        return new SlotResult(kills, reloads, losses, old, fresh, leftovers, faults);
    }

    [Fact]
    public void A_profile_killed_mid_save_is_always_the_old_or_the_new_version()
    {
        var dll = WorkerDll();
        var folders = Enumerable.Range(0, Slots).Select(i => Path.Combine(host.PersistentDataPath, "slot" + i)).ToArray();
        var clock = Stopwatch.StartNew();
        var results = new SlotResult[Slots];
        Parallel.For(0, Slots, new ParallelOptions { MaxDegreeOfParallelism = Slots },
            i => results[i] = RunSlot(dll, folders[i], 1000 + i));

        int kills = results.Sum(r => r.Kills), reloads = results.Sum(r => r.Reloads), losses = results.Sum(r => r.Losses);
        output.WriteLine($"kills {kills}, reloads {reloads}, losses {losses}, found old version {results.Sum(r => r.Old)}, "
            + $"new version {results.Sum(r => r.New)}, temporary files left {results.Sum(r => r.Leftovers)}, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(Slots * KillsPerSlot, reloads);
        Assert.True(losses == 0, string.Join("\n", results.SelectMany(r => r.Faults)));

        // Whatever the kills left behind, the listing shows the one profile of each folder.
        foreach (var folder in folders)
        {
            using var slotHost = new HeadlessHost(new RuntimeOptions { PersistentDataPath = folder }).Enter();
            Assert.Equal(new[] { "Kid.xml" }, ProfileFiles.ListFiles().Select(Path.GetFileName));
        }
        host.Enter();
    }
}
