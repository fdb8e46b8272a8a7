/*
 * Tests the full-screen transition that covers the picture, calls back, uncovers it and switches
 * itself off. Overlay builds a camera with the transition on it inside its own host, and each test
 * starts from a new one. A run goes from Intro through the covered callback to Outro and its
 * callback, while the host steps frames and the animator plays one of the looks. The last test
 * measures the edge textures themselves, with SeeThrough listing the texels that are not opaque.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.level;

public class TransitionTests
{
    private sealed class Overlay : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly CameraFade Fade;
        public readonly RandomTransition Random;
        public readonly GameObject Target;
        /// <summary>
        /// Filled by the callbacks with the frame they came on, so a test can check both their
        /// order and the time between them.
        /// </summary>
        public readonly List<(string What, long Frame)> Calls = new();

        public Overlay()
        {
            // The host is entered before any object is created, so that the camera and overlay
            // belong to it.
            Host.Enter();
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            Fade = TransitionOverlay.Build(cam.GetComponent<Camera>()!);
            Target = Fade.pTarget!.GameObject;
            Random = Target.GetComponent<RandomTransition>()!;
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_overlay_is_the_cameras_first_child_drawn_over_everything_and_off_until_a_transition()
    {
        using var o = new Overlay();
        Assert.Same(o.Target.Transform, o.Fade.Transform.GetChild(0));
        Assert.False(o.Target.ActiveSelf);
        // The overlay is inactive here, so the search has to include inactive objects or it would
        // find nothing to check.
        Assert.All(o.Target.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.Equal(SortingLayers.Overlay, r.SortingLayerName));
        var animator = o.Target.GetComponent<Animator>()!;
        for (int k = 0; k < o.Random.nbTransitions; k++)
        {
            // State names are put together from a number, so each look needs both its in_ and out_
            // state under the same number.
            Assert.True(animator.HasState("in_" + k));
            Assert.True(animator.HasState("out_" + k));
        }
        Assert.True(o.Random.nbTransitions >= 2);
    }

    [Fact]
    public void Each_half_calls_back_at_its_end_and_the_overlay_switches_itself_off_after_the_second()
    {
        using var o = new Overlay();
        var seen = new HashSet<string>();
        // The look is picked at random, so one run cannot show both. If both were equally likely,
        // twelve runs would miss one about once in 2048.
        for (int run = 0; run < 12; run++)
        {
            o.Calls.Clear();
            o.Fade.Intro(() =>
            {
                o.Calls.Add(("covered", o.Host.Runtime.Clock.FrameCount));
                Assert.Equal(1, o.Random.Half);
                Assert.Equal(1, o.Target.GetComponent<Animator>()!.GetInteger("i"));
                // Outro is asked for from inside the covered callback, the moment a scene would
                // swap what lies underneath.
                o.Fade.Outro(() => o.Calls.Add(("uncovered", o.Host.Runtime.Clock.FrameCount)));
            }, 1);
            Assert.True(o.Target.ActiveSelf);
            string? look = null;
            Assert.True(o.Host.RunUntil(() =>
            {
                // Keeps the first in_ state seen in this run. Any other state gives null, so the
                // next check looks again.
                look ??= o.Target.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().Name is var n && n.StartsWith("in_", StringComparison.Ordinal) ? n : null;
                return o.Calls.Count == 2;
            }, 120));
            if (look is not null) seen.Add(look);
            Assert.Equal(new[] { "covered", "uncovered" }, o.Calls.Select(c => c.What));
            // Time is counted in frames, so the result does not depend on how fast the machine
            // runs. Only the second half is measured.
            float seconds = (o.Calls[1].Frame - o.Calls[0].Frame) * o.Host.FrameTime;
            Assert.InRange(seconds, TransitionOverlay.HalfSeconds - 0.05f, TransitionOverlay.HalfSeconds + 0.1f);
            Assert.False(o.Target.ActiveSelf);
            Assert.Equal(0, o.Random.Half);
        }
        Assert.Equal(2, seen.Count); // both looks come up
        Assert.Empty(o.Host.Log.Errors);
    }

    [Fact]
    public void Switching_objects_outside_the_list_does_nothing_and_an_empty_callback_is_allowed()
    {
        using var o = new Overlay();
        var menu = new GameObject("Menu");
        var level = new GameObject("Level");
        o.Fade.toDisable = new GameObject?[] { menu, level };
        // The list has two entries, so 0 is valid while 5 and -1 lie outside it and must change
        // nothing.
        o.Fade.ObjDectivation(0);
        o.Fade.ObjActivation(5);
        o.Fade.ObjDectivation(-1);
        Assert.False(menu.ActiveSelf);
        Assert.True(level.ActiveSelf);
        o.Fade.Intro(null, 0);
        Assert.True(o.Host.RunUntil(() => !o.Target.ActiveSelf, 120)); // it still uncovers
        Assert.Empty(o.Host.Log.Errors);
    }

    [Fact]
    public void The_scalloped_edges_are_drawn_at_the_pictures_resolution_with_smoothed_borders()
    {
        using var o = new Overlay();
        // A full HD picture shows MenuViewHeight units of the overlay (in a level both are ten times larger).
        float pixelsPerUnit = 1080f / TransitionOverlay.MenuViewHeight;
        var edged = o.Target.GetComponentsInChildren<SpriteRenderer>(true)
            .Where(r => r.Sprite is not null && r.GameObject.Name != "Badge" && SeeThrough(r.Sprite.Texture!).Any())
            .ToList();
        // Without this, a filter that matched nothing would let the loop pass with no edge
        // checked.
        Assert.NotEmpty(edged);
        foreach (var r in edged)
        {
            var scale = r.Transform.LossyScale;
            // Scale divided by pixels per unit is a texel's size in units: at scale 2, 100 texels
            // per unit and 108 screen pixels per unit, it covers 2.16 pixels. Abs allows for
            // mirrored parts with negative scale.
            float texelX = MathF.Abs(scale.X) / r.Sprite!.PixelsPerUnit * pixelsPerUnit;
            float texelY = MathF.Abs(scale.Y) / r.Sprite.PixelsPerUnit * pixelsPerUnit;
            Assert.True(texelX <= 1.05f && texelY <= 1.05f, $"{r.GameObject.Name}: a texel of its edge covers {texelX:0.#} × {texelY:0.#} pixels");
            // Along the whole edge, texels part see-through: the border is smoothed, not a staircase.
            var tex = r.Sprite.Texture!;
            // A column counts once if it has a texel between clear and opaque. 98 percent must
            // have one, so 196 of 200.
            var smoothColumns = SeeThrough(tex).Where(p => p.A > 0.001f).Select(p => p.X).Distinct().Count();
            Assert.True(smoothColumns >= tex.Width * 0.98f, $"{r.GameObject.Name}: only {smoothColumns} of {tex.Width} columns have a smoothed border");
        }
    }

    private static IEnumerable<(int X, float A)> SeeThrough(Texture2D tex)
    {
        var pixels = tex.GetPixels();
        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i].a < 0.999f) yield return (i % tex.Width, pixels[i].a);
    }
}
