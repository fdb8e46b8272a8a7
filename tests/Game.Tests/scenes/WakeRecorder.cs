using Blockwalk.Engine;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>Stands in for the character: counts the goal's "WakeMeUp".</summary>
public class WakeRecorder : Component
{
    public int wakes;

    public void WakeMeUp() => wakes++;
}
