/*
 * Exercises ProfileFiles, which keeps profiles as XML files in one folder, together with
 * ProfileData's own Save and Load. Tests create, replace, list and delete profiles, then look at
 * the real folder, the bytes on disk and the host's log. Refusals are checked from both sides: the
 * call reports failure or logs an error, and the disk is shown to be unchanged. The later tests
 * hold the naming rule against real saves, so that IsAcceptableName and Create cannot drift apart.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

public sealed class ProfileFilesTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds one world of two levels. The done flag of the first level in the first difficulty
    /// serves as the progress that saves and renames must carry over.
    /// </summary>
    private static ProfileData Profile(string name, bool isEasy = true, bool firstDone = false)
    {
        var p = ProfileData.CreateNew(name, new Color(1, 0, 1, 1), isEasy,
            new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false, true }) });
        p.difficultyData![0].worldData![0].infosLevels![0].isDone = firstDone;
        return p;
    }

    /// <summary>
    /// Sorted, because a directory listing promises no order. Calling this is not a passive look:
    /// ListFiles also creates a missing folder and removes stale temporary files.
    /// </summary>
    private static string[] ListedNames() => ProfileFiles.ListFiles().Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void The_listing_holds_only_xml_files_and_creates_the_folder()
    {
        // A first start: either listing finds no profile, makes the folder and has nothing to complain about.
        Assert.False(Directory.Exists(ProfileFiles.Folder));
        Assert.Empty(ProfileFiles.LoadAll());
        Assert.True(Directory.Exists(ProfileFiles.Folder));
        // A non-recursive delete throws on a folder with content, so this also shows that LoadAll
        // left nothing inside.
        Directory.Delete(ProfileFiles.Folder);
        Assert.Empty(ProfileFiles.ListFiles());
        Assert.True(Directory.Exists(ProfileFiles.Folder));
        Assert.Empty(host.Log.Errors);

        Assert.True(ProfileFiles.Create(Profile("Ana")));
        Assert.True(ProfileFiles.Create(Profile("Bob")));
        File.WriteAllText(Path.Combine(ProfileFiles.Folder, "notes.txt"), "x");
        // The next two names contain .xml without ending in it, so a listing that merely searched
        // for the text would take them.
        File.WriteAllText(Path.Combine(ProfileFiles.Folder, "Cid.xml.bak"), "x");
        File.WriteAllText(Path.Combine(ProfileFiles.Folder, "Dan.xml.tmp-0123abcd"), "x");
        File.WriteAllText(Path.Combine(ProfileFiles.Folder, ".tmp-0123456789ab"), "x");
        Directory.CreateDirectory(Path.Combine(ProfileFiles.Folder, "sub"));

        Assert.Equal(new[] { "Ana.xml", "Bob.xml" }, ListedNames());
        Assert.Equal(new[] { "Ana", "Bob" }, ProfileFiles.LoadAll().Select(p => p.name).Order());
    }

    // However many files the folder holds, the screen's five are read and a bounded number of files looked at.
    [Theory]
    [InlineData(600, 0, 5, 0)]
    [InlineData(7, 3, 5, 3)]
    [InlineData(0, 600, 0, ProfileFiles.MaxFilesExamined)]
    public void The_listing_reads_a_screenful_of_profiles_whatever_the_folder_holds(int good, int damaged, int listed, int errors)
    {
        ProfileFiles.EnsureFolder();
        // The damaged ones first in name order, as a directory listing mostly gives them on a fresh folder.
        for (int i = 0; i < damaged; i++) File.WriteAllText(Path.Combine(ProfileFiles.Folder, $"a{i:000}.xml"), "<ProfileData><name>");
        // Written straight to disk, with the name inside matching the file name.
        for (int i = 0; i < good; i++)
            File.WriteAllBytes(ProfileFiles.PathOf($"p{i:000}"), ProfileFiles.Serialize(Profile($"p{i:000}")));
        var profiles = ProfileFiles.LoadAll();
        Assert.Equal(listed, profiles.Count);
        Assert.All(profiles, p => Assert.StartsWith("p", p.name));
        // The expected number is an upper bound. With 7 good and 3 damaged files, five profiles
        // must be found, and up to three errors are allowed depending on the order in which the
        // files are met.
        Assert.True(errors >= host.Log.Errors.Count(), string.Join("\n", host.Log.Errors));
        // The warning is demanded only when the reading limit, and not a full screen, ended the
        // search. Rows that list five profiles skip this check.
        if (damaged + good > ProfileFiles.MaxFilesExamined && listed < 5)
            Assert.Contains(host.Log.Warnings, w => w.Contains("holds more files than are read", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_stale_temporary_files_are_cleaned_up()
    {
        ProfileFiles.EnsureFolder();
        var stale = Path.Combine(ProfileFiles.Folder, ".tmp-aaaaaaaaaaaa");
        var fresh = Path.Combine(ProfileFiles.Folder, ".tmp-bbbbbbbbbbbb");
        // Exactly twelve lower-case hex digits after the prefix, as a save names them: one more, one less or
        // upper case is somebody else's file.
        var others = new[] { "Cid.tmp-old", "Ana.xml.tmp-aaaaaaaaaaaa", ".tmp-aaaaaaaaaaaa.bak", ".tmp-notahexnumb",
                             ".tmp-aaaaaaaaaaaaa", ".tmp-aaaaaaaaaaa", ".tmp-AAAAAAAAAAAA" }
            .Select(n => Path.Combine(ProfileFiles.Folder, n)).ToArray();
        // All files are written before any is backdated, since writing sets the time to now. The
        // fresh one keeps that time.
        foreach (var f in others.Append(stale).Append(fresh)) File.WriteAllText(f, "half a profile");
        // One minute past the limit makes these old enough to remove. The others are as old as the
        // stale one, so only their names can save them.
        foreach (var f in others.Append(stale))
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow - ProfileFiles.StaleTemporaryAge - TimeSpan.FromMinutes(1));

        // The result is dropped: the call is made for its clean-up.
        ProfileFiles.ListFiles();

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
    }

    [Theory]
    [InlineData("x.xml.tmp-1")]
    [InlineData("Ana.xml.tmp-aaaaaaaaaaaa")]
    [InlineData(".tmp-aaaaaaaaaaaa")]
    [InlineData(".tmp-")]
    [InlineData(".tmp-x")]
    public void A_profile_named_like_a_temporary_file_survives_the_clean_up(string name)
    {
        // On disk the name gains an extension, so .tmp-aaaaaaaaaaaa becomes .tmp-aaaaaaaaaaaa.xml,
        // which is no longer the exact form that the clean-up removes.
        Assert.True(ProfileFiles.Create(Profile(name, firstDone: true)));
        File.SetLastWriteTimeUtc(ProfileFiles.PathOf(name), DateTime.UtcNow.AddHours(-1));

        Assert.Equal(new[] { name + ".xml" }, ListedNames());
        var read = ProfileData.Load(ProfileFiles.PathOf(name))!;
        Assert.Equal(name, read.name);
        Assert.True(read.difficultyData![0].worldData![0].infosLevels![0].isDone);
    }

    /// <summary>
    /// The limit is counted in UTF-8 bytes, not characters: 251 for the name plus 4 for .xml makes
    /// 255. With é at 2 bytes, 125 of them and an a give 251, while 126 give 252. With 小 at 3
    /// bytes, 83 of them and ab give 251, while 84 give 252.
    /// </summary>
    public static TheoryData<string, bool> NamesAroundTheLengthLimit => new()
    {
        { new string('a', 251), true },
        { new string('a', 252), false },
        { string.Concat(Enumerable.Repeat("é", 125)) + "a", true },
        { string.Concat(Enumerable.Repeat("é", 126)), false },
        { string.Concat(Enumerable.Repeat("小", 83)) + "ab", true },
        { string.Concat(Enumerable.Repeat("小", 84)), false },
    };

    [Theory]
    [MemberData(nameof(NamesAroundTheLengthLimit))]
    public void A_name_is_accepted_only_when_its_file_fits_a_file_name(string name, bool accepted)
    {
        Assert.Equal(accepted, ProfileFiles.IsAcceptableName(name));
        var p = Profile(name, firstDone: true);
        Assert.Equal(accepted, ProfileFiles.Create(p));
        if (accepted)
        {
            // Saves once more at the full length. A temporary name made by adding to the file's
            // own name would be too long for common file systems here.
            p.isEasy = false;
            Assert.True(ProfileFiles.Replace(name, p));
            Assert.False(ProfileData.Load(ProfileFiles.PathOf(name))!.isEasy);
            Assert.Equal(new[] { name + ".xml" }, ListedNames());
            Assert.Empty(host.Log.Errors);
        }
        else
        {
            Assert.Contains(host.Log.Errors, e => e.Contains("is refused"));
            Assert.Empty(Directory.GetFiles(host.PersistentDataPath, "*", SearchOption.AllDirectories));
        }
    }

    [Fact]
    public void A_save_leaves_no_temporary_file_behind()
    {
        var p = Profile("Ana");
        // The first pass has to create both folder and file, and the next two replace an existing
        // file.
        for (int i = 0; i < 3; i++) p.Save(ProfileFiles.PathOf("Ana"));
        Assert.Equal(new[] { "Ana.xml" }, Directory.GetFiles(ProfileFiles.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_relative_save_path_is_inside_the_profiles_folder_and_a_relative_load_path_inside_the_data_folder()
    {
        // The two calls start from different folders: Save puts a bare Ana.xml in Profiles, while
        // Load needs Profiles/Ana.xml to reach the same file.
        Profile("Ana").Save("Ana.xml");
        Assert.True(File.Exists(Path.Combine(host.PersistentDataPath, "Profiles", "Ana.xml")));
        Assert.Equal("Ana", ProfileData.Load("Profiles/Ana.xml")!.name);
    }

    /// <summary>
    /// Holds the empty name, the two dot names, separators of both kinds, rooted paths and a NUL
    /// character.
    /// </summary>
    public static TheoryData<string> RefusedNames => new()
    {
        "", ".", "..", "a/b", "../../outside", "/tmp/abs", "a\\b", "..\\x", "\\x", "nul\0byte", "/",
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void A_name_that_is_not_a_plain_file_name_is_refused_at_the_save(string name)
    {
        Assert.False(ProfileFiles.IsAcceptableName(name));
        var p = Profile(name);

        // The path is joined as text on purpose: Path.Combine would drop the folder in front of a
        // rooted name such as /tmp/abs.
        p.Save(host.PersistentDataPath + "/Profiles/" + name + ".xml");
        Assert.False(ProfileFiles.Create(p));
        Assert.False(ProfileFiles.Replace("Ana", p));
        Assert.False(ProfileFiles.Delete(name));

        Assert.Contains(host.Log.Errors, e => e.Contains("is refused"));
        // GetFullPath throws on a NUL, so that row skips this check. For ../../outside the
        // resolved path lies above the data folder, where the search that follows would not look.
        if (!name.Contains('\0'))
            Assert.False(File.Exists(Path.GetFullPath(host.PersistentDataPath + "/Profiles/" + name + ".xml")));
        Assert.Empty(Directory.GetFiles(host.PersistentDataPath, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("Zoé")]
    [InlineData("a.b")]
    [InlineData("...")]
    [InlineData(" spaced name ")]
    [InlineData("小明")]
    [InlineData("it's <&> \"fine\"")]
    [InlineData("Léa 🐻")]
    [InlineData("🐻🦊")]
    public void Ordinary_names_are_accepted(string name)
    {
        // Three dots are a plain file name, unlike one or two, so a rule that refused all names
        // made of dots would be too strict.
        Assert.True(ProfileFiles.IsAcceptableName(name));
        Assert.True(ProfileFiles.Create(Profile(name)));
        // The name must survive XML escaping and UTF-8, including quotes, angle brackets and
        // characters made of two code units.
        Assert.Equal(name, ProfileData.Load(ProfileFiles.PathOf(name))!.name);
    }

    [Fact]
    public void A_path_outside_the_profiles_folder_is_refused_even_with_a_good_name()
    {
        var p = Profile("Ana");
        // In turn: a file above the profiles folder, the same by a relative path, a subfolder, a
        // wrong extension, and an extension with no name before it.
        foreach (var path in new[] { host.PersistentDataPath + "/Ana.xml", "../Ana.xml", "sub/Ana.xml", "Ana.txt", ProfileFiles.Folder + "/.xml" })
            p.Save(path);
        // One error per path in the list above, so the two must change together.
        Assert.Equal(5, host.Log.Errors.Count(e => e.Contains("is refused")));
        Assert.Empty(Directory.GetFiles(host.PersistentDataPath, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_new_profile_may_not_take_the_name_of_another()
    {
        Assert.True(ProfileFiles.Create(Profile("Ana", firstDone: true)));
        var before = File.ReadAllBytes(ProfileFiles.PathOf("Ana"));

        // The difficulty and the progress differ from the stored profile, so an overwrite would
        // show in the bytes.
        Assert.False(ProfileFiles.Create(Profile("Ana", isEasy: false)));

        Assert.Contains(host.Log.Errors, e => e.Contains("A profile named 'Ana' already exists"));
        Assert.Equal(before, File.ReadAllBytes(ProfileFiles.PathOf("Ana")));
        Assert.Equal(new[] { "Ana.xml" }, ListedNames());
    }

    [Fact]
    public void Renaming_leaves_exactly_one_file_under_the_new_name_with_the_progress()
    {
        ProfileFiles.Create(Profile("Ana", firstDone: true));
        ProfileFiles.Create(Profile("Bob"));

        // The edit starts from the stored file, so the done flag checked later has come through a
        // load, a rename and a second load.
        var edited = ProfileData.Load(ProfileFiles.PathOf("Ana"))!;
        edited.name = "Anna";
        edited.isEasy = false;
        // The old name is passed separately because the record already carries the new one.
        Assert.True(ProfileFiles.Replace("Ana", edited));

        Assert.Equal(new[] { "Anna.xml", "Bob.xml" }, ListedNames());
        var read = ProfileData.Load(ProfileFiles.PathOf("Anna"))!;
        Assert.False(read.isEasy);
        Assert.True(read.difficultyData![0].worldData![0].infosLevels![0].isDone);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_rename_whose_old_file_cannot_be_deleted_succeeds_with_a_warning_naming_it()
    {
        // A directory in the old file's place: deleting it as a file fails, even for root.
        Directory.CreateDirectory(ProfileFiles.PathOf("Ana"));

        // The new file has to be in place whatever happens to the old one, so a failed delete
        // costs a warning and not the save.
        Assert.True(ProfileFiles.Replace("Ana", Profile("Anna", firstDone: true)));

        Assert.True(ProfileData.Load(ProfileFiles.PathOf("Anna"))!.difficultyData![0].worldData![0].infosLevels![0].isDone);
        var warning = Assert.Single(host.Log.Warnings);
        Assert.Contains("'" + ProfileFiles.PathOf("Ana") + "'", warning);
        Assert.Contains("'Anna' is saved", warning);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Saving_an_edit_under_its_own_name_replaces_the_file()
    {
        ProfileFiles.Create(Profile("Ana"));
        var edited = Profile("Ana", isEasy: false, firstDone: true);
        // Old and new name are equal here. The check for a taken name must let this through, and
        // the removal of the old file must not hit the one just written.
        Assert.True(ProfileFiles.Replace("Ana", edited));
        Assert.Equal(new[] { "Ana.xml" }, ListedNames());
        Assert.False(ProfileData.Load(ProfileFiles.PathOf("Ana"))!.isEasy);
    }

    [Fact]
    public void Renaming_onto_another_profile_is_refused_and_both_files_stay()
    {
        ProfileFiles.Create(Profile("Ana", firstDone: true));
        ProfileFiles.Create(Profile("Bob"));
        // Both files are captured before the attempt, since a bad rename could harm either: the
        // source by deletion, the target by overwriting.
        var ana = File.ReadAllBytes(ProfileFiles.PathOf("Ana"));
        var bob = File.ReadAllBytes(ProfileFiles.PathOf("Bob"));

        var edited = ProfileData.Load(ProfileFiles.PathOf("Ana"))!;
        edited.name = "Bob";
        Assert.False(ProfileFiles.Replace("Ana", edited));

        // One line must give both the name that is taken and the profile that kept its old one.
        Assert.Contains(host.Log.Errors, e => e.Contains("A profile named 'Bob' already exists") && e.Contains("'Ana' is not renamed"));
        Assert.Equal(ana, File.ReadAllBytes(ProfileFiles.PathOf("Ana")));
        Assert.Equal(bob, File.ReadAllBytes(ProfileFiles.PathOf("Bob")));
    }

    [Fact]
    public void Deleting_removes_the_profile_from_the_listing()
    {
        ProfileFiles.Create(Profile("Ana"));
        ProfileFiles.Create(Profile("Bob"));
        Assert.True(ProfileFiles.Delete("Ana"));
        // Deleting a profile that does not exist counts as success, since nothing is left to
        // remove.
        Assert.True(ProfileFiles.Delete("Nobody"));
        Assert.Equal(new[] { "Bob.xml" }, ListedNames());
    }

    // Names around every kind of character the rule must judge: controls, XML's forbidden characters,
    // surrogates alone and in pairs, and ordinary but unusual ones. (Held in code, not in theory data:
    // a lone surrogate does not survive the test runner's serialization of arguments.)
    private static IEnumerable<string> NamesForTheRule()
    {
        // Covers the control characters on both sides of ASCII, ASCII itself and the no-break
        // space. Each sits between two letters, so it is judged by itself and not as the start or
        // end of a name.
        for (int c = 0; c <= 0xA0; c++) yield return "a" + (char)c + "b";
        foreach (var s in new[] { "\uFFFE", "\uFFFF", "\uFFFD", "\uD800", "\uDC00", "x\uDC00\uD800", "\uD83D\uDE42", "\u200B", "\u202E", "\uFEFF", "\u2028", "\u001B[31m" })
            yield return "a" + s + "b";
    }

    /// <summary>
    /// Failure messages show code units in hexadecimal, as many of these names cannot be printed:
    /// a, bell, b reads 0061 0007 0062.
    /// </summary>
    private static string CodePoints(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void A_name_the_rule_accepts_always_saves_and_reads_back_and_one_it_refuses_never_reaches_the_disk()
    {
        foreach (var name in NamesForTheRule())
        {
            // Cleared for each name, so the counts below speak of this name alone.
            host.Log.Clear();
            bool accepted = ProfileFiles.IsAcceptableName(name);
            // The rule and the save must give the same answer, whichever it is.
            Assert.True(accepted == ProfileFiles.Create(Profile(name)), CodePoints(name));
            if (accepted)
            {
                Assert.True(name == Assert.Single(ProfileFiles.LoadAll()).name, CodePoints(name));
                Assert.True(!host.Log.Lines.Any(), CodePoints(name) + ": " + string.Join(" | ", host.Log.Lines));
                // Without this the next accepted name would find two profiles, and Assert.Single
                // would fail.
                Assert.True(ProfileFiles.Delete(name));
            }
            else
            {
                Assert.Contains("is refused", Assert.Single(host.Log.Errors));
                Assert.Empty(Directory.GetFiles(host.PersistentDataPath, "*", SearchOption.AllDirectories));
            }
        }
    }

    [Fact]
    public void Names_that_could_never_be_saved_are_refused_by_the_rule()
    {
        // The test above only shows that rule and save agree. This one fixes the answer itself,
        // also for tab and line break, which XML would allow.
        foreach (var name in new[] { "bell\u0007", "esc\u001B", "tab\t", "line\nbreak", "nel\u0085", "\uFFFF", "\uFFFE", "lone\uD800", "lone\uDC00", "\uDC00\uD800" })
            Assert.False(ProfileFiles.IsAcceptableName(name), CodePoints(name));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("../Profiles/../x")]
    public void A_rename_from_a_name_that_points_outside_the_folder_deletes_nothing_there(string oldName)
    {
        ProfileFiles.EnsureFolder();
        // Both names resolve to x.xml directly above the profiles folder. The second goes up, back
        // in and up again.
        var outside = Path.GetFullPath(ProfileFiles.PathOf(oldName));
        // Checks the test's own premise: if the path fell inside the folder, the rest would prove
        // nothing.
        Assert.False(outside.StartsWith(Path.GetFullPath(ProfileFiles.Folder), StringComparison.Ordinal));
        File.WriteAllText(outside, "a file of somebody else's");

        // The new name is a good one, so the refusal must come from the old name, and before
        // anything is saved: the listing below shows no Anna.
        Assert.False(ProfileFiles.Replace(oldName, Profile("Anna")));
        Assert.False(ProfileFiles.Delete(oldName));

        Assert.Equal("a file of somebody else's", File.ReadAllText(outside));
        Assert.Empty(ListedNames());
        Assert.Contains(host.Log.Errors, e => e.Contains("is refused"));
    }
}
