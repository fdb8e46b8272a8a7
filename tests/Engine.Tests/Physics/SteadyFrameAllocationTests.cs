/*
 * Builds a scene with resting, falling and kinematic bodies, a looping animator, a playing audio
 * source and an idle downloader, then measures the bytes allocated over 200 steps. A warm-up of
 * three seconds comes first, so one-time allocations fall outside the measurement. The counters in
 * Stays and Ticker, together with the heights of the falling bodies, then show that the scene was
 * really at work, since an idle scene would also allocate nothing.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Engine.Tests.Core;

namespace Blockwalk.Engine.Tests.Physics;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_bodies_animators_sources_and_an_idle_downloader_allocates_nothing()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Enter();
        // The ground's top is at y = 5 and the pieces, centred at 10, have their undersides at 5,
        // so they touch from the start. They stand 30 apart and are 10 wide, so they never meet
        // one another.
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(200, 10);
        Stays stays = null!;
        for (int i = 0; i < 4; i++)
        {
            // Resting pieces: their contacts report a stay every step.
            var piece = new GameObject("Piece" + i);
            piece.Transform.Position = new Vector3(-60 + i * 30, 10, 0);
            piece.AddComponent<BoxCollider2D>().Size = new Vector2(10, 10);
            piece.AddComponent<Rigidbody2D>();
            // Each pass overwrites the variable, so the final check reads the last piece's counter
            // only.
            stays = piece.AddComponent<Stays>();
        }
        // Falling pieces far from everything: the solver moves them and their poses are written back
        // every step. (An awake resting contact makes the solver itself allocate; that is not ours.)
        var fallers = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var f = new GameObject("Falling" + i);
            f.Transform.Position = new Vector3(500 + i * 30, 100_000, 0);
            f.AddComponent<BoxCollider2D>().Size = new Vector2(10, 10);
            // The scales are 0.01 and 0.02, so the second body must end up lower than the first,
            // which is checked below.
            f.AddComponent<Rigidbody2D>().GravityScale = 0.01f * (i + 1);
            fallers.Add(f);
        }
        var kinematic = new GameObject("Held");
        kinematic.AddComponent<PolygonCollider2D>();
        kinematic.AddComponent<Rigidbody2D>().IsKinematic = true;

        var c = new AnimatorController().AddParameter("Go", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f) { Loop = true }
            .Position("", (0f, Vector3.Zero), (1f, Vector3.One))
            .Event(0.5f, "Tick"));
        // The trigger is never set here, so the animator stays in Idle with this transition
        // pending.
        idle.AddTransition(c.AddState("Other", null)).When("Go");
        var animated = new GameObject("Animated");
        animated.AddComponent<Ticker>();
        animated.AddComponent<Animator>().Controller = c;

        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("theme", 3f);
        source.Loop = true;
        source.Play();
        // Read only for its effect, ahead of the measurement; no download is requested.
        _ = Downloader.Current;

        host.RunSeconds(3f);
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 200; i++)
        {
            // Dragging a kinematic body by its transform is part of a steady frame.
            kinematic.Transform.Position = new Vector3(i * 0.1f, 40, -1);
            host.Step();
        }
        // Read before the assertions, because building their messages allocates too.
        long allocated = ThreadAllocations.Since(before);
        Assert.True(stays.Count >= 200);
        Assert.True(fallers[1].Transform.Position.Y < fallers[0].Transform.Position.Y);
        // The event comes once per one-second loop. Three seconds of warm-up and 200 steps of 0.02
        // make seven seconds, hence about seven ticks, and six leaves one to spare.
        Assert.True(animated.GetComponent<Ticker>()!.Ticks >= 6);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 200 frames");
    }

    private sealed class Stays : Component, ICollisionHandler2D
    {
        public int Count;
        public void OnCollisionStay2D(Collision2D collision) => Count++;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// The clip's event refers to this method by the text "Tick", so the two names must change
        /// together.
        /// </summary>
        public void Tick() => Ticks++;
    }
}
