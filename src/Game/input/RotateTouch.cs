/*
 * Runs a short swing that each touch restarts from time zero. OnEnable stores the rest angles,
 * StartRotate arms the swing, and Update applies ComputeRotate's offset to those angles until the
 * time is up.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Input;

/// <summary>Swings an object about the depth axis when touched, a damped sine from its rest angle.</summary>
public class RotateTouch : Touchable
{
    /// <summary>
    /// Both the oscillations per second and the duration in seconds: 2 gives four oscillations over
    /// two seconds.
    /// </summary>
    public float elasticity = 2f;
    public float amplitude;
    public GameObject? Target;
    public bool SwitchEveryTouch = true;
    private bool run;
    private float t;
    private Vector3 positionInitial;

    public bool IsRunning => run;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Target == null) Target = GameObject;
        positionInitial = Target!.Transform.LocalEulerAngles;
    }

    public override bool OnTouch()
    {
        StartRotate();
        return true;
    }

    public override bool OnRelease() => true;

    public void StartRotate()
    {
        run = true;
        t = 0;
        // Successive touches swing to alternate sides.
        if (SwitchEveryTouch) amplitude = -amplitude;
    }

    protected override void Update()
    {
        if (!run) return;
        ComputeRotate();
        t += Time.DeltaTime;
        if (t >= elasticity) run = false;
    }

    public void ComputeRotate()
    {
        // With elasticity 2 and amplitude 50, t = 0.125 gives a sine of 1 and a damping of about
        // 0.78, so some 39 degrees.
        float angle = amplitude * MathF.Sin(6.2831855f * elasticity * t) * MathF.Exp(-2f * t);
        (Target ?? GameObject).Transform.LocalEulerAngles = positionInitial + new Vector3(0, 0, angle);
    }
}
