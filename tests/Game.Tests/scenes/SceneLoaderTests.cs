using Blockwalk.Engine;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// The rest of the play scene loads behind the first screen without a frame decoding a picture: every picture
/// it reads was decoded ahead, and it takes them a few a frame, each region in a frame of its own.
/// </summary>
public sealed class SceneLoaderTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    // The first screen's before the first frame; the loader asks for the rest once that frame is shown.
    private void DecodeAheadAsTheProgramDoes() => FirstScreenPictures.DecodeAhead(host.Runtime);

    // The pictures read after the first frame, decoded on the worker before the scene is built.
    private string[] DecodeLaterPicturesAndWait()
    {
        var later = LaterPictures.AfterFirstFrame().ToArray();
        var store = host.Runtime.Resources;
        RenderingResources.DecodeAhead(store, later, inTurn: true);
        Assert.True(SpinWait.SpinUntil(() => later.All(p => !RenderingResources.WaitsForWorker(store, p)), 30000), "the worker never finished");
        return later;
    }

    [Fact]
    public void Building_the_scene_in_stages_reads_no_picture_that_was_not_decoded_ahead()
    {
        host.Runtime.Renderer = new FakeCard();
        DecodeAheadAsTheProgramDoes();
        var scene = MainScene.BuildInStages();
        // Frames run as fast as the host can: the loader waits for the worker over as many as it takes.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return scene.Loader!.Done; }, 30000), "the play scene never finished loading");
        // A picture named here is decoded inside a frame: list it in LaterPictures.Paths (or FirstScreenPictures).
        Assert.Empty(RenderingResources.ReadInPlace(host.Runtime.Resources));
        Assert.Equal(0, RenderingResources.DecodingAhead(host.Runtime.Resources));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void No_world_picture_is_decoded_while_the_scene_loads()
    {
        DecodeAheadAsTheProgramDoes();
        var scene = MainScene.BuildInStages();
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return scene.Loader!.Done; }, 30000), "the play scene never finished loading");
        var worldPictures = WorldsManifest.Load().Worlds.SelectMany(w => w.Story.Append(w.GroundLeft.Image).Append(w.Picture)).ToArray();
        Assert.NotEmpty(worldPictures);
        // Known by their size, for the sprites built on them, and not one pixel decoded.
        Assert.All(worldPictures, p => Assert.False(Resources.Load<Texture2D>(p)!.IsDecoded, p));
        Assert.All(worldPictures, p => Assert.True(Resources.Load<Texture2D>(p)!.Width > 0, p));
    }

    [Fact]
    public void Decoded_pictures_are_taken_a_few_a_frame_and_each_region_is_built_in_a_frame_of_its_own()
    {
        var later = DecodeLaterPicturesAndWait();
        var store = host.Runtime.Resources;

        var scene = MainScene.BuildInStages();
        int frames = 0, waiting = RenderingResources.DecodingAhead(store);
        // The first screen may already have taken what it shows of them.
        Assert.InRange(waiting, later.Length - FirstScreenPictures.Paths.Count, later.Length);
        var builtAt = new List<int>();
        bool menu = false, stage = false, story = false, promotion = false;
        while (!scene.Loader!.Done && frames < 1000)
        {
            host.Step();
            frames++;
            int taken = waiting - RenderingResources.DecodingAhead(store);
            waiting -= taken;
            int regions = 0;
            if (!menu && scene.WorldMenu is not null) { menu = true; regions++; }
            if (!stage && scene.LevelStage is not null) { stage = true; regions++; }
            if (!story && scene.StoryFrame is not null) { story = true; regions++; }
            if (!promotion && scene.Promotion is not null) { promotion = true; regions++; }
            Assert.InRange(taken, 0, SceneLoader.PicturesPerFrame);
            Assert.True(regions <= 1, $"frame {frames} built {regions} regions");
            if (regions == 1)
            {
                // The pictures first; a region's frame takes none.
                Assert.Equal(0, waiting);
                Assert.Equal(0, taken);
                builtAt.Add(frames);
            }
        }
        Assert.True(scene.Loader.Done);
        Assert.Equal(4, builtAt.Count);
        Assert.InRange(frames, builtAt[^1] + 1, builtAt[0] + 8);
        Assert.InRange(builtAt[0], (later.Length + SceneLoader.PicturesPerFrame - 1) / SceneLoader.PicturesPerFrame + 1, later.Length + 1);
    }

    [Fact]
    public void The_first_screens_frame_and_a_frame_where_a_finger_lands_or_lifts_take_no_step()
    {
        DecodeLaterPicturesAndWait();
        var loader = MainScene.BuildInStages().Loader!;
        var touches = host.Runtime.Input.Touches;
        var corner = new System.Numerics.Vector2(3, 3);
        int left = loader.StepsLeft;
        int Taken()
        {
            int now = loader.StepsLeft, taken = left - now;
            left = now;
            return taken;
        }

        var steps = new List<(string Frame, int Taken)>();
        host.Step();
        steps.Add(("first screen", Taken()));
        host.Step();
        steps.Add(("plain", Taken()));
        touches.Down(0, corner);
        host.Step();
        steps.Add(("finger lands", Taken()));
        host.Step();
        steps.Add(("finger held", Taken()));
        touches.Up(0, corner);
        host.Step();
        steps.Add(("finger lifts", Taken()));
        host.Step();
        steps.Add(("plain", Taken()));

        Assert.Equal(new[] { "first screen", "finger lands", "finger lifts" }, steps.Where(s => s.Taken == 0).Select(s => s.Frame));
    }
}
