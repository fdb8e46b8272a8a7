using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>Two colliders in contact: how many solver contacts touch now and what was seen when the contact began.</summary>
internal sealed class ContactPair
{
    public Collider2D A = null!;
    public Collider2D B = null!;
    /// <summary>The ids the pair was filed under when it was created.</summary>
    public (int, int) Key;
    public int Touching;
    public bool WasTouching;
    public bool BegunThisStep;
    public bool IsTrigger;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
    public Vector2 Point;
    public Vector2 NormalAB;

    public void Reset()
    {
        A = null!;
        B = null!;
        Key = default;
        Touching = 0;
        WasTouching = false;
        BegunThisStep = false;
        IsTrigger = false;
        VelocityA = VelocityB = Point = NormalAB = Vector2.Zero;
    }
}
