namespace Blockwalk.Engine;

/// <summary>The kinds of animator parameter. A trigger stays set until a transition uses it.</summary>
public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Int,
    Float,
}
