using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>The pieces the lines' patterns share, read back from a match.</summary>
internal static class LineParts
{
    public static int Int(Group g) => int.Parse(g.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static float Float(Group g) => float.Parse(g.Value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);

    /// <summary>The point in groups <paramref name="first"/> and the one after it.</summary>
    public static PicturePoint Point(Match m, int first) => new(Int(m.Groups[first]), Int(m.Groups[first + 1]));

    /// <summary>The point in groups <paramref name="first"/> and the one after it, or null when the first did not take part.</summary>
    public static PicturePoint? OptionalPoint(Match m, int first) => m.Groups[first].Success ? Point(m, first) : null;

    public static PictureSize Size(Match m, int first) => new(Int(m.Groups[first]), Int(m.Groups[first + 1]));

    public static Vector2 Step(Match m, int first) => new(Float(m.Groups[first]), Float(m.Groups[first + 1]));

    /// <summary>A step between cells as the lines write it: at most two decimals, no trailing zeros ("73.5,73.5").</summary>
    public static string StepText(Vector2 step) =>
        step.X.ToString("0.##", CultureInfo.InvariantCulture) + "," + step.Y.ToString("0.##", CultureInfo.InvariantCulture);

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
