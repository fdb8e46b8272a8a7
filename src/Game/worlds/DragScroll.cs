using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// Spins the menu's block wheel (and, the other way and slower, its background) and lets it settle on a
/// slot when the spin stops.
/// </summary>
public class DragScroll : Component
{
    public const float WheelFactor = 700f;
    public const float BackgroundFactor = -50f;

    public GameObject? block;
    public GameObject? background;
    public bool locked;
    public float t;

    // A drag momentum the menu does not run; kept with its tuning for when a finger may spin the wheel.
    public float vMAX = 12f;
    public float damping = 0.05f;
    public float deadZoneSize = 0.1f;
    public float v;
    public bool vlock = true;
    public bool leaveDeadZone;
    public float rdamping;

    protected override void Update() => t += Time.DeltaTime;

    public void ChangeCameraPosX(float diff)
    {
        if (block?.GetComponent<CircularMovement>() is { } wheel)
        {
            wheel.begin = true;
            wheel.degreesPerSecond = diff * WheelFactor;
        }
        if (background?.GetComponent<CircularMovement>() is { } back)
        {
            back.begin = true;
            back.degreesPerSecond = diff * BackgroundFactor;
        }
        locked = true;
    }

    public void StopCircularMovement()
    {
        if (block?.GetComponent<CircularMovement>() is { } wheel) wheel.begin = false;
        block?.GetComponent<PlaceBlocks>()?.GetRotation();
        if (background?.GetComponent<CircularMovement>() is { } back) back.begin = false;
        locked = false;
    }

    public bool isLocked() => locked;
}
