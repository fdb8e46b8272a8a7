using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>Puts the mesh renderers of its object's direct children on the backmost sorting layer.</summary>
public class SortingLayerBackground : Component
{
    protected override void Start()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var renderer = t.GetChild(i).GameObject.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.SortingLayerName = SortingLayers.VeryBackGround;
        }
    }
}
