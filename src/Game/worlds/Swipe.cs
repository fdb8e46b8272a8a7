using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// Moves the camera between the worlds of the menu with the previous and next buttons, and shows each
/// button only where there is a world to go to. The world shown is kept for the whole run.
/// </summary>
public class Swipe : Component
{
    public const float CameraHeight = 19f;
    public const float CameraDepth = -180f;
    public const float FirstWorldX = 0.2f;
    public const float LastWorldSpacing = 8.3f;

    public int nbWorld;
    public static int currentWorld { get => Core.GameRun.Current.CurrentWorld; set => Core.GameRun.Current.CurrentWorld = value; }
    public GameObject? BTN_PrevWorld;
    public GameObject? BTN_NextWorld;
    public WorldManager? WorldManager;
    public List<GameObject> instantiateWorld = new();
    public GameObject? transitionSwipe;

    /// <summary>Back to the first world (a new run).</summary>
    public static void ResetStatics() => currentWorld = 0;

    public static Vector3 CameraAt(float x) => new(x, CameraHeight, CameraDepth);

    // The world whose buttons take presses, and every world's button pictures (what a press lands on).
    private int pressableWorld = -1;
    private readonly List<List<UIImage>> worldButtons = new();

    public void Init()
    {
        instantiateWorld = WorldManager?.instantiateWorld ?? new List<GameObject>();
        pressableWorld = -1;
        worldButtons.Clear();
        if (currentWorld >= instantiateWorld.Count) currentWorld = Math.Max(0, instantiateWorld.Count - 1);
        MoveCameraToWorld(currentWorld);
    }

    private bool MenuExists => instantiateWorld.Count > 0 && instantiateWorld.TrueForAll(w => !w.IsDestroyed);

    protected override void Update()
    {
        if (!MenuExists) return;
        if (currentWorld >= 0 && currentWorld < instantiateWorld.Count)
            instantiateWorld[currentWorld].Transform.LocalScale = Vector3.One;
        BTN_PrevWorld?.SetActive(currentWorld != 0);
        BTN_NextWorld?.SetActive(currentWorld + 1 != nbWorld);
        OnlyShownWorldPressable();
    }

    /// <summary>
    /// Only the world shown takes presses. The one left behind is still half in view while the camera glides
    /// on after a story, and a press on it started its levels under the next world's name.
    /// </summary>
    private void OnlyShownWorldPressable()
    {
        if (pressableWorld == currentWorld) return;
        if (worldButtons.Count != instantiateWorld.Count)
        {
            worldButtons.Clear();
            foreach (var world in instantiateWorld)
                worldButtons.Add(world.GetComponentsInChildren<UIButton>(includeInactive: true)
                    .Select(b => b.GetComponent<UIImage>()).OfType<UIImage>().ToList());
        }
        for (int i = 0; i < worldButtons.Count; i++)
            foreach (var image in worldButtons[i])
                image.RaycastTarget = i == currentWorld;
        pressableWorld = currentWorld;
    }

    /// <summary>To the previous world.</summary>
    public void SwipeRight()
    {
        if (BTN_PrevWorld is { ActiveSelf: true })
        {
            currentWorld--;
            MoveCameraToWorld(currentWorld);
        }
        else MoveCamera(CameraAt(FirstWorldX));
    }

    /// <summary>To the next world.</summary>
    public void SwipeLeft()
    {
        if (BTN_NextWorld is { ActiveSelf: true })
        {
            currentWorld++;
            MoveCameraToWorld(currentWorld);
        }
        else MoveCamera(CameraAt((nbWorld - 1) * LastWorldSpacing + FirstWorldX));
    }

    /// <summary>The camera's place in front of world <paramref name="index"/>.</summary>
    public Vector3 WorldCameraPosition(int index) =>
        index >= 0 && index < instantiateWorld.Count ? CameraAt(instantiateWorld[index].Transform.Position.X) : CameraAt(FirstWorldX);

    private void MoveCameraToWorld(int index) => MoveCamera(WorldCameraPosition(index));

    private static void MoveCamera(Vector3 position)
    {
        if (Camera.Main is { } camera) camera.Transform.Position = position;
    }
}
