namespace Blockwalk.Engine;

/// <summary>A component that reacts to named triggers (an animator): a button's animation transition fires its state names on it.</summary>
public interface IAnimationTriggerTarget
{
    void SetTrigger(string name);
}
