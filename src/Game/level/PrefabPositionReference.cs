using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>Marks points of a template (ground pieces, background) in its own unscaled local units.</summary>
public class PrefabPositionReference : Component
{
    public Vector2 topRight;
    public Vector2 topLeft;
    public Vector2 bottomMid;
    public Vector2 offsetCenter;
}
