namespace Blockwalk.Engine;

/// <summary>A list of actions taking a value (an input field's text), run in order when the event fires.</summary>
[Serializable]
public sealed class UIValueEvent<T>
{
    private readonly List<Action<T>> actions = new();

    public int Count => actions.Count;

    public void AddListener(Action<T> action) => actions.Add(action);
    public void RemoveListener(Action<T> action) => actions.Remove(action);
    public void RemoveAllListeners() => actions.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            try { actions[i](value); }
            catch (Exception e) { Log.Error($"Value action failed: {e}"); }
        }
    }
}
