using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>How many shown panels keep this object switched off (see <see cref="SuspendWhileShown"/>).</summary>
public class Suspensions : Component
{
    public int count;
}
