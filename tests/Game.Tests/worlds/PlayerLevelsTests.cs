/*
 * Exercises PlayerLevels, the store that keeps a profile's workshop levels as XML files in a
 * folder found from the profile's name. Tests save or drop in files, then call List or Find and
 * compare the result as XML text with what went in. Reports are checked through the host's log, so
 * expected errors and warnings are counted and not just looked for. Most levels come from Good,
 * and the refused ones from LevelToolTests' fault tables or from small edits to a good level.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Tests.Levels;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

/// <summary>The workshop's level files: saving, reading back, files a grown-up drops in, import and export.</summary>
public sealed class PlayerLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so a case gets its
    /// own host. The counts below rely on its log and level folders starting empty.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rows are all eight characters wide, and the bottom one is broken at column 3.
    /// </summary>
    private static readonly string[] Gap = { "........", "........", "........", "S......E", "BBB.BBBB" };

    /// <summary>
    /// Two calls must give the same XML: the import test compares a level saved from one call with
    /// the text of another.
    /// </summary>
    private static LevelData Good() => LevelToolTests.Level(Gap, ("Blockx1", 3, 1), ("Blockx2_Escalier", 3, 1));

    /// <summary>
    /// This only works out the path. A test that drops files in must create the folder first or
    /// have saved a level before.
    /// </summary>
    private string Folder => PlayerLevels.FolderOf("Tom");

    [Fact]
    public void A_saved_level_reopens_the_same_and_its_file_is_written_whole()
    {
        var level = Good();
        Assert.True(PlayerLevels.Save("Tom", "level-01", level));

        // Assert.Single returns the sole element, so this line also proves that one save made one
        // entry.
        var back = Assert.Single(PlayerLevels.List("Tom"));
        Assert.Equal("level-01", back.Name);
        Assert.False(back.Refused);
        Assert.Equal(level.ToXml(), back.Level!.ToXml());
        // Read the way the game reads its own levels, too.
        Assert.Equal(level.ToXml(), LevelData.Parse(File.ReadAllText(back.File), "again")!.ToXml());
        // Nothing is left beside it: the temporary file was renamed over the target.
        Assert.Equal(new[] { "level-01.xml" }, Directory.GetFiles(Folder).Select(Path.GetFileName));

        // Saving again replaces it.
        level.positionEnd = new Vector2(6, 3);
        // The end has moved to (6, 3), so the XML differs from the first save. A save that kept
        // the old file would fail the comparison that follows.
        Assert.True(PlayerLevels.Save("Tom", "level-01", level));
        Assert.Equal(level.ToXml(), PlayerLevels.Find("Tom", "level-01")!.Level!.ToXml());
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Yields pairs of a label, used in failure messages, and the text to write to disk.
    /// </summary>
    public static IEnumerable<object[]> HostileDocuments()
    {
        foreach (var row in LevelToolTests.Faults())
        {
            // A fresh level per row keeps one row's fault out of the next.
            var level = LevelToolTests.Level(Gap, ("Blockx1", 3, 1));
            ((Action<LevelData>)row[1])(level);
            yield return new object[] { (string)row[0], level.ToXml() };
        }
        foreach (var row in LevelToolTests.NoCells()) yield return new object[] { (string)row[0], (string)row[1] };
        yield return new object[] { "half a document", "<LevelData><positionCharacter>" };
        yield return new object[] { "a profile", "<?xml version=\"1.0\"?><ProfileData><name>Tom</name></ProfileData>" };
        yield return new object[] { "an entity", "<?xml version=\"1.0\"?><!DOCTYPE LevelData [<!ENTITY e \"x\">]><LevelData><nbLines>&e;</nbLines></LevelData>" };
        yield return new object[] { "nothing at all", "" };
        // The padding alone is as long as the limit and the two tags add 23 characters, so the
        // file is just over it.
        yield return new object[] { "larger than any level", "<LevelData>" + new string(' ', (int)LevelData.MaxFileBytes) + "</LevelData>" };
    }

    /// <summary>
    /// Every file the level checker refuses, dropped into the folder together with good ones: the good
    /// ones are levels, each bad one is listed as refused with the checker's reason and one error line
    /// naming its file, and nothing throws.
    /// </summary>
    [Fact]
    public void Files_dropped_into_the_folder_are_levels_once_the_checker_takes_them_and_each_refused_one_gets_one_line()
    {
        Directory.CreateDirectory(Folder);
        // The list is fixed once so that the rounds slice the same sequence.
        var hostile = HostileDocuments().Select(r => ((string)r[0], (string)r[1])).ToList();
        // Twenty-four fit; the table is shown in two rounds so that the good files always fit beside it.
        for (int round = 0; round * 20 < hostile.Count; round++)
        {
            // Folder and log are both emptied, or the previous round's files and lines would upset
            // this round's counts.
            foreach (var f in Directory.GetFiles(Folder)) File.Delete(f);
            host.Log.Clear();
            // Round 0 takes documents 0 to 19, round 1 those from 20. The last batch may be
            // shorter, which is why later loops run to batch.Count.
            var batch = hostile.Skip(round * 20).Take(20).ToList();
            for (int i = 0; i < batch.Count; i++) File.WriteAllText(Path.Combine(Folder, "bad-" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".xml"), batch[i].Item2);
            File.WriteAllText(Path.Combine(Folder, "good.xml"), Good().ToXml());
            // Not level files: a temporary file of a write, notes, a folder with a level's name.
            File.WriteAllText(Path.Combine(Folder, ".good.xml.0123456789abcdef.tmp"), Good().ToXml());
            File.WriteAllText(Path.Combine(Folder, "notes.txt"), "x");

            var listed = PlayerLevels.List("Tom");

            // The temporary file holds a perfectly good level, so its absence here shows that the
            // file name decides and not the content.
            Assert.Equal(new[] { "good" }, listed.Where(l => !l.Refused).Select(l => l.Name));
            for (int i = 0; i < batch.Count; i++)
            {
                var file = "bad-" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                // SingleOrDefault gives null for a missing entry, reported just below, and throws
                // if one file is listed twice.
                var entry = listed.SingleOrDefault(l => l.Name == file);
                Assert.True(entry is { Refused: true }, batch[i].Item1 + " is not refused");
                Assert.False(string.IsNullOrWhiteSpace(entry!.Refusal));
                // The slash before and the extension and quote after the name tie the match to one
                // whole file name in the logged path.
                var lines = host.Log.Errors.Where(e => e.Contains("/" + file + ".xml'", StringComparison.Ordinal)).ToList();
                Assert.True(lines.Count == 1, batch[i].Item1 + ": " + string.Join(" | ", lines));
                Assert.Contains(entry.Refusal!, lines[0]);
            }
            // The total leaves no room for lines about the good level, the notes or the temporary
            // file.
            Assert.Equal(batch.Count, host.Log.Errors.Count());
        }
    }

    [Fact]
    public void A_folder_or_a_fifo_named_as_a_level_is_refused_without_waiting()
    {
        // Creating the subfolder also creates the level folder above it, which the pipe needs.
        Directory.CreateDirectory(Path.Combine(Folder, "box.xml"));
        // Opening a pipe for reading blocks until something writes to it, so a listing that simply
        // opened this file would hang the test.
        var fifo = Path.Combine(Folder, "pipe.xml");
        if (!OperatingSystem.IsWindows())
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo);
            mkfifo.WaitForExit();
        }
        var listed = PlayerLevels.List("Tom");
        Assert.All(listed, l => Assert.True(l.Refused, l.Name));
        // The number of entries depends on the platform, so errors are counted against the list
        // and not against a constant.
        Assert.Equal(listed.Count, host.Log.Errors.Count());
    }

    [Theory]
    [InlineData("../Sam/level-01")]
    [InlineData("../../Profiles/Tom")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("bell\u0007")]
    public void A_level_name_never_leads_out_of_the_profile_folder(string name)
    {
        Assert.False(PlayerLevels.Save("Tom", name, Good()));
        Assert.Null(PlayerLevels.Find("Tom", name));
        // The target lies inside the data folder, so the search at the end would find a file
        // exported by mistake.
        Assert.False(PlayerLevels.Export("Tom", name, Path.Combine(host.PersistentDataPath, "out.xml")));
        Assert.False(PlayerLevels.Delete("Tom", name));
        // The bad text now stands in the profile's place, with a good level name, so the profile
        // name must be checked too.
        Assert.False(PlayerLevels.Save("../" + name, "level-01", Good()));
        // Nothing was written anywhere in the data folder.
        Assert.Empty(Directory.GetFiles(host.PersistentDataPath, "*.xml", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_level_the_checker_refuses_is_never_saved()
    {
        var level = Good();
        level.positionCharacter = level.positionEnd;
        Assert.False(PlayerLevels.Save("Tom", "level-01", level));
        Assert.Contains(host.Log.Errors, e => e.Contains("start-is-end", StringComparison.Ordinal));
        Assert.False(File.Exists(PlayerLevels.PathOf("Tom", "level-01")));
    }

    [Fact]
    public void A_profile_holds_at_most_twenty_four_levels()
    {
        for (int i = 0; i < PlayerLevels.MaxPerProfile; i++)
        {
            // FreeName reserves nothing. It moves on to the next number because the previous name
            // was saved, from level-01 to level-24.
            var name = PlayerLevels.FreeName("Tom");
            Assert.Equal("level-" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), name);
            Assert.True(PlayerLevels.Save("Tom", name!, Good()));
        }
        Assert.Null(PlayerLevels.FreeName("Tom"));
        Assert.False(PlayerLevels.Save("Tom", "one-more", Good()));
        // Saving over level-07 adds no file, so the limit must count new names only.
        Assert.True(PlayerLevels.Save("Tom", "level-07", Good()), "an existing level can still be saved again");

        // Copied in by hand past the limit: the first twenty-four are shown, with one warning.
        File.WriteAllText(Path.Combine(Folder, "zz.xml"), Good().ToXml());
        Assert.Equal(PlayerLevels.MaxPerProfile, PlayerLevels.List("Tom").Count);
        Assert.Single(host.Log.Warnings, w => w.Contains("more than 24", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_goes_out_to_a_file_and_comes_back_into_another_profile_the_same()
    {
        Assert.True(PlayerLevels.Save("Tom", "bridge", Good()));
        // Nothing here creates the shared folder, so the first export has to.
        var shared = Path.Combine(host.PersistentDataPath, "shared", "bridge.xml");

        Assert.True(PlayerLevels.Export("Tom", "bridge", shared));
        Assert.False(PlayerLevels.Export("Tom", "bridge", shared), "an existing file is left alone");
        Assert.False(PlayerLevels.Export("Tom", "bridge", Path.GetDirectoryName(shared)!), "a folder is left alone");
        // This path is free, so the missing level is the only ground for refusal.
        Assert.False(PlayerLevels.Export("Tom", "nothing", shared + "2"));

        // Import returns the name it stored the level under, here the file's name without its
        // extension.
        Assert.Equal("bridge", PlayerLevels.Import("Sam", shared));
        Assert.Equal(Good().ToXml(), PlayerLevels.Find("Sam", "bridge")!.Level!.ToXml());
        Assert.Null(PlayerLevels.Import("Sam", shared));
        Assert.Contains(host.Log.Errors, e => e.Contains("already has a level named 'bridge'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_the_checker_refuses_is_not_imported()
    {
        var bad = Good();
        bad.inventory![0].quantity = 11;
        var file = Path.Combine(host.PersistentDataPath, "bad.xml");
        File.WriteAllText(file, bad.ToXml());
        Assert.Null(PlayerLevels.Import("Tom", file));
        Assert.Null(PlayerLevels.Import("Tom", Path.Combine(host.PersistentDataPath, "missing.xml")));
        // The folder may be absent or empty. The existence check comes first because GetFiles
        // throws on a missing folder.
        Assert.False(Directory.Exists(Folder) && Directory.GetFiles(Folder).Length > 0);
        // One line is for the refused level, the other for the missing file.
        Assert.Equal(2, host.Log.Errors.Count(e => e.Contains("is not imported", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_renamed_profile_keeps_its_levels()
    {
        var worlds = new (string, IReadOnlyList<bool>)[] { ("Meadow", new[] { false }) };
        ProfileFiles.EnsureFolder();
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Tom", new Color(1, 0, 0, 1), true, worlds)));
        Assert.True(PlayerLevels.Save("Tom", "bridge", Good()));

        Assert.True(ProfileFiles.Replace("Tom", ProfileData.CreateNew("Tommy", new Color(1, 0, 0, 1), true, worlds)));

        Assert.Equal(new[] { "bridge" }, PlayerLevels.List("Tommy").Select(l => l.Name));
        // The old name must list nothing, so the levels have moved and were not copied.
        Assert.Empty(PlayerLevels.List("Tom"));
    }
}
