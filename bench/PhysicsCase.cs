using System.Diagnostics;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using static Blockwalk.Bench.Cases;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockwalk.Bench;

/// <summary>
/// The game's physics step against a bare Aether world stepping the same bodies, in one run. The scene is the
/// play scene with the playground level, every piece let go over the grid at once and left to land and rest,
/// as a gravity check sees it. Each round rebuilds the bare world from the engine's bodies at the same
/// starting pose, then steps both worlds, one step each in turn.
/// </summary>
public static class PhysicsCase
{
    /// <summary>
    /// Rounds run first and not counted: the runtime compiles the per-step code again, optimised, only after it has
    /// run a while (tiered compilation), and the steady state is what a child's play runs in.
    /// </summary>
    public const int WarmupRounds = 40;

    public static int Run(int rounds, int steps)
    {
        using var host = new HeadlessHost();
        host.Runtime.Log.EchoToConsole = false;
        host.Enter();
        var area = PlayArea.Build();
        TransitionOverlay.Build(area.Camera);
        var launcher = LevelLauncher.Create(area, "Playground");
        bool shown = false;
        launcher.Shown += _ => shown = true;
        if (!host.RunUntil(() => shown, 600)) throw new InvalidOperationException("the playground level was not shown");
        host.RunSeconds(3f);

        var pieces = launcher.manager!.inventory!;
        var world = PhysicsWorld2D.Current;
        float dt = host.Runtime.Clock.FixedDeltaTime;
        var scene = host.Runtime.Scene;

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        long engineBytes = 0, bareBytes = 0;
        for (int r = -WarmupRounds; r < rounds; r++)
        {
            if (r == 0)
            {
                engineTimes.Clear();
                bareTimes.Clear();
                engineBytes = bareBytes = 0;
            }
            // Every piece over its own column, a cell above the grid's top line, simulated.
            for (int i = 0; i < pieces.Count; i++)
            {
                var t = pieces[i].Transform;
                var cell = area.Grid.CoordinateToWorldPosition(new Vector2(1 + i, 0));
                t.Position = new Vector3(cell.X, cell.Y, -1);
                t.LocalEulerAngles = Vector3.Zero;
                var body = pieces[i].GetComponent<Rigidbody2D>()!;
                // The outline the gravity check simulates (the touch outline stays a trigger).
                var check = pieces[i].GetComponent<ManageKinematic>()!;
                (check._col ?? pieces[i].GetComponent<Collider2D>()!).IsTrigger = false;
                body.IsKinematic = false;
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0;
            }
            world.Sync();
            var bare = Bare(world.SolverWorld);

            // Step by step, one world then the other, in alternating order: load on the machine hits both alike.
            double engineMs = 0, bareMs = 0;
            for (int s = 0; s < steps; s++)
            {
                bool engineFirst = (r + s + 2 * WarmupRounds) % 2 == 0;
                for (int side = 0; side < 2; side++)
                {
                    if ((side == 0) == engineFirst)
                    {
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        long t0 = Stopwatch.GetTimestamp();
                        scene.RunFixedUpdate();
                        world.PhysicsStep(dt);
                        engineMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                    else
                    {
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        long t0 = Stopwatch.GetTimestamp();
                        bare.Step(dt);
                        bareMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                }
            }
            engineTimes.Add(engineMs);
            bareTimes.Add(bareMs);
            foreach (var p in pieces) p.GetComponent<Rigidbody2D>()!.IsKinematic = true;
        }
        double e = FrameStats.Of(engineTimes).Median, b = FrameStats.Of(bareTimes).Median;
        // The machine is shared: the ratio is taken round by round (both sides measured back to back).
        var ratios = engineTimes.Zip(bareTimes, (x, y) => x / y).ToList();
        Stat("physicsRatio", FrameStats.Of(ratios).Median);
        Stat("physicsBodies", world.BodyCount);
        Stat("physicsColliders", world.ColliderCount);
        Stat("physicsEngineMs", e / steps);
        Stat("physicsBareMs", b / steps);
        Stat("physicsEngineBytes", engineBytes / (double)(rounds * steps));
        Stat("physicsBareBytes", bareBytes / (double)(rounds * steps));
        return 0;
    }

    /// <summary>A new solver world holding copies of the bodies and shapes of <paramref name="from"/>, in their current state.</summary>
    private static World Bare(World from)
    {
        var w = new World(from.Gravity);
        foreach (var b in from.BodyList)
        {
            var c = w.CreateBody(b.Position, b.Rotation, b.BodyType);
            c.LinearVelocity = b.LinearVelocity;
            c.AngularVelocity = b.AngularVelocity;
            c.LinearDamping = b.LinearDamping;
            c.AngularDamping = b.AngularDamping;
            c.IsBullet = b.IsBullet;
            c.SleepingAllowed = b.SleepingAllowed;
            c.FixedRotation = b.FixedRotation;
            c.IgnoreGravity = b.IgnoreGravity;
            foreach (var f in b.FixtureList)
            {
                var g = c.CreateFixture(f.Shape.Clone());
                g.Friction = f.Friction;
                g.Restitution = f.Restitution;
                g.IsSensor = f.IsSensor;
            }
            c.Awake = b.Awake;
        }
        return w;
    }
}
