namespace Blockwalk.Game.Core;

/// <summary>Marker component that is live exactly while the player prepares the puzzle.</summary>
public class GameInputManager : GameState
{
    protected override void Start()
    {
        st = GameMode.States.Preparation;
        base.Start();
    }
}
