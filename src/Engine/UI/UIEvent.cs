namespace Blockwalk.Engine;

/// <summary>A list of actions run in order when the event fires (a button's click actions).</summary>
[Serializable]
public sealed class UIEvent
{
    private readonly List<Action> actions = new();

    public int Count => actions.Count;

    public void AddListener(Action action) => actions.Add(action);
    public void RemoveListener(Action action) => actions.Remove(action);
    public void RemoveAllListeners() => actions.Clear();

    /// <summary>Runs every action; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            try { actions[i](); }
            catch (Exception e) { Log.Error($"Click action failed: {e}"); }
        }
    }
}
