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
        int kind = (int)Kind(p.IsTrigger, phase);
        var rb = self.attached;
        bool bodyToo = rb is not null && !ReferenceEquals(rb.GameObject, self.GameObject) && rb.GameObject.ActiveInHierarchy;
        // Most contacts, most steps, have nobody listening (a resting pair's stay): nothing to gather then.
        if ((Listeners(self.GameObject, ref self.ownHandlers) & kind) == 0
            && !(bodyToo && (Listeners(rb!.GameObject, ref self.bodyHandlers) & kind) != 0)) return;
        handlerBuffer.Clear();
        handlerBuffer.AddRange(self.GameObject.components);
        if (bodyToo) handlerBuffer.AddRange(rb!.GameObject.components);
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

    [Flags]
    private enum Handles
    {
        None = 0,
        CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
        TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    }

    private static Handles Kind(bool trigger, Phase phase) => (trigger, phase) switch
    {
        (false, Phase.Enter) => Handles.CollisionEnter,
        (false, Phase.Stay) => Handles.CollisionStay,
        (false, _) => Handles.CollisionExit,
        (true, Phase.Enter) => Handles.TriggerEnter,
        (true, Phase.Stay) => Handles.TriggerStay,
        _ => Handles.TriggerExit,
    };

    /// <summary>What the components of <paramref name="go"/> listen to, kept in <paramref name="cache"/> until they change.</summary>
    private static int Listeners(GameObject go, ref (GameObject? Owner, int Version, int Handles) cache)
    {
        if (ReferenceEquals(cache.Owner, go) && cache.Version == go.componentsVersion) return cache.Handles;
        var h = Handles.None;
        var components = go.components;
        for (int i = 0; i < components.Count; i++) h |= HandlesOf(components[i].GetType());
        cache = (go, go.componentsVersion, (int)h);
        return (int)h;
    }

    // Which contact calls a component type writes itself (the interfaces' own bodies do nothing).
    [RunFree("which contact hooks a component type has: a fact of the code")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Handles> handled = new();

    private static Handles HandlesOf(Type t) => handled.GetOrAdd(t, static type =>
        Written(type, typeof(ICollisionHandler2D), nameof(ICollisionHandler2D.OnCollisionEnter2D), nameof(ICollisionHandler2D.OnCollisionStay2D),
            Handles.CollisionEnter, Handles.CollisionStay, Handles.CollisionExit)
        | Written(type, typeof(ITriggerHandler2D), nameof(ITriggerHandler2D.OnTriggerEnter2D), nameof(ITriggerHandler2D.OnTriggerStay2D),
            Handles.TriggerEnter, Handles.TriggerStay, Handles.TriggerExit));

    // The calls of one handler interface that the type writes itself: the enter, the stay, else the exit.
    private static Handles Written(Type type, Type handler, string enterName, string stayName, Handles enter, Handles stay, Handles exit)
    {
        var h = Handles.None;
        if (!handler.IsAssignableFrom(type)) return h;
        var map = type.GetInterfaceMap(handler);
        for (int i = 0; i < map.TargetMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == handler) continue;
            var name = map.InterfaceMethods[i].Name;
            h |= name == enterName ? enter : name == stayName ? stay : exit;
        }
        return h;
    }
}
