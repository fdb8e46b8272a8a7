/*
 * Checks how the sprite sheet database is read from XML, joined to its images and saved again. The
 * constructor writes three small PNG files into a temporary folder and enters a host that uses
 * this folder for both resources and data. Tests then write Sprite.xml there, or pass a path of
 * their own, and compare the names kept in mySpriteSaved with the images loaded into mySprite.
 * Problems are read from the host's log, since loading reports them there and still returns a
 * database.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Tests.level;

public class SpriteSheetDBTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test its own folder
    /// and no test sees another's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "bw-sheets-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public SpriteSheetDBTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Levels", "Sprites"));
        foreach (var name in new[] { "a", "b", "c" })
        {
            var tex = new Texture2D(4, 4);
            File.WriteAllBytes(Path.Combine(root, "Levels", "Sprites", name + ".png"), tex.EncodeToPNG());
        }
        host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = root, DataPath = root }).Enter();
    }

    public void Dispose()
    {
        // The host is closed first, so that it is done with the folder before the folder is
        // deleted with its contents.
        host.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Names go into the XML unescaped, so callers must pass text without markup characters.
    /// </summary>
    private static string Sheet(string name, params string[] slots) =>
        $"<SpriteSheetPB><name>{name}</name><mySpriteSaved>{string.Concat(slots.Select(s => $"<string>{s}</string>"))}</mySpriteSaved></SpriteSheetPB>";

    private void WriteDb(params string[] sheets) => File.WriteAllText(Path.Combine(root, "Sprite.xml"),
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<SpriteSheetDB xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n"
        + "  <spriteSheets>\n" + string.Join("\n", sheets) + "\n  </spriteSheets>\n</SpriteSheetDB>");

    [Fact]
    public void Slots_are_filled_in_order_and_a_missing_image_leaves_only_its_slot_empty_with_one_warning()
    {
        WriteDb(Sheet("One", "a", "b", "c", "a", "b", "c", "a", "b", "c", "a"),
                Sheet("Two", "c", "c", "gone", "c", "c", "c", "c", "c", "c", "c"));
        var db = SpriteSheetDB.LoadOrCreat();
        Assert.Equal(new[] { "One", "Two" }, db.spriteSheets.Select(s => s.name));
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c", "a", "b", "c", "a" }, db.spriteSheets[0].mySprite.Select(s => s!.Name));
        // "gone" has no PNG in the folder. Its slot stays null instead of being dropped, so the
        // later images keep their positions.
        Assert.Null(db.spriteSheets[1].mySprite[2]);
        Assert.All(db.spriteSheets[1].mySprite.Where((_, i) => i != 2), s => Assert.Equal("c", s!.Name));
        // Two sheets naming the same image share the loaded image.
        Assert.Same(db.spriteSheets[0].mySprite[2], db.spriteSheets[1].mySprite[0]);
        Assert.Equal("Sprite gone not found !", Assert.Single(host.Log.Warnings));
        // Twenty slots leave three entries, as many as there are PNG files; the missing name adds
        // none.
        Assert.Equal(3, SpriteSheetDB.pDbDatas.Count);
        // Tiles are one grid cell at 256 pixels.
        Assert.Equal(4f / 256f, db.spriteSheets[0].mySprite[0]!.Size.X, 5);
    }

    /// <summary>
    /// The cases are a document cut off in the middle, a well-formed one with another root element,
    /// and one whose entity points to a file outside the database.
    /// </summary>
    [Theory]
    [InlineData("<SpriteSheetDB><spriteSheets><SpriteSheetPB><name>x</name>")]
    [InlineData("<ProfileData><name>x</name></ProfileData>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE SpriteSheetDB [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><SpriteSheetDB>&e;</SpriteSheetDB>")]
    public void An_unreadable_database_is_reported_and_gives_no_sheets(string text)
    {
        File.WriteAllText(Path.Combine(root, "Sprite.xml"), text);
        var db = SpriteSheetDB.LoadOrCreat();
        Assert.Empty(db.spriteSheets);
        Assert.Single(host.Log.Errors);
        // Text from the file named by the entity must not turn up in the log.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("root:"));
    }

    [Fact]
    public void A_saved_database_reads_back_the_same_from_a_given_path_and_no_file_gives_an_empty_one()
    {
        var file = Path.Combine(root, "tool", "Sprite.xml");
        // Neither the file nor its folder exists yet; the answer is an empty database, not null or
        // an exception.
        Assert.Empty(SpriteSheetDB.LoadOrCreat_Editor(file).spriteSheets);

        var db = new SpriteSheetDB();
        foreach (var (name, first) in new[] { ("Left", "a"), ("Right", "b") })
        {
            var sheet = new SpriteSheetPB();
            // Init must come before the loop, which writes the ten slots by index and so needs
            // them to exist.
            sheet.Init();
            for (int k = 0; k < 10; k++) sheet.mySpriteSaved[k] = k == 0 ? first : "c";
            db.spriteSheets.Add(sheet);
            sheet.name = name;
        }
        // The tool puts an image into a slot, then remembers its name.
        db.spriteSheets[1].mySprite[9] = Sprite.Create(new Texture2D(2, 2) { Name = "a" });
        // Sheet 1, slot 9 held "c" from the loop. The image's name "a" replaces it in
        // mySpriteSaved, and reading back then loads a.png for that slot.
        db.UpdateData(1, 9);
        Assert.True(db.Save(file));
        Assert.Equal(new[] { file }, Directory.GetFiles(Path.GetDirectoryName(file)!)); // no temporary file left

        var back = SpriteSheetDB.LoadOrCreat_Editor(file);
        Assert.Equal(new[] { "Left", "Right" }, back.spriteSheets.Select(s => s.name));
        Assert.Equal(db.spriteSheets[0].mySpriteSaved, back.spriteSheets[0].mySpriteSaved);
        Assert.Equal("a", back.spriteSheets[1].mySpriteSaved[9]);
        Assert.Equal("a", back.spriteSheets[1].mySprite[9]!.Name);
        var text = File.ReadAllText(file);
        Assert.Contains("xmlns:xsi=", text);
        // Only names are stored, not images. The pattern ends in ">", so the mySpriteSaved element
        // does not match it.
        Assert.DoesNotContain("mySprite>", text);
        // Two sheets of ten names write twenty opening tags, hence ten per sheet.
        Assert.Equal(10, System.Text.RegularExpressions.Regex.Count(text, "<string>") / 2);
    }

    [Fact]
    public void The_shipped_database_names_ten_existing_tiles_for_every_world()
    {
        // This host has default options, so the shipped files are read instead of the temporary
        // folder. Its own log must be checked, not the fixture's.
        using var shipped = new HeadlessHost().Enter();
        var db = SpriteSheetDB.LoadOrCreat();
        Assert.Equal(new[] { "Meadow", "Beach", "Mountain", "Night" }, db.spriteSheets.Select(s => s.name));
        Assert.All(db.spriteSheets, s => Assert.All(s.mySprite, Assert.NotNull));
        Assert.Empty(shipped.Log.Warnings);
    }
}
