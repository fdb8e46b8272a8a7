namespace Blockwalk.Engine;

/// <summary>The scenes of the game by build index; loading one empties the scene at the end of the frame and builds the next.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<int, (string Name, Action Build)> scenes = new();
    private int? pending;

    public int CurrentIndex { get; private set; } = -1;

    public void Register(int index, string name, Action build) => scenes[index] = (name, build);

    public bool Contains(int index) => scenes.ContainsKey(index);

    public void Load(int index)
    {
        if (!scenes.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not in the build");
            return;
        }
        pending = index;
    }

    internal bool TakePending(out int index)
    {
        index = pending ?? -1;
        pending = null;
        return index >= 0;
    }

    internal void Build(int index)
    {
        CurrentIndex = index;
        scenes[index].Build();
    }
}
