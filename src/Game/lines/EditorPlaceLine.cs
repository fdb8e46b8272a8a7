using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.RegularExpressions;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Where the workshop editor's things are, once per opening, in the picture's pixels, y downward: the grid
/// ("Workshop editor: cell 0,0 at 310,140 step 82,82 of 1280x720": cell 0,0's centre and the step to the next
/// cell), each thing of the palette ("Workshop editor: palette Blockx1/3 at 1100,200 of 1280x720") and the strip
/// ("Workshop editor: strip at 640,600 of 1280x720"). <see cref="Item"/> is null for the grid and the strip,
/// <see cref="Step"/> is zero but for the grid.
/// </summary>
public sealed partial record EditorPlaceLine(EditorPlaceLine.Places Place, string? Item, PicturePoint At, Vector2 Step, PictureSize Picture)
    : IDeveloperLine<EditorPlaceLine>
{
    /// <summary>What a line places.</summary>
    public enum Places
    {
        Grid,
        Palette,
        Strip,
    }

    private const string Start = ScreenNames.WorkshopEditor + ": ";

    public static string Grid(Vector2 cell00, Vector2 step, PictureSize picture) =>
        Start + "cell 0,0 at " + PicturePoint.Text(cell00) + " step " + LineParts.StepText(step) + " of " + picture;

    public static string Palette(EditorItem item, Vector2 at, PictureSize picture) => Palette(EditorLine.Describe(item), at, picture);

    public static string Palette(string item, Vector2 at, PictureSize picture) => Start + "palette " + item + " at " + PicturePoint.Text(at) + " of " + picture;

    public static string Strip(Vector2 at, PictureSize picture) => Start + "strip at " + PicturePoint.Text(at) + " of " + picture;

    public static bool TryParse(string line, [NotNullWhen(true)] out EditorPlaceLine? parsed)
    {
        parsed = null;
        if (GridPattern().Match(line) is { Success: true } g)
            parsed = new(Places.Grid, null, LineParts.Point(g, 1), LineParts.Step(g, 3), LineParts.Size(g, 5));
        else if (PalettePattern().Match(line) is { Success: true } p)
            parsed = new(Places.Palette, p.Groups[1].Value, LineParts.Point(p, 2), Vector2.Zero, LineParts.Size(p, 4));
        else if (StripPattern().Match(line) is { Success: true } s)
            parsed = new(Places.Strip, null, LineParts.Point(s, 1), Vector2.Zero, LineParts.Size(s, 3));
        return parsed is not null;
    }

    public override string ToString()
    {
        var at = new Vector2(At.X, At.Y);
        return Place switch
        {
            Places.Grid => Grid(at, Step, Picture),
            Places.Palette => Palette(Item ?? "", at, Picture),
            _ => Strip(at, Picture),
        };
    }

    [GeneratedRegex(@"^Workshop editor: cell 0,0 at (-?\d+),(-?\d+) step (-?[\d.]+),(-?[\d.]+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex GridPattern();

    [GeneratedRegex(@"^Workshop editor: palette (\S+) at (-?\d+),(-?\d+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex PalettePattern();

    [GeneratedRegex(@"^Workshop editor: strip at (-?\d+),(-?\d+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex StripPattern();
}
