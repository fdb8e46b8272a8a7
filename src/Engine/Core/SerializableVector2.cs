/*
 * Carries a pair of floats between stored documents and code that works with Vector2, through
 * implicit conversions that copy both components unchanged.
 */
using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>A 2D float vector whose fields are named x and y, the way stored documents spell them.</summary>
public struct SerializableVector2 : IEquatable<SerializableVector2>
{
    public float x;
    public float y;

    public SerializableVector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static implicit operator Vector2(SerializableVector2 v) => new(v.x, v.y);
    public static implicit operator SerializableVector2(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Compares exactly, with no tolerance, but float.Equals counts NaN as equal to NaN; the ==
    /// operator follows the same rule.
    /// </summary>
    public readonly bool Equals(SerializableVector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is SerializableVector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(SerializableVector2 l, SerializableVector2 r) => l.Equals(r);
    public static bool operator !=(SerializableVector2 l, SerializableVector2 r) => !l.Equals(r);
    /// <summary>
    /// The invariant culture keeps the decimal point everywhere: 1.5 and 2 give "(1.5, 2)".
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}
