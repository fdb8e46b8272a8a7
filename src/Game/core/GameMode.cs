using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>Holds the current game state of a level and switches the state-bound components on and off.</summary>
public class GameMode : Component
{
    /// <summary>The states of a level; a component whose state is <see cref="Count"/> belongs to no state.</summary>
    public enum States
    {
        WaitLoading = 0,
        EnterAnimation = 1,
        Preparation = 2,
        Resolve = 3,
        Gravity = 4,
        FinishAnimation = 5,
        Count = 6,
    }

    public static GameMode? instance { get => GameRun.Current.Mode; set => GameRun.Current.Mode = value; }

    public States _st = States.WaitLoading;

    /// <summary>One list per state from WaitLoading to FinishAnimation, in registration order.</summary>
    public List<List<GameState>> linkObjects = new();

    public States currentState => _st;

    /// <summary>How many state changes have begun: tells one notification pass from the next.</summary>
    public long changeCount;

    /// <summary>
    /// Runs as each state is entered, before its components hear of it: a state left again from inside that pass
    /// (the gravity check may end at once) is still told, in order, which no look at the state once a frame can do.
    /// </summary>
    public event Action<States>? StateEntered;

    protected override void Start()
    {
        linkObjects = new List<List<GameState>>();
        for (int i = 0; i < (int)States.Count; i++) linkObjects.Add(new List<GameState>());
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ChangeState(States nextState)
    {
        OnStateDisable(nextState);
        var previousState = _st;
        _st = nextState;
        changeCount++;
        StateEntered?.Invoke(nextState);
        OnStateEnable(previousState);
    }

    // Both passes re-read the current state before every call: a component that changes the state
    // from inside a pass (the gravity check does) lets the pass carry on over the new state's list.
    public void OnStateDisable(States nextState)
    {
        for (int i = 0; ; i++)
        {
            var list = ListOf(_st);
            if (list is null || i >= list.Count) break;
            list[i].OnStateDisable(nextState);
        }
    }

    public void OnStateEnable(States previousState)
    {
        for (int i = 0; ; i++)
        {
            var list = ListOf(_st);
            if (list is null || i >= list.Count) break;
            list[i].OnStateEnable(previousState);
        }
    }

    public void RegisterState(GameState obj)
    {
        var list = ListOf(obj.st);
        if (list is null) return;
        if (!list.Contains(obj)) list.Add(obj);
        if (obj.st == _st) obj.OnStateEnable(obj.st);
        else obj.OnStateDisable(_st);
    }

    public void UnRegisterState(GameState? obj)
    {
        if (obj is null) return;
        ListOf(obj.st)?.Remove(obj);
    }

    private List<GameState>? ListOf(States s)
    {
        int i = (int)s;
        return i >= 0 && i < (int)States.Count && i < linkObjects.Count ? linkObjects[i] : null;
    }
}
