/*
 * Plays whole walks frame by frame and checks what the player would see and hear, from the tap on
 * the goal to either ending. Ready builds the map and brings the game to Preparation, and TapGoal
 * moves it to Resolve, where the path is followed point by point. A win leads to FinishAnimation;
 * a failure shows a closing pose, dims the screen and returns to Preparation. Tests either collect
 * a Frame per step with Record and search the list afterwards, or run until a condition holds and
 * look at the fixture directly.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.GameMode.States;

namespace Blockwalk.Game.Tests.Core;

/// <summary>The character walking its path after the goal is touched: speeds, points, sounds, poses, and the two endings.</summary>
public class ResolveWalkTests
{
    /// <summary>
    /// A snapshot taken after one step. Index is the path's indexPosition, the action under way,
    /// and lets a test pick out the frames of one action. Clip is null while the voice has no clip,
    /// and Sounding tells a clip that is playing from one that is only set.
    /// </summary>
    private sealed record Frame(float T, GameMode.States State, string Anim, string? Clip, float ClipTime, float Speed, float Tilt, Vector2 Cell, int Index, bool Fade, bool Sounding);

    /// <summary>
    /// Steps until the given time has passed on the clock and stores the state after each step, so
    /// the state before the first step is not in the list. Recording goes on after the walk has
    /// ended, which is how the later states get into it.
    /// </summary>
    private static List<Frame> Record(WalkFixture f, float seconds)
    {
        var frames = new List<Frame>();
        double end = f.Host.Runtime.Clock.Time + seconds;
        while (f.Host.Runtime.Clock.Time < end)
        {
            f.Host.Step();
            frames.Add(new Frame(Time.GameTime, f.State, f.Animator.GetCurrentAnimatorStateInfo().Name, f.Voice.Clip?.Name,
                f.Voice.Time, f.Path.speed, f.Character.Transform.LocalEulerAngles.Z, f.CharacterCell, f.Path.indexPosition, f.Fade.ActiveSelf,
                f.Voice.IsPlaying));
        }
        return frames;
    }

    /// <summary>
    /// The assertion stops a test here if the setup did not reach Preparation, before a failed tap
    /// could be taken for a fault of the walk. The caller owns the fixture and disposes of it.
    /// </summary>
    private static WalkFixture Ready(string[] grid, float walkSpeed = 3f)
    {
        var f = new WalkFixture(grid, walkSpeed);
        f.MakeGoal();
        Assert.Equal(Preparation, f.State);
        return f;
    }

    [Fact]
    public void A_winning_walk_reaches_the_goal_and_starts_the_victory_with_the_long_music_pause()
    {
        using var f = Ready(new[] { "........", "........", "........", "........", "S..E...." });
        Assert.True(f.Music.IsPlaying);
        f.TapGoal();
        Assert.Equal(Resolve, f.State);
        Assert.False(f.Anims.switchAnim);
        float t0 = Time.GameTime;
        Assert.True(f.Host.RunUntil(() => f.State == FinishAnimation, 300), "the walk never ended in victory");
        float won = Time.GameTime;
        // 3 cells at 3 units a second.
        Assert.InRange(won - t0, 0.9f, 1.1f);
        // The tolerance leaves room for movement in frame-sized steps: 3 units a second at 60
        // frames a second is 0.05 a frame.
        Assert.True(Vector2.Distance(new Vector2(3, 4.5f), f.CharacterCell) < 0.1f, "the character stopped at " + f.CharacterCell);
        Assert.True(f.Path.victoire!.IsPlaying);
        Assert.True(f.Enter.paused);
        Assert.True(f.Music.IsPaused);
        Assert.True(f.Host.RunUntil(() => !f.Enter.paused, 400));
        float resumed = Time.GameTime;
        // The pause after a win lasts 6 seconds, twice that of a failed walk. The margin allows
        // for its end falling on a frame boundary.
        Assert.InRange(resumed - won, 6f - 0.02f, 6f + 0.04f);
        Assert.True(f.Music.IsPlaying);
    }

    [Fact]
    public void Climbing_tilts_the_character_plays_the_climb_and_its_sound_and_walking_sets_it_upright_with_the_step_sound()
    {
        using var f = Ready(new[] { "........", "........", "........", "...E....", "S3BB...." });
        f.TapGoal();
        var frames = Record(f, 3f);
        // Finds the first frame of an action. First throws if the walk never gets that far, so a
        // path cut short fails the test.
        Frame At(int index) => frames.First(x => x.Index == index);
        // The first action gets its pose and no sound.
        Assert.Equal("Walk", frames[0].Anim);
        Assert.Null(frames[0].Clip);
        // Each sound starts as its action does (the clip is heard, not only chosen).
        Assert.Equal(("Climb", "climb", 20f, true), (At(1).Anim, At(1).Clip, At(1).Tilt, At(1).Sounding));
        Assert.Equal(("Walk", "step", 0f, true), (At(2).Anim, At(2).Clip, At(2).Tilt, At(2).Sounding));
        Assert.True(At(1).ClipTime < 0.1f && At(2).ClipTime < 0.1f, "a sound did not start from its beginning");
        // The pitch is held to a range only, so the test does not depend on one exact value.
        Assert.InRange(f.Voice.Pitch, 0.7f, 1.5f);
        Assert.Contains(frames, x => x.State == FinishAnimation);
        // On the stair the character moves up and right at once, toward the next line's floor.
        var climb = frames.Where(x => x.Index == 1).ToList();
        // Lines are numbered downward, so climbing makes Y smaller while X grows.
        Assert.True(climb[^1].Cell.Y < climb[0].Cell.Y && climb[^1].Cell.X > climb[0].Cell.X);
    }

    [Fact]
    public void A_slide_speeds_up_by_five_a_second_while_below_four_and_the_walk_keeps_the_walking_speed()
    {
        // A walking speed of 1 is far below the slide limit, so a walk that kept the speed of the
        // slide before it would be noticed.
        using var f = Ready(new[] { "........", "........", "S.......", "0.......", ".0..E..." }, walkSpeed: 1f);
        f.TapGoal();
        var frames = Record(f, 6f);
        float dt = f.Host.FrameTime;
        // Actions 0 and 1 are both slides and are read as one series, so the speed has to carry on
        // from the first to the second without a reset.
        var slides = frames.Where(x => x.State == Resolve && x.Index < 2).Select(x => x.Speed).ToList();
        Assert.True(slides.Count > 10);
        for (int i = 1; i < slides.Count; i++)
        {
            float expected = slides[i - 1] < ResolvePath.SlideSpeedLimit ? slides[i - 1] + 5f * dt : slides[i - 1];
            Assert.True(Math.Abs(slides[i] - expected) < 1e-4f, $"slide speed {slides[i]} after {slides[i - 1]}");
        }
        // The speed is compared with the limit before the increase, so it may pass the limit by
        // less than one increase. With a limit of 4 and frames of 1/60 s, 3.95 becomes about 4.03
        // and then stays there.
        Assert.InRange(slides.Max(), ResolvePath.SlideSpeedLimit, ResolvePath.SlideSpeedLimit + 5f * dt);
        // The speed of a frame is chosen for the point being walked to before it is reached.
        Assert.All(frames.Zip(frames.Skip(1)).Where(p => p.Second.State == Resolve && p.First.Index is >= 2 and < 5),
            p => Assert.Equal(1f, p.Second.Speed));
        Assert.Contains(frames, x => x.State == FinishAnimation);
    }

    /// <summary>
    /// Each row gives the expected actions, the indexes of the slides among them counted from 0,
    /// and the grid. In the first grid one stair leads straight to the next; in the second a block
    /// between them adds a Walk, which parts slides 1 and 3.
    /// </summary>
    [Theory]
    // Two slides in a row are one long slide; two slides with a step between are two.
    [InlineData("Walk Slide Slide Walk Walk", new[] { 1, 2 }, new[] { "........", "S.......", "B0......", "..0.E...", "...BB..." })]
    [InlineData("Walk Slide Walk Slide Walk Walk", new[] { 1, 3 }, new[] { "S.......", "B0......", "..B0.E..", "....BB..", "........" })]
    public void A_slide_starts_its_sound_once_however_many_slides_follow_it(string path, int[] slides, string[] grid)
    {
        using var f = Ready(grid);
        // Errors logged during the setup are counted here and skipped later, so only those of the
        // walk can fail the test.
        int errors = f.Host.Log.Errors.Count();
        f.TapGoal();
        Assert.Equal(path, string.Join(" ", f.Path.actions));
        var frames = Record(f, 6f);
        // The walk ends on its last point without reading an action past the path's end.
        Assert.Empty(f.Host.Log.Errors.Skip(errors));
        // Keeps just the slide frames, so neighbours in this list may belong to different slides.
        // The loop below compares clip times where the index rises by exactly 1: from 1 to 2 the
        // sound must run on, while from 1 to 3 it may start again.
        var sliding = frames.Where(x => slides.Contains(x.Index)).ToList();
        Assert.All(slides, i => Assert.Contains(sliding, x => x.Index == i));
        Assert.All(sliding, x => Assert.Equal(("slide", "Slide", true), (x.Clip, x.Anim, x.Sounding)));
        // Slides in a row play on through one sound.
        for (int i = 1; i < sliding.Count; i++)
            if (sliding[i].Index == sliding[i - 1].Index + 1)
                Assert.True(sliding[i].ClipTime >= sliding[i - 1].ClipTime, $"the slide sound started again at {sliding[i].T}");
        Assert.Contains(frames, x => x.State == FinishAnimation);
    }

    [Theory]
    [InlineData("a wall", "S.B....E", "Fail", "sad")]
    [InlineData("an edge", "S.......", "Balance", "fright")]
    public void A_failed_walk_shows_its_pose_dims_puts_the_character_back_and_returns_to_preparation(string why, string bottom, string pose, string sound)
    {
        // For the edge the start is one line up on a block with nothing beside it, so the
        // character can walk to the border and balance. The wall case stays on the bottom line,
        // with a block two cells ahead.
        var grid = why == "an edge"
            ? new[] { "........", "........", "........", "S......E", "B......B" }
            : new[] { "........", "........", "........", "........", bottom };
        using var f = Ready(grid);
        var start = f.CharacterCell;
        f.TapGoal();
        var frames = Record(f, 6f);
        // The closing action has no point of its own, so it is under way when the index equals the
        // number of points. The edge case has one Walk and one point, and Balance is action 1.
        int done = frames.FindIndex(x => x.Index == f.Path.lPath.Count && x.Anim == pose);
        Assert.True(done >= 0, why + ": the closing pose never played");
        Assert.Equal((sound, true), (frames[done].Clip, frames[done].Sounding));
        float t0 = frames[done].T;
        Assert.Equal(Resolve, frames[done].State);
        float fadeOn = frames.First(x => x.Fade).T - t0;
        // The character also stands on its start when the recording begins, so only frames after
        // the closing pose count.
        float back = frames.First(x => x.T > t0 && Vector2.Distance(x.Cell, start) < 1e-3f).T - t0;
        float prep = frames.First(x => x.State == Preparation).T - t0;
        float fadeOff = frames.Last(x => x.Fade).T - t0;
        // Routines resume on the first frame boundary after their wait.
        float frame = 2 * f.Host.FrameTime;
        // Counted from the closing pose, the veil comes at 2 s, the character is put back at 2.5 s
        // and the state changes at 2.98 s. This order hides the jump to the start; moving the
        // character before the veil would show it.
        Assert.InRange(fadeOn, 2f - frame, 2f + frame);
        Assert.InRange(back, 2.5f - frame, 2.5f + frame);
        Assert.InRange(prep, 2.98f - frame, 2.98f + frame);
        Assert.InRange(fadeOff, prep - frame, prep);
        Assert.Equal("Static_3", frames.First(x => x.State == Preparation).Anim);
        Assert.True(f.Anims.switchAnim);
        // The map is as the player left it and the goal wakes the character again.
        f.TapGoal();
        Assert.Equal(Resolve, f.State);
    }

    [Fact]
    public void The_music_pauses_three_seconds_after_a_failed_walk_while_the_defeat_sounds()
    {
        using var f = Ready(new[] { "........", "........", "........", "........", "SB.....E" });
        f.TapGoal();
        var frames = new List<(float T, bool Paused, bool Playing, bool Defeat)>();
        for (int i = 0; i < 6 * 60; i++)
        {
            f.Host.Step();
            frames.Add((Time.GameTime, f.Enter.paused, f.Music.IsPlaying, f.Path.defaite!.IsPlaying));
        }
        var on = frames.First(x => x.Paused);
        // Frames before the pause are unpaused too, hence the condition on time. The three seconds
        // are the length of the pause, measured from its first frame, and not a delay before it.
        var off = frames.First(x => x.T > on.T && !x.Paused);
        Assert.InRange(off.T - on.T, 3f - 0.02f, 3f + 0.02f);
        Assert.False(on.Playing);
        Assert.True(off.Playing);
        Assert.True(on.Defeat);
    }

    [Fact]
    public void A_failure_sequence_cut_short_by_leaving_the_level_takes_its_veil_with_it()
    {
        using var f = Ready(new[] { "........", "........", "........", "........", "S.B....E" });
        f.TapGoal();
        Assert.True(f.Host.RunUntil(() => f.Fade.ActiveSelf, 300), "the screen never dimmed");
        // The child leaves under the veil: the walk's routines end and the game leaves the walk's state.
        f.Path.CutShort();
        // The veil must be gone as soon as the state changes, with no further step. The second
        // check, after another second, shows that no routine of the walk brings it back.
        f.Mode.ChangeState(WaitLoading);
        Assert.False(f.Fade.ActiveSelf);
        f.Host.RunSeconds(1f);
        Assert.False(f.Fade.ActiveSelf);
    }

    [Fact]
    public void Touching_the_goal_during_the_failure_sequence_does_nothing()
    {
        using var f = Ready(new[] { "........", "........", "........", "........", "S.B....E" });
        f.TapGoal();
        Assert.True(f.Host.RunUntil(() => f.Path.IsEndLock, 300));
        var stopped = f.CharacterCell;
        // The waits of 1 s and 0.5 s end before the 2.5 s at which the failure sequence itself
        // puts the character back. Longer waits would make the position check below fail even
        // though the tap was ignored.
        f.Host.RunSeconds(1f);
        f.TapGoal();
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Resolve, f.State);
        // Had the touch woken it, the path would have been rebuilt and the character put back on its start.
        Assert.True(Vector2.Distance(stopped, f.CharacterCell) < 1e-3f);
        Assert.True(f.Path.IsEndLock);
        Assert.True(f.Host.RunUntil(() => f.State == Preparation, 120));
    }

    [Fact]
    public void With_the_music_off_a_win_pauses_nothing()
    {
        using var f = Ready(new[] { "........", "........", "........", "........", "S.E....." });
        // The music is stopped before the walk, so the win finds nothing playing. Setting the
        // pause flag anyway would fail the test, and so would music that started by itself.
        f.Music.Stop();
        f.TapGoal();
        Assert.True(f.Host.RunUntil(() => f.State == FinishAnimation, 300));
        Assert.False(f.Enter.paused);
        Assert.False(f.Music.IsPlaying);
    }
}
