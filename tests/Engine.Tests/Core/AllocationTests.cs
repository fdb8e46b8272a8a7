/*
 * Guards the rule that a running frame allocates no managed memory, once for the core loop and
 * once for entering animation states. Both tests build a scene and run warm-up frames first, so
 * that one-time costs such as growing buffers fall outside the measurement. They then take a
 * reading with ThreadAllocations, run a few hundred frames and expect a difference of exactly
 * zero. Code added to the components below counts too, so it must not allocate either.
 */
using System.Collections;
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => Transform.RotateZ(Time.DeltaTime * 90f);
        protected override void FixedUpdate() => angle += Time.DeltaTime;
        protected override void LateUpdate() => Transform.LocalPosition += new Vector3(0.001f, 0, 0);

        /// <summary>
        /// The iterator object is allocated once, when Tick is called during the setup. Yielding
        /// null afterwards creates nothing, so resuming it each frame is free.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_steady_frame_of_the_core_loop_allocates_no_managed_memory()
    {
        using var host = new HeadlessHost().Enter();
        // 50 parents with a child each give 100 spinners, half of them also running a coroutine.
        // Even a small allocation per object would add up over 300 frames.
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("o" + i);
            var s = go.AddComponent<Spinner>();
            new GameObject("child", go.Transform).AddComponent<Spinner>();
            s.StartCoroutine(s.Tick());
        }
        // The touch is never lifted, so the input code has a finger to handle during the measured
        // frames too.
        host.BeginTouch(0, new Vector2(5, 5));
        host.RunFrames(120); // warm up: buffers reach their working size

        long before = ThreadAllocations.Start();
        host.RunFrames(300);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
    }
    /// <summary>A walker that changes its pose at every frame, as the character does at every step of its path.</summary>
    private sealed class PoseChanger : Component
    {
        private int frame;
        /// <summary>
        /// The counter is raised before the test, so the first frame plays "Climb", the second
        /// "Walk", and so on. A state is thus entered on every frame, and the component lookup is
        /// part of what is measured.
        /// </summary>
        protected override void Update() => GetComponent<Animator>()!.Play(++frame % 2 == 0 ? "Walk" : "Climb");
    }

    [Fact]
    public void Entering_animation_states_whose_tracks_reach_nested_bones_allocates_no_managed_memory()
    {
        using var host = new HeadlessHost().Enter();
        var go = new GameObject("Walker");
        var leg = new GameObject("Leg", new GameObject("Body", go.Transform).Transform);
        var footObject = new GameObject("Foot", leg.Transform);
        var c = new AnimatorController();
        // The two clips share the leg but differ in the other bone, foot or body, so each switch
        // has to bind a different set of tracks.
        c.AddState("Walk", new AnimationClip("Walk") { Loop = true }
            .Rotation("Body/Leg", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 30)))
            .Position("Body/Leg/Foot", (0f, Vector3.Zero), (0.5f, Vector3.UnitX)));
        c.AddState("Climb", new AnimationClip("Climb") { Loop = true }
            .Rotation("Body/Leg", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, -30)))
            .Scale("Body", (0f, Vector3.One), (0.5f, new Vector3(1, 1.1f, 1))));
        go.AddComponent<Animator>().Controller = c;
        go.AddComponent<PoseChanger>();
        host.RunFrames(60);
        // The path walk that binds the tracks, without splitting: whole segments only, to the end of the path.
        var foot = go.Transform.Find("Body/Leg/Foot");
        Assert.Same(footObject.Transform, foot);
        Assert.Same(leg.Transform, go.Transform.Find("Body/Leg"));
        // "Body/Le" is a mere prefix of a child's name, the next path ends in an empty segment,
        // and the last goes one level below the foot. Each must give null rather than the nearest
        // match.
        Assert.Null(go.Transform.Find("Body/Le"));
        Assert.Null(go.Transform.Find("Body/Leg/"));
        Assert.Null(go.Transform.Find("Body/Leg/Foot/Toe"));

        long before = ThreadAllocations.Start();
        host.RunFrames(200);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
    }
}
