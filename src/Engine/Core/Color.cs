using System.Xml.Serialization;

namespace Blockwalk.Engine;

/// <summary>An RGBA colour, four floats from 0 to 1; the field names are the ones stored files use.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    [XmlIgnore] public static Color White => new(1, 1, 1, 1);
    [XmlIgnore] public static Color Black => new(0, 0, 0, 1);
    [XmlIgnore] public static Color Clear => new(0, 0, 0, 0);

    /// <summary>Builds a colour from 0-255 channel values (how artists usually write them).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    // Colours compare with a tolerance: two colours are the same when the squared distance
    // of their components is below 9.9999994e-11, so values read back from files still match.
    public static bool operator ==(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }

    public static bool operator !=(Color x, Color y) => !(x == y);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public readonly bool Equals(Color other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color c && this == c;
    public override readonly int GetHashCode() => 0; // tolerance equality cannot hash finer than this
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
