using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Draws the left-most and right-most corners of an outline in by <see cref="clearance"/> (in cells), as
/// the object stands on the grid: applied once it is placed and turned (a turned stair or piece keeps the
/// clearance on its sides, not on its top and bottom). On a fixed block it makes a piece resting with half
/// its weight over the block's edge tip off instead of balancing; on a piece it keeps neighbours from
/// rubbing. Both are small, so that a piece wedged between a slope and a wall has no room to lean.
/// </summary>
public sealed class OutlineSideClearance : Component
{
    public float clearance = 0.01f;

    protected override void Start() => Apply();

    /// <summary>Rewrites the first outline of the object's polygon collider; its corner order is kept.</summary>
    public void Apply()
    {
        var poly = GetComponent<PolygonCollider2D>();
        if (poly is null || poly.PathCount == 0) return;
        var path = poly.GetPath(0);
        if (path.Length == 0) return;
        // Turned the way the object stands (quarter turns come out exact), and back.
        float angle = Transform.EulerAngles.Z * MathF.PI / 180f;
        var turn = Matrix3x2.CreateRotation(angle);
        var back = Matrix3x2.CreateRotation(-angle);
        var upright = path.Select(p => Vector2.Transform(p, turn)).ToArray();
        float left = upright.Min(p => p.X), right = upright.Max(p => p.X);
        const float same = 1e-4f;
        for (int i = 0; i < upright.Length; i++)
        {
            var q = upright[i];
            if (q.X >= right - same) q.X -= clearance;
            else if (q.X <= left + same) q.X += clearance;
            path[i] = Vector2.Transform(q, back);
        }
        poly.SetPath(0, path);
    }
}
