namespace Blockwalk.Game.Input;

/// <summary>A touchable that also registers for releases while it is enabled.</summary>
public abstract class TouchableAndRelease : Touchable
{
    protected override void OnEnable()
    {
        base.OnEnable();
        TouchEventManager.instance?.RegisterOnRelease(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        TouchEventManager.instance?.UnregisterOnRelease(this);
    }
}
