/*
 * NextWorld notes where the camera starts and advances the shared Swipe.currentWorld; Update then
 * eases the camera towards that world and reports the arrival once.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>After a story: glides the camera on to the next world.</summary>
public class SwipeNewWorld : Component
{
    public const float GlideRate = 4f;

    public GameObject? swipe;
    public Vector3 originalPosition;

    /// <summary>Runs once per glide, when the camera has come to the next world.</summary>
    public Action? Arrived { get; set; }

    private bool arrived;

    private Swipe? SwipeComponent => swipe?.GetComponent<Swipe>();

    public void NextWorld()
    {
        SwipeComponent?.transitionSwipe?.SetActive(false);
        originalPosition = Camera.Main?.Transform.Position ?? Vector3.Zero;
        arrived = false;
        if (SwipeComponent is { } s && Swipe.currentWorld < s.nbWorld - 1) Swipe.currentWorld++;
    }

    protected override void Update()
    {
        if (SwipeComponent is not { } s || Camera.Main is not { } camera) return;
        var target = s.WorldCameraPosition(Swipe.currentWorld);
        // Each frame covers a share of the distance left, 4 * 0.02 = 8% for a 0.02 s frame; the
        // cap at 1 keeps a long frame from overshooting.
        camera.Transform.Position = Vector3.Lerp(camera.Transform.Position, target, Math.Min(1f, GlideRate * Time.DeltaTime));
        if (!arrived && Vector3.Distance(camera.Transform.Position, target) < 0.01f)
        {
            // Set before the call, so a handler that calls NextWorld keeps its reset.
            arrived = true;
            Arrived?.Invoke();
        }
        // With no further world the target is the starting place, so the object turns itself off.
        if (Vector3.Distance(originalPosition, target) < 0.1f) GameObject.SetActive(false);
    }
}
