using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The menu's block wheel: a wheel of toy blocks peeking up from the bottom of the world menu, riding with the
/// camera, that rolls one slot on each time the camera moves to another world.
/// </summary>
/// <remarks>
/// Scene values, in the menu's world units: the wheel is 5.2 across with its centre 5.6 under the view's
/// centre, so its top arc shows under the level buttons; the 15 slots sit on its dots, 2.24 from the centre,
/// slot 0 at the top (the reference slot), so three blocks show whole and two more at the view's edge. Blocks
/// are 0.62 across, eight of them in four colours. The "UI" layer at order 100 keeps the wheel over the
/// worlds and under the story frame (900) and the level transition (1000).
/// </remarks>
public static class BlockWheel
{
    public const float Diameter = 5.2f;
    public static readonly Vector3 Position = new(0, -5.6f, 20);
    public const float SlotRadius = 2.24f;
    public const float BlockSize = 0.62f;
    public const int SortingOrder = 100;
    private static readonly string[] Colours = { "Red", "Blue", "Yellow", "Green" };

    public static PlaceBlocks Build(Camera camera, GameObject shownWith)
    {
        var root = new GameObject("BlockWheel");
        root.Transform.SetParent(camera.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = Position;

        var wheel = new GameObject("Wheel", root.Transform);
        if (Resources.Load<Sprite>("UI/Wheel") is { } wheelPicture)
        {
            var art = wheel.AddComponent<SpriteRenderer>();
            art.Sprite = wheelPicture;
            art.SortingLayerName = SortingLayers.UI;
            art.SortingOrder = SortingOrder;
            wheel.Transform.LocalScale = new Vector3(Diameter / wheelPicture.Size.X, Diameter / wheelPicture.Size.Y, 1);
        }
        var spin = wheel.AddComponent<CircularMovement>();
        var place = wheel.AddComponent<PlaceBlocks>();

        // The slots are children of the wheel so they turn with it; the wheel's scale is undone on them.
        var unscale = wheel.Transform.LocalScale;
        place.quads = new GameObject?[PlaceBlocks.SlotCount];
        for (int i = 0; i < PlaceBlocks.SlotCount; i++)
        {
            var slot = new GameObject("Slot " + i, wheel.Transform);
            float angle = 90f + i * PlaceBlocks.SlotDegrees;
            float rad = angle * MathF.PI / 180f;
            slot.Transform.LocalPosition = new Vector3(MathF.Cos(rad) * SlotRadius / unscale.X, MathF.Sin(rad) * SlotRadius / unscale.Y, 0);
            slot.Transform.LocalEulerAngles = new Vector3(0, 0, angle - 90f);
            place.quads[i] = slot;
        }

        var blocks = new List<GameObject?>();
        for (int i = 0; i < 2 * Colours.Length; i++)
        {
            if (Resources.Load<Sprite>("UI/WheelBlock_" + Colours[i % Colours.Length]) is not { } picture) continue;
            var block = new GameObject("Block " + i, root.Transform);
            var art = block.AddComponent<SpriteRenderer>();
            art.Sprite = picture;
            art.SortingLayerName = SortingLayers.UI;
            art.SortingOrder = SortingOrder + 1;
            block.Transform.LocalScale = new Vector3(BlockSize / picture.Size.X, BlockSize / picture.Size.Y, 1);
            // Out of sight until the wheel puts it on a slot.
            block.Transform.LocalPosition = new Vector3(0, -20, 0);
            blocks.Add(block);
        }
        place.blocks = blocks.ToArray();

        var drag = root.AddComponent<DragScroll>();
        drag.block = wheel;
        root.AddComponent<WheelSpin>().drag = drag;
        spin.begin = false;

        root.SetActive(false);
        shownWith.AddComponent<ShowWhileShown>().shown = root;
        return place;
    }
}
