/*
 * Drives a real desktop window through a small state machine that lives in the host's after-frame
 * callback. A log line marks the level as ready, then plain frames are sampled, then the coach is
 * asked for a hint and each frame is sampled until its hand shows. The phases only move forward,
 * one callback at a time, and the last one asks the runtime to quit. Figures are worked out after
 * the host returns, and a run that stopped short of the last phase throws instead of reporting.
 */
using System.Diagnostics;
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Blockwalk.Game.Level;
using static Blockwalk.Bench.Cases;

namespace Blockwalk.Bench;

/// <summary>
/// A level opened with --level in the real window: its frames in preparation with nothing asked, then the bulb's
/// hint asked on a grid the solver has not seen (its planner made and its first way searched on the hint thread),
/// every frame measured until the hand shows. Prints the normal frames against the frames of the hint's wait.
/// </summary>
public static class HintCase
{
    private enum Phase { Opening, Normal, Thinking, Done }

    public static int Run(string level, int measured)
    {
        var runtime = new Blockwalk.Game.BlockwalkGame(LaunchOptions.Parse(new[] { "--level", level }).Game).CreateRuntime();
        runtime.Log.EchoToConsole = false;
        var normal = new List<double>(measured);
        var thinking = new List<double>();
        var frameClock = new Stopwatch();
        var hintClock = new Stopwatch();
        bool ready = false;
        long readyFrame = -1;
        HintCoach? coach = null;
        var phase = Phase.Opening;
        // The handler only raises a flag; the callback reads it at the next frame, so the phase
        // changes between frames and never in the middle of one.
        runtime.Log.LineWritten += e => { if (e.Text.StartsWith("Level " + level + " ready", StringComparison.Ordinal)) ready = true; };
        var host = new DesktopHost(new DesktopHostOptions
        {
            Uncapped = true,
            Frames = 100_000,
            AfterFrame = frame =>
            {
                // The clock is restarted as the last act of the callback, so a sample runs from
                // the end of one callback to the start of the next and leaves out the benchmark's
                // own work. It reads zero at the first frame, which falls in Opening and is not
                // kept.
                double ms = frameClock.Elapsed.TotalMilliseconds;
                switch (phase)
                {
                    case Phase.Opening:
                        if (ready)
                        {
                            readyFrame = frame;
                            coach = Find<HintCoach>(runtime) ?? throw new InvalidOperationException("the level has no hint coach");
                            phase = Phase.Normal;
                        }
                        break;
                    case Phase.Normal:
                        // The pieces' flight into the strip is over a second after the level is ready.
                        if (frame > readyFrame + 120) normal.Add(ms);
                        // One sample is added per frame: with 300 asked, the first comes at
                        // readyFrame + 121 and the last at readyFrame + 420, where the hint is
                        // requested.
                        if (normal.Count >= measured)
                        {
                            coach!.ShowHintNow();
                            hintClock.Start();
                            phase = Phase.Thinking;
                        }
                        break;
                    case Phase.Thinking:
                        // Added before the hand is checked, so the frame that brings the hand
                        // counts too and the list holds at least one sample once Done is reached.
                        thinking.Add(ms);
                        if (coach!.hand?.IsShowing == true)
                        {
                            hintClock.Stop();
                            phase = Phase.Done;
                        }
                        else if (!coach.IsThinking) throw new InvalidOperationException("the hint was dropped: " + string.Join(" / ", runtime.Log.Lines.TakeLast(5).Select(l => l.Text)));
                        break;
                    case Phase.Done:
                        runtime.QuitRequested = true;
                        break;
                }
                frameClock.Restart();
            },
        });
        int code = host.Run(runtime, rt => rt.StartScene(1));
        // Reached without Done when the host stops early, for example at its frame limit.
        if (phase != Phase.Done) throw new InvalidOperationException("the hint never showed");
        var (nm, n99) = FrameStats.Of(normal);
        var (tm, t99) = FrameStats.Of(thinking);
        Console.WriteLine($"{level}: normal frames ({normal.Count}): median {nm:F2} ms, p99 {n99:F2} ms, longest {normal.Max():F2} ms");
        Console.WriteLine($"{level}: while the hint was worked out ({hintClock.Elapsed.TotalSeconds:F2} s, {thinking.Count} frames): median {tm:F2} ms, p99 {t99:F2} ms, longest {thinking.Max():F2} ms");
        Console.WriteLine($"{level}: hint shown: {coach!.lastShown}");
        Stat("normalMedian", nm);
        Stat("normalLongest", normal.Max());
        Stat("hintMedian", tm);
        Stat("hintLongest", thinking.Max());
        Stat("hintSeconds", hintClock.Elapsed.TotalSeconds);
        return code;
    }

    /// <summary>
    /// Takes the first match in the order of the scene's roots, or null when no root holds one.
    /// </summary>
    private static T? Find<T>(GameRuntime runtime) where T : Component
    {
        foreach (var root in runtime.Scene.Roots)
            if (root.GetComponentInChildren<T>(true) is { } c) return c;
        return null;
    }
}
