using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// Rolls the menu's block wheel when the camera moves to another world: it spins the way the camera goes for
/// a moment after the camera stops, then settles on its nearest slot.
/// </summary>
public class WheelSpin : Component
{
    /// <summary>The spin's strength: 0.1 gives 49 degrees per second on the wheel.</summary>
    public const float Push = 0.1f;
    public const float SpinSeconds = 0.6f;

    public DragScroll? drag;
    private float lastX;
    private bool known;
    private float left;

    protected override void OnEnable() => known = false;

    protected override void Update()
    {
        if (drag is null || Camera.Main is not { } camera) return;
        float x = camera.Transform.Position.X;
        if (!known)
        {
            known = true;
            lastX = x;
            return;
        }
        float dx = x - lastX;
        lastX = x;
        if (MathF.Abs(dx) > 1e-4f)
        {
            // Rolling with the camera: towards the next world the wheel turns clockwise.
            drag.ChangeCameraPosX(dx > 0 ? -Push : Push);
            left = SpinSeconds;
        }
        else if (left > 0)
        {
            left -= Time.DeltaTime;
            if (left <= 0) drag.StopCircularMovement();
        }
    }
}
