using System.Text;
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

/// <summary>
/// A profile is its file: whatever name a record holds inside, it lists, loads, saves and deletes as
/// the file it came from, and nothing outside the data folder is ever touched.
/// </summary>
public sealed class ProfileIdentityTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("blockwalk-identity-");
    private readonly HeadlessHost host;

    public ProfileIdentityTests()
    {
        host = new HeadlessHost(new RuntimeOptions { PersistentDataPath = Path.Combine(root.FullName, "data") }).Enter();
        ProfileFiles.EnsureFolder();
    }

    public void Dispose()
    {
        host.Dispose();
        root.Delete(recursive: true);
    }

    private static ProfileData Profile(string name) =>
        ProfileData.CreateNew(name, new Color(1, 0, 0, 1), true, new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false, true }) });

    // A document that stores <paramref name="inner"/> as its name (null: no name element at all).
    private static byte[] Document(string? inner)
    {
        var text = Encoding.UTF8.GetString(ProfileFiles.Serialize(Profile("PLACEHOLDER")));
        text = inner is null
            ? text.Replace("<name>PLACEHOLDER</name>", "")
            : text.Replace("<name>PLACEHOLDER</name>", "<name>" + System.Security.SecurityElement.Escape(inner) + "</name>");
        return Encoding.UTF8.GetBytes(text);
    }

    // Every file under the temporary root that is not in the data folder.
    private string[] OutsideTheDataFolder() =>
        Directory.GetFileSystemEntries(root.FullName, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(host.PersistentDataPath, StringComparison.Ordinal)).ToArray();

    public static TheoryData<string, string?> Records => new()
    {
        // file name (without .xml), name written inside it (null: no name element)
        { "Tom (copy)", "Tom" },
        { "Ann", null },
        { "Eve", "" },
        { "Max", "../../outside" },
        { "Lia", "/tmp/abs" },
        { "Zoé", "Zoe" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_under_its_file_name_and_every_operation_acts_on_that_file(string file, string? inner)
    {
        Assert.True(ProfileFiles.Create(Profile("Tom")));
        var path = ProfileFiles.PathOf(file);
        File.WriteAllBytes(path, Document(inner));

        // Listed once under the file's name, beside the original, with a warning naming the file.
        var listed = ProfileFiles.LoadAll();
        Assert.Equal(new[] { file, "Tom" }.Order(StringComparer.Ordinal), listed.Select(p => p.name).Order(StringComparer.Ordinal));
        Assert.Contains("'" + path + "'", Assert.Single(host.Log.Warnings));
        Assert.Empty(host.Log.Errors);
        Assert.Equal(file, ProfileData.Load(path)!.name);

        // Saving it writes its own file (with its name now inside), and deleting it removes only that file.
        var record = listed.Single(p => p.name == file);
        record.isEasy = false;
        Assert.True(ProfileFiles.Replace(record.name!, record));
        host.Log.Clear();
        Assert.False(ProfileData.Load(path)!.isEasy);
        Assert.Empty(host.Log.Lines);
        Assert.True(ProfileData.Load(ProfileFiles.PathOf("Tom"))!.isEasy);

        Assert.True(ProfileFiles.Delete(record.name!));
        Assert.False(File.Exists(path));
        Assert.Equal("Tom", Assert.Single(ProfileFiles.LoadAll()).name);
        Assert.Empty(OutsideTheDataFolder());
    }

    [Fact]
    public void A_file_whose_own_name_could_never_be_saved_is_refused_with_one_line_and_left_alone()
    {
        Assert.True(ProfileFiles.Create(Profile("Tom")));
        var path = Path.Combine(ProfileFiles.Folder, "bell\u0007.xml");
        File.WriteAllBytes(path, Document("bell"));

        Assert.Equal("Tom", Assert.Single(ProfileFiles.LoadAll()).name);
        Assert.Contains("'" + path + "'", Assert.Single(host.Log.Errors));
        Assert.True(File.Exists(path));
    }
}
