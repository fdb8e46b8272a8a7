/*
 * Checks which frames are drawn around a scene switch. A boot scene asks for the next scene in its
 * Start, and a recording renderer notes how many updates the new screen had at each draw. Frame
 * returns whether it drew, so the tests compare both its results and the renderer's notes.
 */
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

/// <summary>A scene is first drawn once its components have started and updated, never as it was built.</summary>
public class SceneSwitchDrawTests
{
    private sealed class LoadsNext : Component
    {
        /// <summary>
        /// Start runs during the first frame, so the switch falls inside a frame and not before it.
        /// </summary>
        protected override void Start() => Application.LoadScene(1);
    }

    // What a screen sets up in its first update (the profile screen hides its buttons there).
    private sealed class SetsUpInUpdate : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class RecordingRenderer : IFrameRenderer
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// The count is put into text at draw time, since the component goes on counting. If no
        /// Screen object exists, "boot" is noted.
        /// </summary>
        public void Render(GameRuntime runtime) =>
            Seen.Add(GameObject.Find("Screen")?.GetComponent<SetsUpInUpdate>() is { } s ? "screen after " + s.Updates + " update(s)" : "boot");
    }

    [Fact]
    public void The_frame_that_builds_a_scene_draws_nothing_and_the_next_draws_it_updated()
    {
        using var host = new HeadlessHost().Enter();
        var rt = host.Runtime;
        var renderer = new RecordingRenderer();
        rt.Renderer = renderer;
        rt.Scenes.Register(0, "boot", () => new GameObject("Boot").AddComponent<LoadsNext>());
        rt.Scenes.Register(1, "screen", () => new GameObject("Screen").AddComponent<SetsUpInUpdate>());
        rt.StartScene(0);

        var drawn = new List<bool>();
        for (int i = 0; i < 3; i++) drawn.Add(rt.Frame(1f / 60f));

        // Frame 1 starts the boot scene, switches and draws nothing. Frame 2 updates the screen
        // once and draws it, and frame 3 does so again, so "boot" is never noted.
        Assert.Equal(new[] { false, true, true }, drawn);
        Assert.Equal(new[] { "screen after 1 update(s)", "screen after 2 update(s)" }, renderer.Seen);
    }

    [Fact]
    public void A_frame_without_a_switch_draws_its_scene()
    {
        using var host = new HeadlessHost().Enter();
        var renderer = new RecordingRenderer();
        host.Runtime.Renderer = renderer;
        new GameObject("Screen").AddComponent<SetsUpInUpdate>();

        // The object was built outside a frame, so the first frame already starts, updates and
        // draws it.
        Assert.True(host.Runtime.Frame(1f / 60f));
        Assert.Equal(new[] { "screen after 1 update(s)" }, renderer.Seen);
    }
}
