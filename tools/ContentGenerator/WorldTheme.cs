/*
 * Holds the colours, prop names and night flag that the drawing code takes as its theme, with the
 * ready-made themes in All. The record is immutable in its properties, but its arrays can still be
 * written to, and All is shared. Name does more than label: it forms level names and the output
 * folder, and it seeds the random pebbles and confetti, so renaming a theme also changes its
 * pictures.
 */
using SkiaSharp;

namespace Blockwalk.ContentGenerator;

/// <summary>Name, palette and picture choices of one world.</summary>
internal sealed record WorldTheme(
    string Name,
    SKColor SkyTop, SKColor SkyBottom,
    SKColor HillFar, SKColor HillNear,
    SKColor Earth, SKColor EarthSpot, SKColor Rim, SKColor RimLight,
    SKColor Floor, SKColor Inventory,
    string[] OnFloor, string[] InFloor, string[] Goals,
    bool Night)
{
    public const int LevelCount = 8;

    /// <summary>
    /// Arguments are positional and neighbouring colours share a type, so a swapped pair still
    /// compiles. Each theme here lists four OnFloor, three InFloor and eight Goals names; the story
    /// pages index OnFloor up to 3 and Goals up to 3.
    /// </summary>
    public static readonly WorldTheme[] All =
    {
        new("Meadow", Ink.Hex(0x7CCBF2), Ink.Hex(0xD4F3FF), Ink.Hex(0xA8DC7A), Ink.Hex(0x82C95A),
            Ink.Hex(0xC0834F), Ink.Hex(0xA86B3C), Ink.Hex(0x6CC24A), Ink.Hex(0x9BE070),
            Ink.Hex(0xA96D40), Ink.Hex(0xFFF1D6),
            new[] { "Daisy", "Tulip", "Mushroom", "Bush" }, new[] { "Pebble", "Root", "Worm" },
            new[] { "Apple", "Strawberry", "Ball", "Carrot", "Cherry", "Present", "Balloon", "Star" }, false),
        new("Beach", Ink.Hex(0x5EC8F0), Ink.Hex(0xC8F1FF), Ink.Hex(0x49B9DE), Ink.Hex(0x2FA3CF),
            Ink.Hex(0xF0C274), Ink.Hex(0xD9A656), Ink.Hex(0xFFE2A0), Ink.Hex(0xFFF3CF),
            Ink.Hex(0xE2AE5E), Ink.Hex(0xFFF6E3),
            new[] { "Shell", "Starfish", "Bucket", "Grass" }, new[] { "Pebble", "Shell", "Coral" },
            new[] { "IceCream", "Ball", "Balloon", "Cherry", "Present", "Star", "Apple", "Strawberry" }, false),
        new("Mountain", Ink.Hex(0x9ED6FF), Ink.Hex(0xF0F8FF), Ink.Hex(0xC9DBF0), Ink.Hex(0xA9C3E3),
            Ink.Hex(0x8F9FC0), Ink.Hex(0x7A8AAD), Ink.Hex(0xFFFFFF), Ink.Hex(0xFFFFFF),
            Ink.Hex(0x7F8FB0), Ink.Hex(0xEEF6FF),
            new[] { "Pine", "Snowman", "Crystal", "SnowBush" }, new[] { "Pebble", "Crystal", "Ice" },
            new[] { "Mitten", "Snowflake", "Present", "Star", "Ball", "Apple", "Balloon", "IceCream" }, false),
        new("Night", Ink.Hex(0x23265E), Ink.Hex(0x51489A), Ink.Hex(0x3B3A7A), Ink.Hex(0x2E3A6A),
            Ink.Hex(0x6A5590), Ink.Hex(0x58467C), Ink.Hex(0x4FD1A5), Ink.Hex(0x8AF0C8),
            Ink.Hex(0x56467A), Ink.Hex(0xE9E2FF),
            new[] { "GlowMushroom", "Bluebell", "Lantern", "MoonFlower" }, new[] { "Pebble", "Crystal", "Root" },
            new[] { "Star", "Strawberry", "Balloon", "Cherry", "Present", "Snowflake", "IceCream", "Ball" }, true),
    };

    /// <summary>
    /// Turns a zero-based index into a one-based name: 0 in Meadow gives "Meadow_1" and 7 gives
    /// "Meadow_8". The index is not range-checked.
    /// </summary>
    public string LevelName(int i) => Name + "_" + (i + 1);

    public string Dir => "Worlds/" + Name;
}
