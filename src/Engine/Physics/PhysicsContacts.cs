using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Blockwalk.Engine;

/// <summary>
/// The contacts of a physics world: gathered from the solver's begin and end callbacks during a step,
/// delivered to the colliders' handlers after it (enter, stay, exit; a contact that began and ended
/// within one step still gets its enter and exit).
/// </summary>
/// <remarks>
/// A pair is filed under the ids its colliders had when the pair was created, and is always removed
/// under that key: a collider switched off and on again in a handler comes back with a new id, and the
/// old pair must still leave the table.
/// </remarks>
internal sealed class PhysicsContacts
{
    private readonly Dictionary<(int, int), ContactPair> pairs = new();
    private readonly List<ContactPair> pairList = new();
    private readonly List<ContactPair> pairSnapshot = new();
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<Component> handlerBuffer = new();
    private readonly Collision2D collision = new();

    /// <summary>Pairs of colliders whose contact is being followed.</summary>
    public int Count => pairs.Count;

    /// <summary>Forgets every pair (the scene was unloaded).</summary>
    public void Clear()
    {
        foreach (var p in pairList) ReturnPair(p);
        pairList.Clear();
        pairs.Clear();
    }

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var pair = GetPair(a, b, create: true)!;
        bool flipped = !ReferenceEquals(pair.A, a);
        pair.Touching++;
        if (pair.Touching == 1 && !pair.WasTouching)
        {
            pair.BegunThisStep = true;
            pair.IsTrigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            var va = PhysicsWorld2D.FromSolver(contact.FixtureA.Body.LinearVelocity);
            var vb = PhysicsWorld2D.FromSolver(contact.FixtureB.Body.LinearVelocity);
            pair.VelocityA = flipped ? vb : va;
            pair.VelocityB = flipped ? va : vb;
            contact.GetWorldManifold(out var normal, out var points);
            var n = new Vector2(normal.X, normal.Y);
            pair.NormalAB = flipped ? -n : n;
            pair.Point = contact.Manifold.PointCount > 0 ? PhysicsWorld2D.FromSolver(points[0]) : Vector2.Zero;
        }
        return true;
    }

    public void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        var pair = GetPair(a, b, create: false);
        if (pair is not null && pair.Touching > 0) pair.Touching--;
    }

    private ContactPair? GetPair(Collider2D a, Collider2D b, bool create)
    {
        if (a.id > b.id) (a, b) = (b, a);
        var key = (a.id, b.id);
        if (pairs.TryGetValue(key, out var pair)) return pair;
        if (!create) return null;
        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pairs[key] = pair;
        pairList.Add(pair);
        return pair;
    }

    private void ReturnPair(ContactPair p)
    {
        p.Reset();
        pairPool.Push(p);
    }

    /// <summary>Sends this step's enter, stay and exit calls, and drops the pairs that no longer touch.</summary>
    public void Dispatch()
    {
        if (pairList.Count == 0) return;
        pairSnapshot.Clear();
        pairSnapshot.AddRange(pairList);
        foreach (var p in pairSnapshot)
        {
            bool now = p.Touching > 0;
            if (now && !p.WasTouching) Send(p, Phase.Enter);
            else if (now) Send(p, Phase.Stay);
            else if (p.WasTouching) Send(p, Phase.Exit);
            else if (p.BegunThisStep)
            {
                Send(p, Phase.Enter);
                Send(p, Phase.Exit);
            }
            p.BegunThisStep = false;
            p.WasTouching = now;
            if (!now && p.Touching == 0)
            {
                pairs.Remove(p.Key);
                pairList.Remove(p);
                ReturnPair(p);
            }
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private void Send(ContactPair p, Phase phase)
    {
        SendTo(p.A, p.B, p.VelocityB - p.VelocityA, p.NormalAB, p, phase);
        SendTo(p.B, p.A, p.VelocityA - p.VelocityB, -p.NormalAB, p, phase);
    }

    private void SendTo(Collider2D self, Collider2D other, Vector2 relative, Vector2 normal, ContactPair p, Phase phase)
    {
        if (!EngineObject.Exists(self) || !self.GameObject.ActiveInHierarchy) return;
        handlerBuffer.Clear();
        handlerBuffer.AddRange(self.GameObject.components);
        var rb = self.attached;
        if (rb is not null && !ReferenceEquals(rb.GameObject, self.GameObject) && rb.GameObject.ActiveInHierarchy)
            handlerBuffer.AddRange(rb.GameObject.components);
        for (int i = 0; i < handlerBuffer.Count; i++)
        {
            var h = handlerBuffer[i];
            if (h.IsDestroyed) continue;
            if (p.IsTrigger)
            {
                if (h is not ITriggerHandler2D th) continue;
                switch (phase)
                {
                    case Phase.Enter: th.OnTriggerEnter2D(other); break;
                    case Phase.Stay: th.OnTriggerStay2D(other); break;
                    default: th.OnTriggerExit2D(other); break;
                }
            }
            else
            {
                if (h is not ICollisionHandler2D ch) continue;
                collision.Collider = other;
                collision.OtherCollider = self;
                collision.RelativeVelocity = relative;
                collision.Point = p.Point;
                collision.Normal = normal;
                switch (phase)
                {
                    case Phase.Enter: ch.OnCollisionEnter2D(collision); break;
                    case Phase.Stay: ch.OnCollisionStay2D(collision); break;
                    default: ch.OnCollisionExit2D(collision); break;
                }
            }
        }
    }
}
