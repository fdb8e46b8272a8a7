using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>A marker the scenes may carry; it does nothing by itself.</summary>
public class DeactivateKFTU : Component
{
}
