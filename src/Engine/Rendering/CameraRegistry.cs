namespace Blockwalk.Engine;

/// <summary>The cameras that are live in a run, in the order they were switched on (for <see cref="Camera.Main"/>).</summary>
public sealed class CameraRegistry : IEngineSystem
{
    private readonly List<Camera> cameras = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    public void SceneUnloaded() => cameras.RemoveAll(c => !c.IsLive);
}
