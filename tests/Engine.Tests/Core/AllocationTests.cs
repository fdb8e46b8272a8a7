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

        public IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_steady_frame_of_the_core_loop_allocates_no_managed_memory()
    {
        using var host = new HeadlessHost().Enter();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("o" + i);
            var s = go.AddComponent<Spinner>();
            new GameObject("child", go.Transform).AddComponent<Spinner>();
            s.StartCoroutine(s.Tick());
        }
        host.BeginTouch(0, new Vector2(5, 5));
        host.RunFrames(120); // warm up: buffers reach their working size

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
