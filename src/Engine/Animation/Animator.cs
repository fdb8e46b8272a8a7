/*
 * Advance runs once per frame: it enters the default state if none is current, tests transitions
 * against the parameter values, then moves the clock and hands it to a ClipPlayback, which poses
 * the hierarchy and fires events. The controller is only read here, while the values, current
 * state and clock belong to this instance. Enter sets state, clock and clip binding together, and
 * ResetState drops them together. Play and the parameter setters may also be called from a clip
 * event in the middle of Advance, so the order of steps there matters.
 */
namespace Blockwalk.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's hierarchy: the current state's clip
/// advances each frame in game time, transitions follow the trigger, bool and int parameters, and
/// clip events call methods of this object's components. Switching it on starts it again from the
/// default state with default parameters; switching it off freezes the pose where it is.
/// A state entered in a frame shows its start pose that frame and advances from the next.
/// </summary>
public sealed class Animator : Component, IAnimationDriver, IAnimationTriggerTarget
{
    private AnimatorController? controller;

    /// <summary>
    /// Every kind of parameter is held as a float, with 1 for a set trigger or true bool, so
    /// conditions can compare them all alike. An int is therefore exact only up to 16,777,216.
    /// </summary>
    [NonCloned] private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    [NonCloned] private readonly ClipPlayback playback = new();
    [NonCloned] private AnimatorState? current;
    /// <summary>
    /// Clip seconds since the state began, not wrapped or clamped at the clip's end: 3 s into a 2 s
    /// clip gives a normalised time of 1.5.
    /// </summary>
    [NonCloned] private float time;
    [NonCloned] private bool justEntered;
    [NonCloned] private AnimationSystem? system;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning even the same controller restarts everything; the default state is entered
            // later, by the next Advance or state query.
            controller = value;
            ResetState();
        }
    }

    /// <summary>Playback speed of every state (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    public bool HasState(string name) => controller?.GetState(name) is not null;

    /// <summary>
    /// Switches to a state. With a normalised time it starts there (0 = the start); without one it
    /// starts at the beginning, or goes on undisturbed when that state is already playing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // An unknown name leaves the current state playing. The layer argument is not read.
        var state = controller?.GetState(stateName);
        if (state is null)
        {
            Log.Warning("Animator '" + Name + "': state '" + stateName + "' could not be found");
            return;
        }
        if (ReferenceEquals(state, current) && float.IsNegativeInfinity(normalizedTime)) return;
        Enter(state, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        // A query made before the first Advance enters the default state here, so the empty result
        // below is left for an animator with no controller or no default state.
        EnsureState();
        if (current is null) return new AnimatorStateInfo("", 0f, 0f, false, Speed);
        var clip = current.Clip;
        float length = clip?.Length ?? 0f;
        return new AnimatorStateInfo(current.Name, length > 0 ? time / length : 0f, length, clip?.Loop ?? false, current.Speed * Speed);
    }

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => Get(name) != 0f;
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => (int)Get(name);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public float GetFloat(string name) => Get(name);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        EnsureParameters();
        if (controller is null || !controller.Parameters.TryGetValue(name, out var p))
        {
            Log.Warning("Animator '" + Name + "': parameter '" + name + "' does not exist");
            return;
        }
        // Types must match exactly, so SetInteger on a Float is refused. The one exception lets
        // SetBool set or clear a trigger.
        if (p.type != type && !(p.type == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool))
        {
            Log.Warning("Animator '" + Name + "': parameter '" + name + "' is a " + p.type + ", not a " + type);
            return;
        }
        values[name] = value;
    }

    private float Get(string name)
    {
        EnsureParameters();
        return values.TryGetValue(name, out var v) ? v : 0f;
    }

    private void EnsureParameters()
    {
        // An empty table means "not filled yet". A parameter declared on the controller after the
        // fill gets no entry, and reads as 0 rather than its default, until it is set or the state
        // is reset.
        if (values.Count > 0 || controller is null) return;
        foreach (var (name, p) in controller.Parameters)
            values[name] = p.type == AnimatorParameterType.Trigger ? 0f : p.value;
    }

    private void ResetState()
    {
        // Clearing must come first, because EnsureParameters only fills an empty table.
        values.Clear();
        EnsureParameters();
        current = null;
        time = 0f;
        justEntered = false;
        // Binding null also changes the playback's generation, so a reset made from a clip event
        // stops that clip's remaining events.
        playback.Bind(null, Transform);
    }

    private void EnsureState()
    {
        if (current is null && controller?.DefaultState is { } d) Enter(d, 0f);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        current = state;
        // An offset of 0.25 into a 2 s clip starts at 0.5 s; without a clip the start is 0.
        time = normalizedTime * (state.Clip?.Length ?? 0f);
        justEntered = true;
        playback.Bind(state.Clip, Transform);
    }

    void IAnimationDriver.Advance(float dt)
    {
        if (!IsLive || controller is null) return;
        EnsureState();
        if (current is null) return;
        // Transitions see the clock as the last frame left it. With exit time 1 on a 1 s clip, the
        // frame that moves from 0.9 to 1.1 still shows the old state, and the next one switches.
        if (!justEntered && TakeTransition() is { } t) Enter(t.Destination, t.Offset);

        if (justEntered)
        {
            // Cleared before events fire: a receiver that calls Play sets it again, and that must
            // survive for the next frame.
            justEntered = false;
            playback.Apply(time);
            // The start is included here and excluded in later stretches, so an event exactly at
            // the start time fires once.
            playback.FireEvents(time, time, includeFrom: true);
            return;
        }
        float from = time;
        time += dt * Speed * current.Speed;
        playback.Apply(time);
        // Kept last because a receiver may call Play and replace the state and clock; nothing
        // after it may rely on the old ones.
        playback.FireEvents(from, time, includeFrom: false);
    }

    private AnimatorTransition? TakeTransition()
    {
        // Indexed loops: the frame loop must not allocate enumerators.
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without the self check, a condition that stays true would keep restarting the state
            // it leads to.
            if ((t.CanTransitionToSelf || !ReferenceEquals(t.Destination, current)) && Holds(t)) return Consume(t);
        }
        var own = current!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return Consume(own[i]);
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime)
        {
            float length = current!.Clip?.Length ?? 0f;
            // A state with no clip, or one of zero length, counts as past any exit time. As the
            // time is unwrapped, an exit time of 2.5 on a loop waits two and a half turns.
            float nt = length > 0 ? time / length : float.PositiveInfinity;
            if (nt < t.ExitTime) return false;
        }
        else if (t.Conditions.Count == 0) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values.TryGetValue(c.Parameter, out var x) ? x : 0f;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private AnimatorTransition Consume(AnimatorTransition t)
    {
        // Only triggers are used up, and only those named by the transition taken; bools and
        // numbers keep their values.
        foreach (var c in t.Conditions)
            if (controller!.Parameters.TryGetValue(c.Parameter, out var p) && p.type == AnimatorParameterType.Trigger)
                values[c.Parameter] = 0f;
        return t;
    }

    protected override void OnEnable()
    {
        ResetState();
        // The system is remembered so that OnDisable leaves the same one that was joined.
        system = AnimationSystem.Current;
        system.Add(this);
    }

    protected override void OnDisable() => system?.Remove(this);
}
