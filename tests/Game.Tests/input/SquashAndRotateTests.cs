/*
 * Checks the damped wobble of SquashTouch on the scale and of RotateTouch on the z angle against
 * curves computed here. Each test builds an object, steps the host once so the component takes its
 * rest pose, starts the motion and then counts frames of 0.1 s. The first step after a start
 * computes t = 0, so the fourth one shows t = 0.3.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Input;

namespace Blockwalk.Game.Tests.Input;

public class SquashAndRotateTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public SquashAndRotateTests() => host.Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A damped cosine around max. At t = 0 it gives 2 * max − min, so 1 and 0.8 start at 1.2; at t
    /// = 0.3 the cosine is −0.809 and the decay 0.549, which gives about 0.911.
    /// </summary>
    private static float Expected(float t, float max, float min, float e = 2f) =>
        max + MathF.Cos(6.2831855f * e * t) * MathF.Exp(-2f * t) * (max - min);

    [Theory]
    [InlineData(SquashTouch.MouvementType.XY, 1f)]
    [InlineData(SquashTouch.MouvementType.OnlyX, 1f)]
    [InlineData(SquashTouch.MouvementType.OnlyY, 1f)]
    [InlineData(SquashTouch.MouvementType.XY, -1f)] // a mirrored object wobbles mirrored
    public void Squash_curve_by_axis(SquashTouch.MouvementType type, float restX)
    {
        var go = new GameObject("squash");
        go.Transform.LocalScale = new Vector3(restX, 1, 3);
        var squash = go.AddComponent<SquashTouch>();
        squash.TypeDeMouvement = type;
        host.Step(); // first activation takes the rest scale
        Assert.Equal(new Vector2(restX, 1), squash.AmplitudeMax);

        squash.StartSquash();
        host.Step(); // t = 0
        var s = go.Transform.LocalScale;
        // The minimum takes the sign of the rest scale: for −1 it is −0.8, so max − min is −0.2
        // and the wobble starts at −1.2.
        float minX = 0.8f * MathF.Sign(restX);
        switch (type)
        {
            case SquashTouch.MouvementType.XY:
                Assert.Equal(Expected(0, restX, minX), s.X, 4);   // 1.2, or −1.2 mirrored
                Assert.Equal(1f * restX / s.X, s.Y, 4);            // area kept
                break;
            case SquashTouch.MouvementType.OnlyX:
                Assert.Equal(1.2f, s.X, 4);
                Assert.Equal(1f, s.Y);
                break;
            case SquashTouch.MouvementType.OnlyY:
                Assert.Equal(restX, s.X);
                Assert.Equal(1.2f, s.Y, 4);
                break;
        }
        Assert.Equal(1f, s.Z); // z is always set to 1

        host.RunFrames(3); // t = 0.3 computed on the last of them
        float x03 = Expected(0.3f, restX, minX);
        if (type != SquashTouch.MouvementType.OnlyY) Assert.Equal(x03, go.Transform.LocalScale.X, 3);

        host.RunFrames(20);
        Assert.False(squash.IsRunning);
    }

    [Fact]
    public void Squash_stops_after_elasticity_seconds_and_keeps_its_last_scale()
    {
        var go = new GameObject("squash");
        var squash = go.AddComponent<SquashTouch>();
        host.Step();
        squash.StartSquash();
        host.RunFrames(20); // t runs 0 … 1.9, then reaches 2
        Assert.False(squash.IsRunning);
        // At t = 1.9 the cosine is 0.309 and the decay 0.0224, so the scale stops near 1.0014;
        // three decimals are enough to tell that from a reset to 1.
        Assert.Equal(Expected(1.9f, 1, 0.8f), go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Squash_of_another_target_takes_the_rest_scale_from_its_own_object()
    {
        var go = new GameObject("own");
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var target = new GameObject("target");
        var squash = go.AddComponent<SquashTouch>();
        squash.Target = target;
        host.Step();
        squash.StartSquash();
        host.Step();
        // The rest scale 2 comes from go, while the minimum stays 0.8 and is not multiplied by it,
        // so the first frame gives 3.2.
        Assert.Equal(2 + (2 - 0.8f), target.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
    }

    [Fact]
    public void Rotation_swings_to_alternate_sides_from_its_rest_angle()
    {
        var go = new GameObject("rotate");
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        var rotate = go.AddComponent<RotateTouch>();
        rotate.amplitude = 30;
        rotate.elasticity = 2;
        host.Step();

        rotate.StartRotate(); // first touch: the negated amplitude
        host.Step();
        Assert.Equal(10f, go.Transform.LocalEulerAngles.Z, 4); // sin(0) = 0: starts from rest
        host.Step(); // t = 0.1
        float first = go.Transform.LocalEulerAngles.Z - 10;
        // About −23.4 degrees, so the angle itself is near −13.4; the comparison needs it
        // unwrapped, not as 346.6.
        Assert.Equal(-30 * MathF.Sin(6.2831855f * 2 * 0.1f) * MathF.Exp(-0.2f), first, 3);
        Assert.True(first < 0);

        rotate.StartRotate();
        host.RunFrames(2);
        Assert.True(go.Transform.LocalEulerAngles.Z - 10 > 0);
        // 25 frames are 2.5 s, longer than the elasticity of 2.
        host.RunFrames(25);
        Assert.False(rotate.IsRunning);
    }
}
