namespace Blockwalk.Engine;

/// <summary>The cameras that are live in a run, in the order they were switched on (for <see cref="Camera.Main"/>).</summary>
public sealed class CameraRegistry : IEngineSystem
{
    private readonly List<Camera> cameras = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsLive) continue;
                if (c.GameObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    public void SceneUnloaded() => cameras.RemoveAll(c => !c.IsLive);
}
