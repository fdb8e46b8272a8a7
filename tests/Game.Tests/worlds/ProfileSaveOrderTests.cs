using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

/// <summary>
/// The order of a save's steps on the disk, as a power cut needs it: the new document written to a
/// temporary file and flushed, renamed over the profile's file, and only then the folder flushed (the
/// rename is not on the disk before); a rename's old file deleted after the new one is safe, and flushed away too.
/// </summary>
public sealed class ProfileSaveOrderTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();
    private readonly Recorder disk = new();

    public ProfileSaveOrderTests() => ProfileFiles.Files = disk;

    public void Dispose()
    {
        ProfileFiles.Files = DurableFiles.Disk;
        host.Dispose();
    }

    /// <summary>The real disk, with each step written down as it happens.</summary>
    private sealed class Recorder : DurableFiles
    {
        public readonly List<string> Steps = new();
        /// <summary>How many bytes the temporary file held when it was flushed.</summary>
        public long Flushed = -1;

        private static string Name(string path) => Path.GetFileName(path).StartsWith(".tmp-", StringComparison.Ordinal) ? "temporary" : Path.GetFileName(path);

        /// <summary>The last temporary file a save wrote.</summary>
        public string? Temporary;

        public override FileStream CreateNew(string path)
        {
            if (Name(path) == "temporary") Temporary = path;
            Steps.Add("create " + Name(path));
            return base.CreateNew(path);
        }

        public override void FlushToDisk(FileStream stream)
        {
            Flushed = stream.Length;
            Steps.Add("flush " + Name(stream.Name));
            base.FlushToDisk(stream);
        }

        public override void Move(string from, string to, bool overwrite)
        {
            Steps.Add("rename " + Name(from) + " to " + Name(to));
            base.Move(from, to, overwrite);
        }

        public override void Delete(string path)
        {
            Steps.Add("delete " + Name(path));
            base.Delete(path);
        }

        public override bool FlushFolder(string folder)
        {
            Steps.Add("flush folder " + Path.GetFileName(folder.TrimEnd('/')));
            return base.FlushFolder(folder);
        }
    }

    private static ProfileData Profile(string name) =>
        ProfileData.CreateNew(name, new Color(1, 0, 1, 1), true, new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false, true }) });

    [Fact]
    public void A_new_profile_is_written_flushed_renamed_and_its_folder_flushed_in_that_order()
    {
        Assert.True(ProfileFiles.Create(Profile("Ana")));
        Assert.Equal(new[] { "create temporary", "flush temporary", "rename temporary to Ana.xml", "flush folder Profiles" }, disk.Steps);
        // What was flushed was the whole document.
        Assert.Equal(new FileInfo(ProfileFiles.PathOf("Ana")).Length, disk.Flushed);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_rename_makes_the_new_file_safe_before_the_old_one_goes()
    {
        Assert.True(ProfileFiles.Create(Profile("Ana")));
        disk.Steps.Clear();
        var edited = ProfileData.Load(ProfileFiles.PathOf("Ana"))!;
        edited.name = "Anna";
        Assert.True(ProfileFiles.Replace("Ana", edited));
        Assert.Equal(new[]
        {
            "create temporary", "flush temporary", "rename temporary to Anna.xml", "flush folder Profiles",
            "delete Ana.xml", "flush folder Profiles",
        }, disk.Steps);
    }

    [Fact]
    public void The_folder_flush_is_taken_by_the_real_disk()
    {
        ProfileFiles.EnsureFolder();
        Assert.True(DurableFiles.Disk.FlushFolder(ProfileFiles.Folder));
        Assert.False(DurableFiles.Disk.FlushFolder(Path.Combine(ProfileFiles.Folder, "missing")));
    }

    [Fact]
    public void A_save_cut_off_before_its_rename_leaves_a_file_that_the_profile_screen_clears_once_it_is_old()
    {
        Assert.True(ProfileFiles.Create(Profile("Ana")));
        var left = disk.Temporary!;
        // What a power cut between the write and the rename leaves behind, found again on a later start.
        File.WriteAllText(left, "half a profile");
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow - ProfileFiles.StaleTemporaryAge - TimeSpan.FromMinutes(1));
        Assert.Equal(new[] { "Ana" }, ProfileFiles.LoadAll().Select(p => p.name));
        Assert.False(File.Exists(left));
    }
}
