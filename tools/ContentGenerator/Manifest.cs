/*
 * Turns the theme list and the picture sizes into two XML files, built as text line by line.
 * WriteSpriteDb lists ten tile pictures for each theme in Sprite.xml; WriteWorlds puts each
 * theme's pictures, colours, anchor points, story pages and levels in Worlds/worlds.xml. Both loop
 * over WorldTheme.All and so keep its order. Png.ResourcesRoot must be set and the Worlds folder
 * must exist before they run, which Program sees to.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Blockwalk.ContentGenerator;

/// <summary>Writes the sprite sheet database and the worlds manifest: every fact about the content that is not a picture.</summary>
internal static class Manifest
{
    /// <summary>
    /// At most four decimals, with a point on every machine: 200 / 255 gives "0.7843" and 1 gives
    /// "1". The current culture could write a comma instead.
    /// </summary>
    static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Scales each byte channel to 0..1, in the order red, green, blue, alpha: opaque 0xFFC83D
    /// becomes "1 0.7843 0.2392 1".
    /// </summary>
    static string Colour(SKColor c) => $"{F(c.Red / 255f)} {F(c.Green / 255f)} {F(c.Blue / 255f)} {F(c.Alpha / 255f)}";

    public static void WriteSpriteDb()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append("<SpriteSheetDB xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n");
        sb.Append("  <spriteSheets>\n");
        foreach (var t in WorldTheme.All)
        {
            sb.Append("    <SpriteSheetPB>\n");
            sb.Append($"      <name>{t.Name}</name>\n");
            sb.Append("      <mySpriteSaved>\n");
            // The position in this list is the tile index s, from 0 to 9, so the order matters.
            for (int s = 0; s < 10; s++) sb.Append($"        <string>{Tiles.FileName(t, s)}</string>\n");
            sb.Append("      </mySpriteSaved>\n");
            sb.Append("    </SpriteSheetPB>\n");
        }
        sb.Append("  </spriteSheets>\n");
        sb.Append("</SpriteSheetDB>\n");
        // UTF8Encoding(false) leaves out the byte order mark. This file lies outside the folders
        // Program empties, so each run overwrites it in place.
        File.WriteAllText(Path.Combine(Png.ResourcesRoot, "Sprite.xml"), sb.ToString(), new UTF8Encoding(false));
    }

    /// <summary>
    /// Levels (0-based, the same in every world) that come as an easy and a hard file, picked by the
    /// profile's difficulty: "Levels/&lt;name&gt;_Easy" and "_Hard". Their files are in Resources/Levels.
    /// </summary>
    public static readonly int[] TwoDifficulties = { 3, 6 };

    public static void WriteWorlds()
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        sb.Append("<!-- Written by tools/generate-content.sh; the format is described in Resources/README.md. -->\n");
        sb.Append($"<Worlds cellPixels=\"{Tiles.Size}\">\n");
        foreach (var t in WorldTheme.All)
        {
            // Picture paths start with the theme's folder and carry no file extension.
            string d = t.Dir + "/";
            sb.Append($"  <World name=\"{t.Name}\" spriteSheet=\"{t.Name}\" picture=\"{d}World\" endOn=\"{d}EndOn\" endOff=\"{d}EndOff\" floorTop=\"{d}FloorTop\" floorColor=\"{Colour(t.Floor)}\" inventoryColor=\"{Colour(t.Inventory)}\">\n");
            sb.Append($"    <Background image=\"{d}Background\" width=\"{Scenery.BgW}\" height=\"{Scenery.BgH}\">\n");
            sb.Append($"      <Point name=\"offsetCenter\" x=\"{Scenery.BgW / 2}\" y=\"{Scenery.BgH / 2}\" />\n");
            sb.Append("    </Background>\n");
            foreach (var (side, right) in new[] { ("GroundLeft", false), ("GroundRight", true) })
            {
                // Held as ints, so the halves below round down: a width of 301 would put the
                // middle at 150.
                int w = Scenery.GroundW, h = Scenery.GroundH;
                sb.Append($"    <{side} image=\"{d}{side}\" width=\"{w}\" height=\"{h}\">\n");
                sb.Append($"      <Point name=\"topRight\" x=\"{w}\" y=\"0\" />\n");
                sb.Append($"      <Point name=\"topLeft\" x=\"0\" y=\"0\" />\n");
                sb.Append($"      <Point name=\"bottomMid\" x=\"{w / 2}\" y=\"{h}\" />\n");
                sb.Append($"      <Point name=\"offsetCenter\" x=\"{w / 2}\" y=\"{h / 2}\" />\n");
                sb.Append($"    </{side}>\n");
                _ = right;
            }
            sb.Append("    <OnFloor>\n");
            foreach (var k in t.OnFloor) sb.Append($"      <Image>{d}OnFloor_{k}</Image>\n");
            sb.Append("    </OnFloor>\n");
            sb.Append("    <InFloor>\n");
            foreach (var k in t.InFloor) sb.Append($"      <Image>{d}InFloor_{k}</Image>\n");
            sb.Append("    </InFloor>\n");
            sb.Append("    <Story>\n");
            // Story pages count from 1, while the levels below count from 0.
            for (int i = 1; i <= Story.Pages; i++) sb.Append($"      <Page>{d}Story_{i}</Page>\n");
            sb.Append("    </Story>\n");
            sb.Append("    <Levels>\n");
            for (int i = 0; i < WorldTheme.LevelCount; i++)
            {
                // Only the first level of each world starts unlocked.
                bool locked = i > 0;
                string multi = TwoDifficulties.Contains(i) ? "true" : "false";
                // Goals needs an entry for every level index, or the lookup throws. Program draws
                // the picture for each of these names.
                sb.Append($"      <Level name=\"{t.LevelName(i)}\" iconOn=\"{d}LevelOn\" iconOff=\"{d}LevelOff\" goal=\"Goals/{t.Goals[i]}\" defaultLocked=\"{(locked ? "true" : "false")}\" multiDifficulty=\"{multi}\" />\n");
            }
            sb.Append("    </Levels>\n");
            sb.Append("  </World>\n");
        }
        sb.Append("</Worlds>\n");
        // WriteAllText does not create folders, so this has to come after Program has made Worlds
        // again.
        File.WriteAllText(Path.Combine(Png.ResourcesRoot, "Worlds/worlds.xml"), sb.ToString(), new UTF8Encoding(false));
    }
}
