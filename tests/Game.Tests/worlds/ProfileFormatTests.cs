/*
 * Pins the XML form of a saved profile and the way incomplete documents are read back. The tests
 * build a profile in memory or write XML by hand, take it through ProfileData.Save and
 * ProfileData.Load on a real file, and compare the outcome with literal values. HeadlessHost
 * supplies the data folder that ProfileFiles.PathOf points into, so a host is entered before a
 * test body runs and disposed after it. Reading through ReadDifficulty and ReadLevel leaves the
 * profile as it was, while DifficultyForWrite and LevelForWrite add whatever entries are missing.
 */
using System.Text;
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

public sealed class ProfileFormatTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so every test gets its own entered host, and
    /// this initializer runs before the first PathOf call.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each bool is the starting isLocked of one level: Forest opens with level 0 free and two
    /// locked, Sea with both locked.
    /// </summary>
    private static readonly (string, IReadOnlyList<bool>)[] TwoWorlds =
    {
        ("Forest", new[] { false, true, true }),
        ("Sea", new[] { true, true }),
    };

    [Fact]
    public void A_saved_profile_is_exactly_the_documented_document()
    {
        // The name mixes a non-ASCII letter with characters that XML must escape, so it exercises
        // the encoding, the escaping and the file name together.
        var profile = ProfileData.CreateNew("Zoé & <Léo>", new Color(1f, 0.92156863f, 0.015686275f, 1f), isEasy: false,
            new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false, true }) });
        // Marks a level in the second entry only, so the expected text shows isDone true there and
        // false in the first.
        profile.difficultyData![1].worldData![0].infosLevels![0].isDone = true;

        profile.Save(ProfileFiles.PathOf(profile.name!));

        // The raw literal drops the indentation of its closing quotes and ends without a line
        // break, so the saved file must end right after the root's closing tag. Its inner line
        // breaks are those of this source file.
        var expected = """
            <?xml version="1.0" encoding="utf-8"?>
            <ProfileData xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <name>Zoé &amp; &lt;Léo&gt;</name>
              <color>
                <r>1</r>
                <g>0.92156863</g>
                <b>0.015686275</b>
                <a>1</a>
              </color>
              <isEasy>false</isEasy>
              <difficultyData>
                <DifficultyData>
                  <worldData>
                    <WorldData>
                      <worldName>Forest</worldName>
                      <infosLevels>
                        <LevelsInfo>
                          <isLocked>false</isLocked>
                          <isDone>false</isDone>
                        </LevelsInfo>
                        <LevelsInfo>
                          <isLocked>true</isLocked>
                          <isDone>false</isDone>
                        </LevelsInfo>
                      </infosLevels>
                    </WorldData>
                  </worldData>
                </DifficultyData>
                <DifficultyData>
                  <worldData>
                    <WorldData>
                      <worldName>Forest</worldName>
                      <infosLevels>
                        <LevelsInfo>
                          <isLocked>false</isLocked>
                          <isDone>true</isDone>
                        </LevelsInfo>
                        <LevelsInfo>
                          <isLocked>true</isLocked>
                          <isDone>false</isDone>
                        </LevelsInfo>
                      </infosLevels>
                    </WorldData>
                  </worldData>
                </DifficultyData>
              </difficultyData>
            </ProfileData>
            """;
        // Spelled out instead of calling PathOf, which pins the folder name, the extension and the
        // unescaped profile name as well.
        var bytes = File.ReadAllBytes(Path.Combine(host.PersistentDataPath, "Profiles", "Zoé & <Léo>.xml"));
        // This decoder throws on malformed UTF-8 instead of substituting characters, so wrong
        // bytes cannot pass as similar text.
        Assert.Equal(expected, new UTF8Encoding(false, true).GetString(bytes));
        // 0xEF would be the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void A_document_with_other_layout_and_missing_elements_reads_to_constructor_values()
    {
        Directory.CreateDirectory(ProfileFiles.Folder);
        var path = ProfileFiles.PathOf("Max");
        File.WriteAllText(path, "\uFEFF<?xml version=\"1.0\"?><ProfileData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">"
            + "<name>Max</name>\r\n\t<isEasy>true</isEasy><color><g>0.5</g><a>1</a></color></ProfileData>");

        var read = ProfileData.Load(path)!;

        Assert.Equal("Max", read.name);
        Assert.True(read.isEasy);
        // The absent r and b read as 0, while g and a keep the values written.
        Assert.Equal(new Color(0, 0.5f, 0, 1), read.color);
        // The serializer gives an absent list as an empty one; nothing reads the two differently.
        Assert.Empty(read.difficultyData!);
    }

    [Fact]
    public void A_new_profile_has_two_identical_entries_and_easy_progress_changes_only_the_first()
    {
        var profile = ProfileData.CreateNew("Ana", new Color(0, 0, 1, 1), isEasy: true, TwoWorlds);
        Assert.Equal(2, profile.difficultyData!.Count);
        // With one shared list, marking an easy level in memory would mark the hard one too.
        Assert.NotSame(profile.difficultyData[0].worldData, profile.difficultyData[1].worldData);
        var path = ProfileFiles.PathOf("Ana");
        profile.Save(path);

        // What the world manager does after a won level in easy: load, mark, save the same file.
        var played = ProfileData.Load(path)!;
        foreach (var w in played.difficultyData![played.DifficultyIndex].WorldsNamed("Forest"))
        {
            // Winning level 0 marks it done and unlocks level 1, the next in the list.
            w.LevelForWrite(0).isDone = true;
            w.LevelForWrite(1).isLocked = false;
        }
        played.Save(path);

        var read = ProfileData.Load(path)!;
        var easy = read.difficultyData![0].worldData!;
        var hard = read.difficultyData[1].worldData!;
        // Pairs are (isLocked, isDone): level 0 became done, level 1 went from locked to unlocked,
        // and level 2 keeps its starting state.
        Assert.Equal(new[] { (false, true), (false, false), (true, false) },
            easy[0].infosLevels!.Select(l => (l.isLocked, l.isDone)));
        foreach (var entry in new[] { hard[0], hard[1], easy[1] })
            Assert.All(entry.infosLevels!, l => Assert.False(l.isDone));
        Assert.Equal(new[] { false, true, true }, hard[0].infosLevels!.Select(l => l.isLocked));
        Assert.Equal(new[] { "Forest", "Sea" }, hard.Select(w => w.worldName));
    }

    [Fact]
    public void A_world_missing_from_the_profile_reads_unlocked_and_saves_nothing()
    {
        var profile = ProfileData.CreateNew("Tom", new Color(1, 0, 0, 1), isEasy: true, TwoWorlds);
        var easy = profile.difficultyData![0];

        // An unknown world gives an empty sequence, not null or an exception, even on a
        // DifficultyData that was just constructed.
        Assert.Empty(easy.WorldsNamed("Moon"));
        Assert.Empty(new DifficultyData().WorldsNamed("Moon"));
        var before = ProfileFiles.Serialize(profile);
        // The loop body has nothing to run on, so callers can write this without a check; the byte
        // comparison shows that no world was added.
        foreach (var w in easy.WorldsNamed("Moon")) w.LevelForWrite(0).isDone = true;
        Assert.Equal(before, ProfileFiles.Serialize(profile));
    }

    [Fact]
    public void A_short_level_list_reads_missing_levels_as_unlocked_and_not_done_and_grows_on_save()
    {
        var path = ProfileFiles.PathOf("Old");
        var profile = ProfileData.CreateNew("Old", new Color(0, 1, 0, 1), isEasy: true,
            new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false, true }), ("Sea", Array.Empty<bool>()) });
        profile.difficultyData![0].worldData![0].infosLevels![1].isDone = true;
        // A null list stands for a world saved without level entries; it comes back as an empty
        // list.
        profile.difficultyData[0].worldData![1].infosLevels = null;
        profile.Save(path);

        var read = ProfileData.Load(path)!;
        var forest = read.difficultyData![0].worldData![0];
        var sea = read.difficultyData[0].worldData![1];
        Assert.Empty(sea.infosLevels!);

        // The world now has four levels.
        var shown = Enumerable.Range(0, 4).Select(i => forest.ReadLevel(i)).Select(l => (l.isLocked, l.isDone)).ToArray();
        // Levels 0 and 1 come from the file, level 1 being both locked and done. Levels 2 and 3
        // lie past the end of the two stored entries and read as (false, false).
        Assert.Equal(new[] { (false, false), (true, true), (false, false), (false, false) }, shown);
        Assert.Equal((false, false), (sea.ReadLevel(2).isLocked, sea.ReadLevel(2).isDone));
        Assert.Equal(2, forest.infosLevels!.Count); // reading changes nothing
        Assert.False(new WorldData().ReadLevel(0).isLocked);
        // A negative index also reads as a default level instead of throwing.
        Assert.False(forest.ReadLevel(-1).isDone);

        // Writing index 3 of a two-entry list must grow it to four, so index 2 is filled with an
        // unlocked level that is not done. Sea grows from none to one.
        forest.LevelForWrite(3).isLocked = true;
        sea.LevelForWrite(0).isDone = true;
        read.Save(path);

        var again = ProfileData.Load(path)!;
        var forestAgain = again.difficultyData![0].worldData![0].infosLevels!;
        Assert.Equal(new[] { (false, false), (true, true), (false, false), (true, false) },
            forestAgain.Select(l => (l.isLocked, l.isDone)));
        Assert.True(again.difficultyData[0].worldData![1].infosLevels!.Single().isDone);
    }

    /// <summary>
    /// Its single level is done, which lets the theory tell whether this progress survived the
    /// save.
    /// </summary>
    private const string ForestEntry = "<DifficultyData><worldData><WorldData><worldName>Forest</worldName>"
        + "<infosLevels><LevelsInfo><isLocked>false</isLocked><isDone>true</isDone></LevelsInfo></infosLevels></WorldData></worldData></DifficultyData>";
    /// <summary>
    /// Relies on the xsi prefix declared on the root element of the document it is put into; the
    /// entry then reads as null.
    /// </summary>
    private const string NilEntry = "<DifficultyData xsi:nil=\"true\"/>";

    // shape, isEasy, the difficultyData element, whether the entry not played holds the Forest progress
    public static TheoryData<string, bool, string?, bool> ShortOrNilDifficultyLists => new()
    {
        { "no list", false, null, false },
        { "nil list", false, "<difficultyData xsi:nil=\"true\"/>", false },
        { "empty list", true, "<difficultyData/>", false },
        { "easy only, playing hard", false, "<difficultyData>" + ForestEntry + "</difficultyData>", true },
        { "hard entry nil", false, "<difficultyData>" + ForestEntry + NilEntry + "</difficultyData>", true },
        { "both nil, playing easy", true, "<difficultyData>" + NilEntry + NilEntry + "</difficultyData>", false },
    };

    [Theory]
    [MemberData(nameof(ShortOrNilDifficultyLists))]
    public void A_short_or_nil_difficulty_list_reads_as_no_progress_and_grows_to_two_entries_on_save(string shape, bool isEasy, string? list, bool otherHasForest)
    {
        ProfileFiles.EnsureFolder();
        var path = ProfileFiles.PathOf("Kim");
        // A null list adds nothing to the concatenation, which is how the "no list" row leaves the
        // element out.
        File.WriteAllText(path, "<?xml version=\"1.0\"?><ProfileData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">"
            + "<name>Kim</name><isEasy>" + (isEasy ? "true" : "false") + "</isEasy>" + list + "</ProfileData>");
        var read = ProfileData.Load(path)!;
        var before = ProfileFiles.Serialize(read);

        // No row stores Forest in the entry being played. When only the easy entry holds it and
        // hard is played, that progress must not show up here.
        Assert.Empty(read.ReadDifficulty().WorldsNamed("Forest"));
        Assert.Equal(before, ProfileFiles.Serialize(read)); // reading changes nothing

        // Has to supply an entry even when the one played is absent or nil, and its worldData may
        // still be null.
        var played = read.DifficultyForWrite();
        played.worldData ??= new List<WorldData>();
        played.worldData.Add(new WorldData { worldName = "Sea" });
        // The new world starts without levels, so writing level 1 creates level 0 too.
        played.WorldsNamed("Sea").Single().LevelForWrite(1).isDone = true;
        read.Save(path);

        var again = ProfileData.Load(path)!;
        // Holds even where the file had no entries or two nil ones: the entry not played must be
        // filled in as well.
        Assert.Equal(2, again.difficultyData!.Count);
        Assert.All(again.difficultyData, d => Assert.NotNull(d));
        Assert.True(again.ReadDifficulty().WorldsNamed("Sea").Single().ReadLevel(1).isDone, shape);
        // Easy plays entry 0 and hard entry 1, so this picks the opposite one.
        var other = again.difficultyData[isEasy ? 1 : 0];
        Assert.Equal(otherHasForest, other.WorldsNamed("Forest").Any(w => w.ReadLevel(0).isDone));
    }
}
