using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>
/// Base of every component that runs in one game state only: it registers with <see cref="GameMode"/>
/// when first activated and is enabled while its state is current, disabled otherwise.
/// </summary>
public abstract class GameState : Component
{
    public GameMode.States st = GameMode.States.Count;

    public GameMode.States state => st;

    /// <summary>First activation: derived components set <see cref="st"/> and then call this.</summary>
    protected override void Start()
    {
        GameMode.instance?.RegisterState(this);
    }

    public virtual void OnStateEnable(GameMode.States previousState)
    {
        Enabled = true;
    }

    public virtual void OnStateDisable(GameMode.States nextState)
    {
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        GameMode.instance?.UnRegisterState(this);
    }
}
