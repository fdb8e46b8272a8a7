namespace Blockwalk.Engine;

/// <summary>Advances every live animator and simple animation once per frame, in game time, after the components' frame hooks.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<IAnimationDriver> drivers = new();
    private readonly List<IAnimationDriver> snapshot = new();

    /// <summary>The animation system of the running game.</summary>
    public static AnimationSystem Current => GameRuntime.Current.Animation;

    internal void Add(IAnimationDriver d)
    {
        if (!drivers.Contains(d)) drivers.Add(d);
    }

    internal void Remove(IAnimationDriver d) => drivers.Remove(d);

    public void Update(float dt)
    {
        // Events may switch animators on or off: walk a copy.
        snapshot.Clear();
        snapshot.AddRange(drivers);
        for (int i = 0; i < snapshot.Count; i++) snapshot[i].Advance(dt);
    }

    public void SceneUnloaded()
    {
        drivers.Clear();
        snapshot.Clear();
    }
}
