namespace Blockwalk.Engine;

/// <summary>One test of a transition: a parameter, how it is tested, and the number it is compared with.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);
