using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Input;

/// <summary>Wobbles an object's scale when touched: stretched at once, then a damped oscillation around its rest scale.</summary>
public class SquashTouch : Touchable
{
    /// <summary>Which axes move.</summary>
    public enum MouvementType
    {
        XY = 0,
        OnlyX = 1,
        OnlyY = 2,
    }

    public float elasticity = 2f;
    public Vector2 amplitudeMin = new(0.8f, 0.8f);
    public Vector2 amplitudeMax = new(2f, 2f);
    public MouvementType typeDeMouvement = MouvementType.XY;
    public GameObject? Target;
    private bool run;
    private float t;

    /// <summary>Oscillations per second, and also the wobble's duration in seconds.</summary>
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public Vector2 AmplitudeMin { get => amplitudeMin; set => amplitudeMin = value; }
    public Vector2 AmplitudeMax => amplitudeMax;
    public MouvementType TypeDeMouvement { get => typeDeMouvement; set => typeDeMouvement = value; }

    public bool IsRunning => run;

    // Bound to no game state: the squash answers whenever it is enabled.
    protected override void Start()
    {
        // The rest scale always comes from this object, even when another object is squashed.
        var s = Transform.LocalScale;
        amplitudeMax = new Vector2(s.X, s.Y);
        if (s.X < 0 && amplitudeMin.X > 0) amplitudeMin.X = -amplitudeMin.X;
        if (s.Y < 0 && amplitudeMin.Y > 0) amplitudeMin.Y = -amplitudeMin.Y;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Target == null) Target = GameObject;
    }

    public override bool OnTouch()
    {
        StartSquash();
        return true;
    }

    public override bool OnRelease() => true;

    public void StartSquash()
    {
        run = true;
        t = 0;
    }

    protected override void Update()
    {
        if (!run) return;
        ComputeSquash(t);
        t += Time.DeltaTime;
        if (t >= elasticity) run = false;
    }

    public void ComputeSquash(float tt)
    {
        float w = MathF.Cos(6.2831855f * elasticity * t);
        float d = MathF.Exp(-2f * tt);
        float maxX = amplitudeMax.X, maxY = amplitudeMax.Y, minX = amplitudeMin.X, minY = amplitudeMin.Y;
        float sx, sy;
        switch (typeDeMouvement)
        {
            case MouvementType.XY:
                sx = maxX + w * d * (maxX - minX);
                // Keeps the area of the rest scale.
                sy = maxY * maxX / sx;
                break;
            case MouvementType.OnlyX:
                sx = maxX + w * d * (maxX - minX);
                sy = maxY;
                break;
            case MouvementType.OnlyY:
                sx = maxX;
                sy = maxY + w * d * (maxY - minY);
                break;
            default:
                return;
        }
        (Target ?? GameObject).Transform.LocalScale = new Vector3(sx, sy, 1);
    }
}
