namespace Blockwalk.Engine;

/// <summary>Where a finger is in its press: the five phases a touch screen reports.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
