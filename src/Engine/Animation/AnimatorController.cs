namespace Blockwalk.Engine;

/// <summary>
/// The shared description of an animator: named states with their clips, parameters with their
/// defaults, transitions, and the state an animator starts in (the first one added unless set).
/// Animators hold their own current state and parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> stateList = new();
    private readonly Dictionary<string, (AnimatorParameterType type, float value)> parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => stateList;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public IReadOnlyDictionary<string, (AnimatorParameterType type, float value)> Parameters => parameters;

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        if (states.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists in '{Name}'");
        var s = new AnimatorState(name, clip);
        states[name] = s;
        stateList.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Declares a parameter; <paramref name="defaultValue"/> is 0/1 for bools, the number for ints and floats.</summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters[name] = (type, defaultValue);
        return this;
    }

    /// <summary>A transition tested from whatever state is current, before that state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }
}
