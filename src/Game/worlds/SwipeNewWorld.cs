using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>After a story: glides the camera on to the next world, then stops.</summary>
/// <remarks>
/// The glide lets go of the camera once it is there. Held on, it went on pulling the camera back to the
/// world every frame after the story, also while a level of that world was played: the level's view slid
/// off its grid, by as much as the level camera and the menu's stand apart. A glide cut short (a level
/// button pressed before the camera got there, which hides the menu and this with it) puts the camera at the
/// world first, so that the level's way back to the menu returns to the world, not to a place between two.
/// </remarks>
public class SwipeNewWorld : Component
{
    public const float GlideRate = 4f;
    /// <summary>How close counts as there.</summary>
    public const float ArrivedDistance = 0.01f;

    public GameObject? swipe;
    public Vector3 originalPosition;

    /// <summary>Runs once per glide, when the camera has come to the next world.</summary>
    public Action? Arrived { get; set; }

    private bool gliding;

    private Swipe? SwipeComponent => swipe?.GetComponent<Swipe>();

    public void NextWorld()
    {
        SwipeComponent?.transitionSwipe?.SetActive(false);
        originalPosition = Camera.Main?.Transform.Position ?? Vector3.Zero;
        gliding = true;
        if (SwipeComponent is { } s && Swipe.currentWorld < s.nbWorld - 1) Swipe.currentWorld++;
    }

    protected override void Update()
    {
        if (!gliding || SwipeComponent is not { } s || Camera.Main is not { } camera) return;
        var target = s.WorldCameraPosition(Swipe.currentWorld);
        camera.Transform.Position = Vector3.Lerp(camera.Transform.Position, target, Math.Min(1f, GlideRate * Time.DeltaTime));
        if (Vector3.Distance(camera.Transform.Position, target) < ArrivedDistance)
        {
            Arrive(camera, target);
            GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        if (gliding && SwipeComponent is { } s && Camera.Main is { } camera) Arrive(camera, s.WorldCameraPosition(Swipe.currentWorld));
    }

    private void Arrive(Camera camera, Vector3 target)
    {
        gliding = false;
        camera.Transform.Position = target;
        Arrived?.Invoke();
    }
}
