/*
 * Opens the resource files beside the test binaries and checks that the XML manifests, pictures,
 * texts, fonts and sounds agree with one another and keep the sizes, counts and loudness asked for
 * here. The tests share no changing state: paths go through Res, and picture sizes come from
 * PngSize, mostly by way of AssertSize. ReadWav and Cmap parse sounds and fonts byte by byte, so
 * the tests need no audio or font library, and a malformed file fails inside the parser before its
 * content is judged.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Xml.Linq;

namespace Blockwalk.Game.Tests.Content;

/// <summary>Checks the shipped content the way the game reads it from its output folder.</summary>
public class ContentTests
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>
    /// These names are also file names: each needs a text "&lt;name&gt;.txt" and a
    /// "Corner_&lt;name&gt;.txt" in the resource folder, and adding one here adds a row to both
    /// language theories.
    /// </summary>
    static readonly string[] Languages = { "English", "French", "Chinese", "German", "Japanese", "Spanish", "Portuguese", "Russian", "Italian" };

    /// <summary>
    /// Takes a path relative to the resource folder, written with forward slashes on every
    /// platform.
    /// </summary>
    static string Res(string rel) => Path.Combine(Root, rel.Replace('/', Path.DirectorySeparatorChar));

    [Fact]
    public void Every_sprite_sheet_names_ten_existing_tiles_with_unique_names()
    {
        var doc = XDocument.Load(Res("Sprite.xml"));
        Assert.Equal("SpriteSheetDB", doc.Root!.Name.LocalName);
        var sheets = doc.Root.Element("spriteSheets")!.Elements("SpriteSheetPB").ToList();
        Assert.True(sheets.Count >= 4, "expected at least four world sheets");
        var sheetNames = sheets.Select(s => (string)s.Element("name")!).ToList();
        Assert.Equal(sheetNames.Count, sheetNames.Distinct(StringComparer.Ordinal).Count());

        var files = Directory.GetFiles(Res("Levels/Sprites"));
        var baseNames = files.Select(Path.GetFileNameWithoutExtension).ToList();
        // Names are compared without their extension, so two files that differ only in extension
        // count as a clash.
        Assert.Equal(baseNames.Count, baseNames.Distinct(StringComparer.Ordinal).Count());
        foreach (var sheet in sheets)
        {
            var names = sheet.Element("mySpriteSaved")!.Elements("string").Select(e => e.Value).ToList();
            Assert.Equal(10, names.Count);
            // Names must differ within one sheet; two sheets may name the same tile as far as this
            // test goes.
            Assert.Equal(10, names.Distinct(StringComparer.Ordinal).Count());
            foreach (var n in names)
            {
                string png = Res("Levels/Sprites/" + n + ".png");
                Assert.True(File.Exists(png), "missing tile " + n);
                var (w, h) = PngSize(png);
                Assert.True(w == h && w >= 128, $"{n} is {w}x{h}; a tile must be square and at least 128 px");
            }
        }
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void Every_language_text_has_one_line_per_key(string lang)
    {
        byte[] bytes = File.ReadAllBytes(Res(lang + ".txt"));
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte order mark");
        // The text is split on '\n' alone, so a carriage return would stay at the end of its line.
        Assert.DoesNotContain((byte)'\r', bytes);
        // A final line feed would add an empty last line to the split, and the count below would
        // be one too many.
        Assert.NotEqual((byte)'\n', bytes[^1]);
        // The second argument makes the decoder throw on invalid UTF-8 instead of quietly putting
        // in replacement characters.
        string text = new UTF8Encoding(false, true).GetString(bytes);
        var lines = text.Split('\n');
        // A line's place is all that ties it to its key, so a line added to one language has to be
        // added to all of them, and this number raised with it.
        Assert.Equal(31, lines.Length);
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void Every_language_has_the_corners_six_words(string lang)
    {
        var lines = new UTF8Encoding(false, true).GetString(File.ReadAllBytes(Res("Corner_" + lang + ".txt"))).Split('\n');
        Assert.Equal(6, lines.Length);
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        // The first is the language's own name, which differs from every other language's.
        Assert.Equal(Languages.Length, Languages.Select(l => File.ReadAllText(Res("Corner_" + l + ".txt")).Split('\n')[0]).Distinct().Count());
    }

    /// <summary>
    /// Gives the theories one row per language, so a failure names the language whose file is
    /// wrong.
    /// </summary>
    public static TheoryData<string> LanguageNames()
    {
        var d = new TheoryData<string>();
        foreach (var l in Languages) d.Add(l);
        return d;
    }

    [Fact]
    public void Every_character_of_every_text_has_a_glyph_in_its_font()
    {
        var rounded = Cmap(File.ReadAllBytes(Res("Fonts/Rounded.ttf")));
        var cjk = Cmap(File.ReadAllBytes(Res("Fonts/CJK.ttf")));
        var missing = new List<string>();
        int checkedChars = 0;
        foreach (var lang in Languages)
        {
            // The choice of face is repeated here by language name: a new language that needs the
            // CJK face must be added to this pattern, or its characters are looked up in the
            // rounded one.
            var font = lang is "Chinese" or "Japanese" ? cjk : rounded;
            // The grown-ups' corner's words of the language are drawn in the same face.
            foreach (var rune in (File.ReadAllText(Res(lang + ".txt")) + "\n" + File.ReadAllText(Res("Corner_" + lang + ".txt"))).EnumerateRunes())
            {
                // Line feeds only part the lines and are not drawn, so they need no glyph.
                if (rune.Value == '\n') continue;
                checkedChars++;
                // Glyph 0 is the font's "missing glyph" box. Cmap can return it from a format 12
                // table, so finding the key is not enough.
                if (!font.TryGetValue(rune.Value, out int glyph) || glyph == 0)
                    missing.Add($"{lang}: U+{rune.Value:X4} '{rune}'");
            }
        }
        // Keeps the test from passing on texts that are nearly empty; the missing characters are
        // gathered first so that one failure lists them all.
        Assert.True(checkedChars > 1000);
        Assert.Empty(missing);
        // Names typed by players: Latin letters of every language around (Romanian, Vietnamese), Greek, Cyrillic in
        // the rounded face; Chinese (simplified and traditional) and Japanese names' characters in the CJK face.
        foreach (int cp in "Azé09ßñłșăđễΩζЖяЄ")
            Assert.True(rounded.ContainsKey(cp), $"U+{cp:X4} missing from the rounded font");
        foreach (int cp in "王梓涵翔太偉鑫あア")
            Assert.True(cjk.ContainsKey(cp), $"U+{cp:X4} missing from the CJK font");
    }

    /// <summary>The loudest tenth of a second's RMS, 0 to 1: how loud a listener hears the sound.</summary>
    private static double Loudness(short[] samples, int rate)
    {
        // The window is a tenth of a second and moves on by a quarter of itself: at 22050 Hz, 2205
        // samples in steps of 551. The rate must be at least 40, or the step would be 0 and the
        // loop would not end; the caller checks the rate first.
        int w = rate / 10;
        double top = 0;
        // A sound shorter than one window still gets one pass, over the samples it has. No samples
        // at all give 0, as the divisor below is kept at 1 or more.
        for (int at = 0; at < Math.Max(1, samples.Length - w + 1); at += w / 4)
        {
            int n = Math.Min(w, samples.Length - at);
            double sum = 0;
            for (int i = 0; i < n; i++) sum += (double)samples[at + i] * samples[at + i];
            // Dividing by 32768 brings the RMS to a share of full scale: samples that are all
            // 16384 or -16384 give 0.5.
            top = Math.Max(top, Math.Sqrt(sum / Math.Max(1, n)) / 32768);
        }
        return top;
    }

    [Fact]
    public void Every_sound_decodes_and_the_effects_sound_over_the_voice_and_the_music()
    {
        var effects = Directory.GetFiles(Res("Sounds"), "*.wav");
        var music = Directory.GetFiles(Res("Music"), "*.wav");
        Assert.True(effects.Length >= 19);
        Assert.True(music.Length >= 2);
        var loud = new Dictionary<string, double>();
        foreach (var f in effects.Concat(music))
        {
            var (rate, samples) = ReadWav(f);
            Assert.True(rate is 22050 or 44100, f + ": rate " + rate);
            // More than a fiftieth of a second: over 441 samples at 22050 Hz, over 882 at 44100
            // Hz.
            Assert.True(samples.Length > rate / 50, f + " is too short");
            // The cast to int comes first because Math.Abs throws on the short -32768. A peak at
            // either end of the range counts as clipping.
            Assert.True(samples.Max(s => Math.Abs((int)s)) < 32767, f + " clips");
            // Kept by bare file name, effects and music together, so a music file named like an
            // effect would replace its entry.
            loud[Path.GetFileNameWithoutExtension(f)] = Loudness(samples, rate);
            if (music.Contains(f))
            {
                Assert.True(samples.Length >= rate * 8, f + ": a music loop should last at least 8 s");
                // Looping jumps from the last sample to the first: that jump must be no larger than the music's own steps.
                int largestStep = 0;
                for (int i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
                // The jump may be at most a quarter of the largest step between two neighbouring
                // samples: a largest step of 1000 allows 250.
                Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep / 4, f + " clicks at its loop point");
            }
        }
        // The failure message for the comparisons below: every sound with its level relative to
        // full scale, loudest first. A loudness of 0.5 reads as about -6.0 dB.
        string Levels() => string.Join(", ", loud.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {20 * Math.Log10(p.Value):0.0} dB"));
        // What the child does (a piece taken, dropped, refused, flying back; a win) is heard first, the bear's voice
        // just under it, and the music under every sound by a clear margin.
        string[] pieces = { "PickUp", "Drop", "Refusal", "FlyBack", "Victory" }, voice = { "Voice_1", "Voice_2", "Voice_3", "Fright", "Sadness" };
        // Compares the quietest of the pieces with the loudest of the voice, so every pair is in
        // order. A name without its file in Sounds fails as a missing key.
        Assert.True(pieces.Min(n => loud[n]) >= voice.Max(n => loud[n]), Levels());
        double loudestMusic = music.Max(f => loud[Path.GetFileNameWithoutExtension(f)]);
        // Covers all files in Sounds, not just the names listed above. A factor of 1.4 is about
        // 2.9 dB over the loudest music.
        Assert.True(effects.All(f => loud[Path.GetFileNameWithoutExtension(f)] >= loudestMusic * 1.4), Levels());
        // Within a group, no sound is much louder than its neighbours.
        Assert.True(pieces.Max(n => loud[n]) / pieces.Min(n => loud[n]) < 1.3, Levels());
        // A factor of 1.3 between the loudest and the quietest of a group is about 2.3 dB.
        Assert.True(voice.Max(n => loud[n]) / voice.Min(n => loud[n]) < 1.3, Levels());
    }

    [Fact]
    public void Every_world_in_the_manifest_has_its_pictures_at_usable_sizes()
    {
        var doc = XDocument.Load(Res("Worlds/worlds.xml"));
        var worlds = doc.Root!.Elements("World").ToList();
        Assert.True(worlds.Count >= 4);
        var sheets = XDocument.Load(Res("Sprite.xml")).Descendants("SpriteSheetPB").Select(s => (string)s.Element("name")!).ToHashSet();
        // Declared outside the loop, so a level name may not come back in another world either.
        var levelNames = new HashSet<string>();
        foreach (var w in worlds)
        {
            string name = (string)w.Attribute("name")!;
            Assert.Contains((string)w.Attribute("spriteSheet")!, sheets);
            foreach (var a in new[] { "floorColor", "inventoryColor" })
            {
                // Four numbers parted by single spaces, with a decimal point whatever the
                // machine's culture. A doubled space gives an empty part, on which float.Parse
                // throws.
                var parts = ((string)w.Attribute(a)!).Split(' ').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                Assert.Equal(4, parts.Length);
                Assert.All(parts, v => Assert.InRange(v, 0f, 1f));
            }
            AssertSize((string)w.Attribute("picture")!, 256, 256, square: true);
            AssertSize((string)w.Attribute("endOn")!, 128, 128, square: true);
            AssertSize((string)w.Attribute("endOff")!, 128, 128, square: true);
            var (fw, fh) = AssertSize((string)w.Attribute("floorTop")!, 256, 16);
            Assert.True(fw > fh, "the floor strip runs sideways");
            AssertSize((string)w.Element("Background")!.Attribute("image")!, 1280, 720);
            foreach (var side in new[] { "GroundLeft", "GroundRight" })
            {
                var g = w.Element(side)!;
                var (gw, gh) = AssertSize((string)g.Attribute("image")!, 256, 512);
                // The manifest repeats the picture's pixel size, and the points below are given in
                // those pixels. A picture saved at another size must bring new numbers with it, or
                // this fails.
                Assert.Equal((int)g.Attribute("width")!, gw);
                Assert.Equal((int)g.Attribute("height")!, gh);
                // ToDictionary throws on a repeated name, so a point can be given only once per
                // side.
                var points = g.Elements("Point").ToDictionary(p => (string)p.Attribute("name")!, p => ((float)p.Attribute("x")!, (float)p.Attribute("y")!));
                foreach (var needed in new[] { "topRight", "topLeft", "bottomMid", "offsetCenter" })
                {
                    Assert.True(points.ContainsKey(needed), $"{name} {side} lacks {needed}");
                    Assert.InRange(points[needed].Item1, 0, gw);
                    Assert.InRange(points[needed].Item2, 0, gh);
                }
            }
            // Floor decoration draws each decoration from the images other than its neighbour's: it needs two at least.
            var on = w.Element("OnFloor")!.Elements("Image").Select(e => e.Value).ToList();
            var inside = w.Element("InFloor")!.Elements("Image").Select(e => e.Value).ToList();
            // With three images, two are left to choose from once the neighbour's is ruled out.
            Assert.True(on.Count >= 3 && inside.Count >= 3);
            foreach (var img in on) AssertSize(img, 96, 96);
            foreach (var img in inside) AssertSize(img, 48, 48);
            var pages = w.Element("Story")!.Elements("Page").Select(e => e.Value).ToList();
            Assert.InRange(pages.Count, 4, 6);
            foreach (var p in pages) AssertSize(p, 1280, 720);
            var levels = w.Element("Levels")!.Elements("Level").ToList();
            Assert.InRange(levels.Count, 6, 10);
            // The first level of every world must be open from the start. A missing attribute
            // reads as null and fails too.
            Assert.Equal("false", (string)levels[0].Attribute("defaultLocked")!);
            foreach (var l in levels)
            {
                // Add returns false for a name already in the set.
                Assert.True(levelNames.Add((string)l.Attribute("name")!), "level names must be unique");
                AssertSize((string)l.Attribute("goal")!, 128, 128, square: true);
                AssertSize((string)l.Attribute("iconOn")!, 96, 96, square: true);
                AssertSize((string)l.Attribute("iconOff")!, 96, 96, square: true);
            }
        }
    }

    [Fact]
    public void The_walker_rig_names_existing_parts_with_pivots_inside_them()
    {
        var rig = XDocument.Load(Res("Character/rig.xml")).Root!;
        // Parts are looked up by name from here on; two parts of one name make ToDictionary throw.
        var parts = rig.Element("Parts")!.Elements("Part").ToDictionary(p => (string)p.Attribute("name")!);
        foreach (var p in parts.Values)
        {
            var (w, h) = PngSize(Res((string)p.Attribute("image")! + ".png"));
            // The rig repeats each picture's pixel size; pivots and points are measured in the
            // same pixels and must lie within it, edges included.
            Assert.Equal((int)p.Attribute("width")!, w);
            Assert.Equal((int)p.Attribute("height")!, h);
            Assert.InRange((float)p.Attribute("pivotX")!, 0, w);
            Assert.InRange((float)p.Attribute("pivotY")!, 0, h);
            foreach (var pt in p.Elements("Point"))
            {
                Assert.InRange((float)pt.Attribute("x")!, 0, w);
                Assert.InRange((float)pt.Attribute("y")!, 0, h);
            }
        }
        foreach (var bone in rig.Element("Bones")!.Elements("Bone"))
        {
            string at = (string)bone.Attribute("at")!;
            // An empty "at" names no parent bone, so there is no joint to look up.
            if (at.Length == 0) continue;
            // "at" reads bone.point: "Body.neck" would mean the point neck on the part of the bone
            // Body. Single throws unless exactly one bone has that name.
            var parentBone = rig.Element("Bones")!.Elements("Bone").Single(b => (string)b.Attribute("name")! == at.Split('.')[0]);
            // A bone's part may list several names parted by '|'; the joint is looked up on the
            // first of them.
            var parentPart = parts[((string)parentBone.Attribute("part")!).Split('|')[0]];
            Assert.Contains(parentPart.Elements("Point"), p => (string)p.Attribute("name")! == at.Split('.')[1]);
        }
        var states = rig.Element("States")!.Elements("State").Select(s => (string)s.Attribute("name")!).ToList();
        // Further states may be added to the rig freely, but dropping or renaming one of these
        // fails here.
        foreach (var s in new[] { "Walk", "Climb", "Slide", "Balance", "Fail", "Static_1", "Static_2", "Static_3", "Static_4", "Victory" })
            Assert.Contains(s, states);
        foreach (var key in rig.Descendants("Key"))
        {
            // A key gives only the ending of the part's name: eyes="X" needs a part "Eye_X", and
            // likewise for the mouth. A key without the attribute looks for the bare prefix and
            // fails.
            Assert.True(parts.ContainsKey("Eye_" + (string)key.Attribute("eyes")!));
            Assert.True(parts.ContainsKey("Mouth_" + (string)key.Attribute("mouth")!));
        }
        // At least one key has to carry hold, written exactly "true".
        Assert.Contains(rig.Descendants("Key"), k => (string)k.Attribute("hold")! == "true");
    }

    [Theory]
    [InlineData("UI/icon.png", 256, 256)]
    [InlineData("UI/GridLine.png", 4, 128)]
    [InlineData("UI/Padlock.png", 64, 64)]
    [InlineData("UI/Title.png", 800, 200)]
    [InlineData("UI/Button_Play.png", 128, 128)]
    [InlineData("UI/GatePanel.png", 600, 400)]
    [InlineData("UI/PromoFrame.png", 800, 450)]
    [InlineData("Pieces/Block_Yellow.png", 128, 128)]
    [InlineData("Pieces/Stairs_Yellow.png", 128, 128)]
    public void Interface_and_piece_pictures_are_large_enough(string rel, int minW, int minH)
    {
        // Both sides are checked against a minimum only, so larger pictures and other proportions
        // pass.
        var (w, h) = PngSize(Res(rel));
        Assert.True(w >= minW && h >= minH, $"{rel} is {w}x{h}");
    }

    /// <summary>
    /// Takes a picture's name as the manifests write it, without ".png", and returns the size found
    /// so that callers can compare it further. The existence check comes first, so a missing file
    /// is reported by name rather than as an error on opening.
    /// </summary>
    static (int W, int H) AssertSize(string image, int minW, int minH, bool square = false)
    {
        string path = Res(image + ".png");
        Assert.True(File.Exists(path), "missing " + image);
        var (w, h) = PngSize(path);
        Assert.True(w >= minW && h >= minH, $"{image} is {w}x{h}, needs {minW}x{minH}");
        if (square) Assert.Equal(w, h);
        return (w, h);
    }

    /// <summary>Width and height from the IHDR chunk, after checking the signature.</summary>
    static (int W, int H) PngSize(string path)
    {
        // The first 24 bytes are enough: 8 of signature, 4 of chunk length, 4 of chunk type at 12,
        // then width at 16 and height at 20, both big-endian. A shorter file fails the count, and
        // no pixels are decoded.
        using var f = File.OpenRead(path);
        var head = new byte[24];
        Assert.Equal(24, f.Read(head, 0, 24));
        Assert.True(head.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), path + " is not a PNG");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(head, 12, 4));
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    /// <summary>Reads a 16-bit PCM mono WAV, checking that every chunk size agrees with the file.</summary>
    static (int Rate, short[] Samples) ReadWav(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8 bytes of tag and length, so a file cut short or with
        // bytes added at its end fails here.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        // Chunks start after the 12-byte RIFF header, each with a 4-byte tag and a 4-byte
        // little-endian size before its body.
        int pos = 12, rate = 0;
        bool fmt = false;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            // Checked before the body is sliced, so a bad size is reported with the file and the
            // chunk's tag.
            Assert.True(size >= 0 && pos + 8 + size <= b.Length, path + ": chunk " + id + " runs past the end");
            var body = b.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));       // PCM
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..]));  // mono
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                // Bytes per second: one channel of two bytes a sample, so 22050 Hz must say 44100.
                Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
                fmt = true;
            }
            else if (id == "data")
            {
                // Without a format chunk before it the rate would still be 0 and the samples'
                // layout unchecked.
                Assert.True(fmt, path + ": data before fmt");
                Assert.Equal(0, size % 2);
                var s = new short[size / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                // Returns at the first data chunk; chunks of other kinds before it are stepped
                // over.
                return (rate, s);
            }
            // RIFF pads a chunk of odd size with one byte that its size doesn't count: a size of 5
            // moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        Assert.Fail(path + " has no data chunk");
        return default;
    }

    /// <summary>Code point to glyph index from a TrueType font's cmap (formats 4 and 12); also insists on glyf outlines.</summary>
    static Dictionary<int, int> Cmap(byte[] f)
    {
        // A font file opens with a 12-byte header, its table count at 4, then one 16-byte record
        // per table: the tag first and the offset from the start of the file at 8. Numbers are
        // big-endian throughout.
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            tables[Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        Assert.True(tables.ContainsKey("glyf"), "the font must carry TrueType outlines");
        int cmap = tables["cmap"];
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            // Encoding records take 8 bytes each after the cmap's 4-byte header; their offsets
            // count from the start of the cmap table, not of the file.
            int e = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(e));
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(e + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub));
            // Platform 0 is Unicode and 3 is Windows; subtables of other platforms are passed
            // over. The last format 12 table found is kept, but the first of format 4.
            if (platform is 0 or 3)
            {
                if (format == 12) best12 = sub;
                else if (format == 4 && best4 < 0) best4 = sub;
            }
        }
        var map = new Dictionary<int, int>();
        // Format 12 is preferred because it can hold code points above U+FFFF, which format 4
        // cannot. It has a 16-byte header with the group count at 12, then groups of 12 bytes.
        if (best12 >= 0)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(best12 + 12));
            for (int g = 0; g < groups; g++)
            {
                int p = best12 + 16 + 12 * g;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(p)), end = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(p + 4));
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(p + 8));
                // A group maps a run of code points to a run of glyphs: start 0x41, end 0x43 and
                // glyph 10 give 10, 11 and 12.
                for (uint cp = start; cp <= end; cp++) map[(int)cp] = (int)(glyph + cp - start);
            }
            return map;
        }
        Assert.True(best4 >= 0, "no Unicode cmap subtable");
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(best4 + 6));
        // Four parallel arrays of segX2 bytes each, with 2 bytes of padding after the first. With
        // 4 segments segX2 is 8, and they begin 14, 24, 32 and 40 bytes into the subtable.
        int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(starts + 2 * s));
            int delta = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(deltas + 2 * s));
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rangeAt));
            // U+FFFF is left out: the format closes its list with a segment for it, which stands
            // for no character.
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                // The sum wraps at 65536, as the format lays down: code point 65 with a delta of
                // -29 is glyph 36.
                if (range == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // A range other than 0 is a distance in bytes from the place of the range
                    // value itself to the segment's glyph numbers, two bytes each. With a range of
                    // 8, the fourth code point is read at rangeAt + 8 + 6.
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rangeAt + range + 2 * (cp - start)));
                    // A 0 here means no glyph and must stay 0; adding the delta would turn it into
                    // some other character's glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Unmapped code points are left out, so for a format 4 font a key in the map means
                // a real glyph.
                if (glyph != 0) map[cp] = glyph;
            }
        }
        return map;
    }
}
