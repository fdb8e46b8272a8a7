namespace Blockwalk.Engine;

/// <summary>
/// Where an animator is: the current state's name, its normalised time (0 at the start, 1 at the
/// end of the clip, counting on past 1 for loops and finished clips), the clip length and speed.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
