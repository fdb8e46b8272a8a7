/*
 * Plays one level by script through the host's after-frame callback, using injected touches and a
 * phase that only moves forward. Each callback first reads the time and allocated bytes of the
 * frame just ended, then acts for the current phase, and last resets both baselines, so the
 * script's own cost stays out of the samples. One frame of preparation and one of the walk are
 * recorded as quads and replayed by the bare loop before quitting. The figures are printed once
 * the host returns.
 */
using System.Diagnostics;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Presentation;
using static Blockwalk.Bench.Cases;

namespace Blockwalk.Bench;

/// <summary>
/// A level of the meadow opened with --level: frames from the covered screen to the built level, then the
/// steady frames of preparation, then, after its block is dropped into the gap and the goal is touched, the
/// frames of the walk to the goal (the frame of the touch, which builds the path, apart).
/// </summary>
public static class LevelCase
{
    private enum Phase { Opening, Preparation, Dropping, Walk, Done }

    public static int Run(int measured)
    {
        var runtime = new Blockwalk.Game.BlockwalkGame(LaunchOptions.Parse(new[] { "--level", "Meadow_1" }).Game).CreateRuntime();
        runtime.Log.EchoToConsole = false;
        var prepTimes = new List<double>(measured);
        var prepAllocs = new List<double>(measured);
        var walkTimes = new List<double>(measured);
        var walkAllocs = new List<double>(measured);
        // Here and for the cell and frame numbers below, -1 means not seen yet; the checks for a
        // value below zero keep the first sighting only.
        double touchBytes = -1;
        double blockCell = -1;
        bool won = false;
        var sw = new Stopwatch();
        long lastBytes = 0;
        int sprites = 0, texts = 0;
        long coveredFrame = -1, builtFrame = -1, readyFrame = -1, dropFrame = -1;
        var phase = Phase.Opening;
        LevelManager? lm = null;
        RandomTransition? transition = null;
        bool ready = false;
        runtime.Log.LineWritten += e => { if (LevelOpenedLine.TryParse(e.Text, out var opened) && opened.Level == "Meadow_1") ready = true; };
        // The bare loop's quads: the game's own, captured from a frame of the preparation and one of the walk.
        List<RaylibRenderer.DrawnQuad>? prepQuads = null, walkQuads = null;
        var prepBare = new List<double>();
        var walkBare = new List<double>();
        var host = new DesktopHost(new DesktopHostOptions
        {
            Uncapped = true,
            Frames = 20000,
            AfterFrame = frame =>
            {
                // Counts this thread's allocations only: what other threads allocate during a
                // frame does not appear in the figures.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                double ms = sw.Elapsed.TotalMilliseconds;
                var touches = runtime.Input.Touches;
                // Read anew at each frame and allowed to be null, hence the null-conditional tests
                // on it below.
                var mode = GameMode.instance;
                var renderer = (RaylibRenderer)runtime.Renderer!;
                // A list attached in the previous callback now holds the quads of the frame just
                // drawn. It is detached at once so that a single frame is kept; the first capture
                // belongs to the preparation, the next to the walk.
                if (renderer.Recording is { } recorded)
                {
                    renderer.Recording = null;
                    if (prepQuads is null) prepQuads = recorded;
                    else walkQuads = recorded;
                }
                switch (phase)
                {
                    case Phase.Opening:
                        transition ??= Find<RandomTransition>(runtime);
                        lm ??= Find<LevelManager>(runtime);
                        // Both marks are frame numbers taken once, and only during Opening: the
                        // first frame where the transition's Half is 1, and the first where the
                        // level has blocks.
                        if (coveredFrame < 0 && transition is { Half: 1 }) coveredFrame = frame;
                        if (builtFrame < 0 && lm?.blocks is { Count: > 0 }) builtFrame = frame;
                        if (ready)
                        {
                            readyFrame = frame;
                            (sprites, texts) = Cases.Count(runtime);
                            phase = Phase.Preparation;
                        }
                        break;
                    case Phase.Preparation:
                        // Leaves out the 60 frames after the level is ready, so the first sample
                        // is at readyFrame + 61.
                        if (frame > readyFrame + 60)
                        {
                            prepTimes.Add(ms);
                            prepAllocs.Add(bytes - lastBytes);
                        }
                        // Attached one sample early: with 300 asked, the 299th sample sets it and
                        // the frame giving the 300th is the one recorded.
                        if (prepTimes.Count == measured - 1) renderer.Recording = new List<RaylibRenderer.DrawnQuad>(8192);
                        if (prepTimes.Count >= measured)
                        {
                            phase = Phase.Dropping;
                            dropFrame = frame;
                            // The press lands on the first inventory piece, and dropFrame is the
                            // zero from which the steps of the drag are counted.
                            touches.Down(0, ScreenOf(lm!.inventory![0].Transform.Position));
                        }
                        break;
                    case Phase.Dropping:
                    {
                        var piece = lm!.inventory![0];
                        // Released on the gap of the bottom line (column 3): the block settles there.
                        var to = ScreenOf(lm.grid!.CoordinateToWorldPosition(new Vector2(3, 4)));
                        // The touch is held still for 30 frames, moved for 10, then lifted at the
                        // 41st. The move's fraction grows by a tenth a frame, so k = 35 gives 0.5
                        // and k = 40 gives 1, exactly on the target; it is taken from where the
                        // piece is at that frame. After the release the script waits for the piece
                        // to be in the map with the mode back in Preparation, and gives up past
                        // 600 frames.
                        long k = frame - dropFrame;
                        if (k > 30 && k <= 40) touches.Move(0, Vector2.Lerp(ScreenOf(piece.Transform.Position), to, (k - 30) / 10f));
                        else if (k == 41) touches.Up(0, to);
                        else if (k > 41 && mode?.currentState == GameMode.States.Preparation
                                 && piece.GetComponent<PuzzlePiecePropertyMain>()!.isInMap)
                        {
                            var model = piece.GetComponent<PuzzlePiecePropertyMain>()!;
                            // Packs the cell into one number for the parent: column 3, row 4 gives
                            // 34.
                            blockCell = model._lastPositionX * 10 + model._lastPositionY;
                            var goal = ScreenOf(lm.ObjectToReach!.Transform.Position);
                            touches.Down(0, goal);
                            phase = Phase.Walk;
                        }
                        else if (k > 600) throw new InvalidOperationException("the block never settled in the gap");
                        break;
                    }
                    case Phase.Walk:
                        // The goal was pressed in the callback that ended Dropping, so the first
                        // release comes one frame later; the call is repeated at each frame of
                        // this phase.
                        touches.Up(0, ScreenOf(lm!.ObjectToReach!.Transform.Position));
                        if (mode?.currentState == GameMode.States.Resolve)
                        {
                            // The first frame seen in Resolve gives only its bytes, kept apart
                            // from the walk's samples; those start with the next frame.
                            if (touchBytes < 0) touchBytes = bytes - lastBytes;
                            else
                            {
                                walkTimes.Add(ms);
                                walkAllocs.Add(bytes - lastBytes);
                                // Makes the frame of the 21st walk sample the recorded one. A
                                // shorter walk leaves walkQuads null, and its bare figures are
                                // then not printed.
                                if (walkTimes.Count == 20 && walkQuads is null) renderer.Recording = new List<RaylibRenderer.DrawnQuad>(8192);
                            }
                        }
                        // The sample count guards against the frames just after the touch, when
                        // the mode can still be Preparation. Once the walk has samples, a return
                        // to Preparation means it ended without reaching FinishAnimation, and
                        // walkWon is 0.
                        if (mode?.currentState is GameMode.States.FinishAnimation or GameMode.States.Preparation && walkTimes.Count > 0)
                        {
                            won = mode.currentState == GameMode.States.FinishAnimation;
                            phase = Phase.Done;
                        }
                        break;
                    case Phase.Done:
                        // After the game's frames, in the same window: the bare loops draw what it drew.
                        if (prepQuads is not null) ReplayBare(renderer, prepQuads, 120, measured, prepBare);
                        if (walkQuads is not null) ReplayBare(renderer, walkQuads, 120, measured, walkBare);
                        runtime.QuitRequested = true;
                        break;
                }
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
            },
        });
        int code = host.Run(runtime, rt => rt.StartScene(1));
        // Also protects the walk averages and maxima below, which throw on an empty list.
        if (walkTimes.Count == 0) throw new InvalidOperationException("the walk was never measured");
        var (pm, p99) = FrameStats.Of(prepTimes);
        var (wm, w99) = FrameStats.Of(walkTimes);
        Stat("median", pm);
        Stat("p99", p99);
        Stat("walkMedian", wm);
        Stat("walkP99", w99);
        Stat("walkFrames", walkTimes.Count);
        Stat("allocMean", prepAllocs.Average());
        Stat("allocMax", prepAllocs.Max());
        Stat("walkAllocMean", walkAllocs.Average());
        Stat("walkAllocMax", walkAllocs.Max());
        Stat("walkAllocFrames", walkAllocs.Count(b => b > 0));
        Stat("touchFrameBytes", touchBytes);
        Stat("walkWon", won ? 1 : 0);
        Stat("blockCell", blockCell);
        // A count of frames, not a time: covered at frame 12 and built at frame 40 gives 28.
        Stat("coveredToBuilt", builtFrame - coveredFrame);
        Stat("sprites", sprites);
        Stat("texts", texts);
        // With no samples the median and percentile come out as NaN, and the quad count as 0.
        var (bm, b99) = FrameStats.Of(prepBare);
        Stat("bareMedian", bm);
        Stat("bareP99", b99);
        Stat("quads", prepQuads?.Count ?? 0);
        if (walkBare.Count > 0)
        {
            var (wbm, wb99) = FrameStats.Of(walkBare);
            Stat("walkBareMedian", wbm);
            Stat("walkBareP99", wb99);
            Stat("walkQuads", walkQuads!.Count);
        }
        return code;
    }

    /// <summary>
    /// Touches are given in screen coordinates, so world positions pass through the main camera,
    /// which must exist; the depth is dropped.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static T? Find<T>(GameRuntime runtime) where T : Component
    {
        foreach (var root in runtime.Scene.Roots)
            if (root.GetComponentInChildren<T>(true) is { } c) return c;
        return null;
    }
}
