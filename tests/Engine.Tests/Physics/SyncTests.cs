/*
 * Checks that changes made outside the solver reach it on a later step. One test moves, turns and
 * scales a parent in turn and looks for the child's collider with point queries, with and without
 * a body on the child. The other adds a collision handler to a contact that already exists and
 * counts the calls it gets. The parent's changes build on one another, so the order of those steps
 * matters to the expected points.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Physics;

/// <summary>The physics step looks only at what moved: whatever the game moves, directly or through a parent, still reaches the solver.</summary>
public class SyncTests
{
    /// <summary>
    /// The box is centred at (10, 0) and covers x from 8 to 12 and y from -2 to 2. A body, when
    /// asked for, is kinematic, so gravity cannot disturb the expected positions.
    /// </summary>
    private static (GameObject Parent, GameObject Child, BoxCollider2D Box) Nested(bool body)
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 4);
        if (body) child.AddComponent<Rigidbody2D>().IsKinematic = true;
        return (parent, child, box);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_turning_or_scaling_a_parent_moves_the_collider_below_it(bool body)
    {
        using var host = new HeadlessHost().Enter();
        var (parent, _, box) = Nested(body);
        host.RunSeconds(0.1f);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10, 0)));

        parent.Transform.LocalPosition = new Vector3(0, 50, 0);
        host.RunSeconds(0.1f);
        // The old place must be empty as well; a hit here would mean a stale shape was left
        // behind.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10, 50)));

        // The quarter turn takes the child's offset (10, 0) to (0, 10), and the parent's own (0,
        // 50) brings it to (0, 60).
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.RunSeconds(0.1f);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0, 60)));

        // The offset grows to 30, which gives (0, 80), and the box to 12 units across. The point
        // (5, 80) is inside only if the size was scaled too, since the unscaled box reaches just 2
        // from its centre.
        parent.Transform.LocalScale = new Vector3(3, 3, 1);
        host.RunSeconds(0.1f);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0, 80)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5, 80)));
    }

    private sealed class StayCounter : Component, ICollisionHandler2D
    {
        public int stays;
        public void OnCollisionStay2D(Collision2D collision) => stays++;
    }

    [Fact]
    public void A_handler_added_while_a_contact_lasts_hears_it_from_the_next_step()
    {
        using var host = new HeadlessHost().Enter();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(100, 10);
        var piece = new GameObject("Piece");
        piece.Transform.Position = new Vector3(0, 10, 0);
        piece.AddComponent<BoxCollider2D>().Size = new Vector2(10, 10);
        piece.AddComponent<Rigidbody2D>();
        // The piece starts in touch with the ground, so the contact is well under way before any
        // handler exists.
        host.RunSeconds(0.5f);

        var counter = piece.AddComponent<StayCounter>();
        host.RunSeconds(0.2f);
        Assert.True(counter.stays >= 5, $"only {counter.stays} stay calls");
    }
}
