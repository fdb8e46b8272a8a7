using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>
/// The sized strip under the floor: its length comes from the width of its parent's box (whole copies
/// reaching at least both ends of it), and it centres itself under the parent (built one tenth of the length, shown at local scale 10).
/// </summary>
public class SpriteForceSizeBackGround : SpriteForceSize
{
    protected override void Start()
    {
        var box = Transform.Parent?.GameObject.GetComponent<BoxCollider2D>();
        if (box is null)
        {
            Log.Error($"'{Name}' takes its length from its parent's box, but the parent has none");
            return;
        }
        // Whole copies that stop short would leave the strip's end inside the view: round up, so it reaches
        // both ends of the box (the overhang lies beyond the view's sides).
        destinationSize = box.Size.X / 10f;
        float copy = originalObject is null ? 0f : originalObject.Rect.width / originalObject.PixelsPerUnit;
        // A hair over the whole count, so that the strip's own division cannot round it down by one copy.
        if (copy > 0f) destinationSize = (MathF.Ceiling(destinationSize / copy - 1e-4f) + 1e-4f) * copy;
        base.Start();
        Transform.LocalPosition = new Vector3(destinationSize * 0.5f * -10f, -0.2f, -0.25f);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.SortingLayerName = SortingLayers.Ground;
    }
}
