using Blockwalk.Game.Core;

namespace Blockwalk.Game.Input;

/// <summary>
/// Base of the components that hear the finger that pressed them. While enabled it is registered with
/// the scene's <see cref="TouchEventManager"/>; being a <see cref="GameState"/>, a touchable that registers
/// with a state receives touches only during that state.
/// </summary>
public abstract class Touchable : GameState
{
    public int id;

    /// <summary>The finger pressed this component; false when it refuses the touch.</summary>
    public abstract bool OnTouch();

    /// <summary>The finger that pressed this component lifted; true when the component is done with the touch.</summary>
    public abstract bool OnRelease();

    protected override void OnEnable()
    {
        TouchEventManager.instance?.RegisterOnPress(this);
    }

    protected override void OnDisable()
    {
        TouchEventManager.instance?.UnregisterOnPress(this);
    }
}
