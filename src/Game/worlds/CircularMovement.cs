using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>Turns its object about z while <see cref="begin"/> is set (the menu's wheel and its background).</summary>
public class CircularMovement : Component
{
    /// <summary>The wheel's effective speed is this times <see cref="SpeedFactor"/>.</summary>
    public const float SpeedFactor = 0.7f;

    public Transform? center;
    public float degreesPerSecond = -65f;
    public bool begin;
    public Vector3 v;

    protected override void Update()
    {
        if (begin) Transform.RotateZ(Time.DeltaTime * degreesPerSecond * SpeedFactor);
    }
}
