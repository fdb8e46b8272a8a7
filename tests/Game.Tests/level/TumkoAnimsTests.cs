/*
 * Follows the idle poses of the character while no walk is under way. WalkFixture supplies the
 * level, host, animator and voice, and the tests step the host and watch Anims. A new value in
 * lastTime marks a pose change, path names the pose, and switchAnim turns the changes on or off.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Tests.Core;

namespace Blockwalk.Game.Tests.Level;

/// <summary>The character's idle poses while the player thinks.</summary>
public class TumkoAnimsTests
{
    [Fact]
    public void Idle_poses_come_every_five_seconds_in_a_fixed_order_with_their_voice_lines()
    {
        using var f = new WalkFixture(new[] { "........", "........", "........", "........", "S......E" });
        f.Anims.coucou = AudioClip.Create("coucou", 1f);
        f.Anims.brasCroises = AudioClip.Create("bras", 1f);
        f.Anims.montreDoigt = AudioClip.Create("doigt", 1f);
        var seen = new List<(float T, string Pose, string? Voice)>();
        float last = f.Anims.lastTime;
        // At sixty frames a second this is 41 seconds, enough for eight changes five seconds apart
        // with a second to spare for frame delays.
        for (int i = 0; i < 41 * 60; i++)
        {
            f.Host.Step();
            if (f.Anims.lastTime == last) continue;
            last = f.Anims.lastTime;
            Assert.Equal(f.Anims.path, f.Animator.GetCurrentAnimatorStateInfo().Name);
            // The clips last one second, so the previous one has ended by the next change and a
            // silent pose records null.
            seen.Add((last, f.Anims.path!, f.Voice.IsPlaying ? f.Voice.Clip?.Name : null));
        }
        // Static_1 comes between the others, which take turns 2, 3, 4 and then 2 again.
        Assert.Equal(new[] { "Static_1", "Static_2", "Static_1", "Static_3", "Static_1", "Static_4", "Static_1", "Static_2" },
            seen.Take(8).Select(s => s.Pose));
        Assert.Equal(new string?[] { null, "bras", null, "coucou", null, "doigt", null, "bras" }, seen.Take(8).Select(s => s.Voice));
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i].T - seen[i - 1].T, 5f, 5f + 2 * f.Host.FrameTime);
        Assert.Equal(1f, f.Voice.Pitch);
    }

    [Fact]
    public void Idle_poses_stop_when_the_goal_is_touched_and_the_clock_of_the_last_change_is_kept_across_levels()
    {
        using var f = new WalkFixture(new[] { "........", "........", "........", "........", "S..E...." });
        f.MakeGoal();
        // lastTime starts at 0: more than five seconds into the run, the first change comes at once.
        f.Anims.switchAnim = false;
        f.Host.RunSeconds(6f);
        Assert.Null(f.Anims.path);
        f.Anims.switchAnim = true;
        f.Host.Step();
        Assert.Equal("Static_1", f.Anims.path);
        Assert.Equal("Static_1", f.Animator.GetCurrentAnimatorStateInfo().Name);
        float changed = f.Anims.lastTime;

        f.TapGoal();
        Assert.False(f.Anims.switchAnim);
        // Six seconds exceed the five-second interval, so a pose would have changed if the switch
        // were still on.
        f.Host.RunSeconds(6f);
        Assert.Equal(changed, f.Anims.lastTime);

        // A new level sets the switch again and keeps the clock: the change is due at once.
        f.Load(new[] { "........", "........", "........", "........", "S.....E." });
        Assert.True(f.Anims.switchAnim);
        Assert.Equal(changed, f.Anims.lastTime);
        f.Host.Step();
        Assert.NotEqual(changed, f.Anims.lastTime);
    }
}
