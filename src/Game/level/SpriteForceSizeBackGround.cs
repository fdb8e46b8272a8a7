using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>
/// The sized strip under the floor: its length comes from the width of its parent's box, and it
/// centres itself under the parent (built one tenth of the length, shown at local scale 10).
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
        destinationSize = box.Size.X / 10f;
        base.Start();
        Transform.LocalPosition = new Vector3(destinationSize * 0.5f * -10f, -0.2f, -0.25f);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.SortingLayerName = SortingLayers.Ground;
    }
}
