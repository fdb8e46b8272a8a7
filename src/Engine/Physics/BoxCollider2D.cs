using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>A rectangle collider centred on the object (plus <see cref="Collider2D.Offset"/>), in the object's local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units; the object's scale applies on top.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            outline = null;
            MarkShapeDirty();
        }
    }

    // Kept until the size changes: the solver shapes are brought up to date from it whenever the object's scale changes.
    [NonCloned] private Vector2[]? outline;

    internal override void CollectOutlines(List<Vector2[]> into)
    {
        var h = size * 0.5f;
        into.Add(outline ??= new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) });
    }
}
