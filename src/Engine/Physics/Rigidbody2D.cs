using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockwalk.Engine;

/// <summary>
/// A 2D physics body for its object and the colliders on it and below it. Simulated (dynamic) or
/// kinematic: a kinematic body goes where its transform says; a simulated one is moved by the
/// solver and its pose is written back to the transform after each physics step (moving the
/// transform by hand teleports it). Units are game units, velocities per second, angles in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private bool isKinematic;
    private float mass = 1f;
    private float friction = 0.4f;
    private float bounciness;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private float gravityScale = 1f;
    private bool sleepingAllowed = true;
    private bool freezeRotation;
    private bool continuous;
    private Vector2 velocity;
    private float angularVelocity;

    [NonCloned] internal PhysicsWorld2D? world;
    [NonCloned] internal Body? body;
    [NonCloned] internal readonly List<Collider2D> colliders = new();
    [NonCloned] internal Vector2 knownPosition;
    [NonCloned] internal float knownAngle;
    [NonCloned] internal Vector2 solverPosition;
    /// <summary>The transform chain stamp the body was last brought up to date with.</summary>
    [NonCloned] internal long syncedStamp = -1;
    [NonCloned] internal bool massDirty = true;

    /// <summary>Kinematic bodies are not moved by forces or contacts; switching back makes the body simulated and awake.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            world!.Sync();
            body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            if (!value) world.newlySimulated = true;
            massDirty = true;
            world.ApplyMass(this);
            body.Awake = true;
        }
    }

    /// <summary>Linear velocity in game units per second.</summary>
    public Vector2 Velocity
    {
        get => body is null ? velocity : PhysicsWorld2D.FromSolver(body.LinearVelocity);
        set
        {
            velocity = value;
            if (body is null) return;
            body.LinearVelocity = PhysicsWorld2D.ToSolver(value);
            if (value != Vector2.Zero) body.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => body is null ? angularVelocity : PhysicsWorld2D.FromSolverAngle(body.AngularVelocity);
        set
        {
            angularVelocity = value;
            if (body is null) return;
            body.AngularVelocity = PhysicsWorld2D.ToSolverAngle(value);
            if (value != 0) body.Awake = true;
        }
    }

    /// <summary>Total mass; the colliders' areas share it evenly.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive");
            mass = value;
            massDirty = true;
        }
    }

    /// <summary>Friction of this body's colliders (0 = ice; contacts mix the two sides' values).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            foreach (var c in colliders)
                foreach (var f in c.fixtures) f.Friction = value;
        }
    }

    /// <summary>Restitution of this body's colliders: 0 does not bounce, 1 bounces back fully.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            foreach (var c in colliders)
                foreach (var f in c.fixtures) f.Restitution = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = value;
            if (body is not null) body.LinearDamping = value;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            if (body is not null) body.AngularDamping = value;
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 floats).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (body is not null) body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Whether the solver may put the body to rest once it stops moving.</summary>
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            if (body is not null) body.SleepingAllowed = value;
        }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (body is not null) body.FixedRotation = value;
        }
    }

    /// <summary>
    /// Continuous collision against every other body, simulated ones included (without it only against
    /// static and kinematic ones): a fast body stops where it first touches instead of sinking into
    /// another for a step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (body is not null) body.IsBullet = value;
        }
    }

    /// <summary>World position of the body in game units.</summary>
    public Vector2 Position
    {
        get
        {
            if (body is null) return new Vector2(Transform.Position.X, Transform.Position.Y);
            PhysicsWorld2D.FollowTransform(this);
            return PhysicsWorld2D.FromSolver(body.Position);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (body is null) return Transform.EulerAngles.Z;
            PhysicsWorld2D.FollowTransform(this);
            return PhysicsWorld2D.FromSolverAngle(body.Rotation);
        }
    }

    /// <summary>At rest: the solver has put the body to sleep.</summary>
    public bool IsSleeping() => body is not null && !body.Awake;

    public bool IsAwake() => body is not null && body.Awake;

    public void Sleep()
    {
        if (body is not null) body.Awake = false;
    }

    public void WakeUp()
    {
        if (body is not null) body.Awake = true;
    }

    internal void ConfigureBody(Body b)
    {
        b.BodyType = isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDrag;
        b.IgnoreGravity = gravityScale != 1f;
        b.SleepingAllowed = sleepingAllowed;
        b.FixedRotation = freezeRotation;
        b.IsBullet = continuous;
        b.LinearVelocity = PhysicsWorld2D.ToSolver(velocity);
        b.AngularVelocity = PhysicsWorld2D.ToSolverAngle(angularVelocity);
    }

    /// <summary>Remembers the velocities when the body leaves the world, so they survive a switch off and on.</summary>
    internal void KeepVelocities()
    {
        if (body is null) return;
        velocity = PhysicsWorld2D.FromSolver(body.LinearVelocity);
        angularVelocity = PhysicsWorld2D.FromSolverAngle(body.AngularVelocity);
    }

    protected override void OnEnable() => PhysicsWorld2D.Current.AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);
}
