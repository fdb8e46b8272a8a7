using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// Runs the game's frame loop without a window: a fixed frame time, injected touches and back-key
/// presses, a captured log and a fresh persistent data folder that is deleted on disposal.
/// Every game test drives its scene through one of these.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDataFolder;

    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        options ??= new RuntimeOptions();
        if (options.PersistentDataPath is null)
        {
            options.PersistentDataPath = Path.Combine(Path.GetTempPath(), "blockwalk-test-" + Guid.NewGuid().ToString("N"));
            ownsDataFolder = true;
        }
        Platform = options.Platform as RecordingPlatformServices ?? new RecordingPlatformServices();
        options.Platform ??= Platform;
        options.Seed ??= 12345;
        Runtime = new GameRuntime(options);
        FrameTime = frameTime;
    }

    public GameRuntime Runtime { get; }
    public RecordingPlatformServices Platform { get; }
    public LogSink Log => Runtime.Log;
    public Scene Scene => Runtime.Scene;
    public string PersistentDataPath => Runtime.PersistentDataPath;

    /// <summary>Seconds that one <see cref="Step"/> advances the clock.</summary>
    public float FrameTime { get; set; }

    /// <summary>Makes this host's runtime the current one (before building objects in a test).</summary>
    public HeadlessHost Enter()
    {
        Runtime.MakeCurrent();
        return this;
    }

    public void Step() => Runtime.Frame(FrameTime);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Runtime.Clock.Time + seconds - 1e-6;
        while (Runtime.Clock.Time < end) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void BeginTouch(int finger, Vector2 screenPosition) => Runtime.Input.Touches.Down(finger, screenPosition);
    public void MoveTouch(int finger, Vector2 screenPosition) => Runtime.Input.Touches.Move(finger, screenPosition);
    public void EndTouch(int finger, Vector2 screenPosition) => Runtime.Input.Touches.Up(finger, screenPosition);
    public void CancelTouch(int finger) => Runtime.Input.Touches.Cancel(finger);
    public void PressBack() => Runtime.Input.PressBack();
    public void Type(string text) => Runtime.Input.Type(text);

    /// <summary>A quick press and release at one point, one frame each.</summary>
    public void Tap(Vector2 screenPosition, int finger = 0)
    {
        BeginTouch(finger, screenPosition);
        Step();
        EndTouch(finger, screenPosition);
        Step();
    }

    /// <summary>Presses, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int finger = 0)
    {
        BeginTouch(finger, from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            MoveTouch(finger, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        EndTouch(finger, to);
        Step();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        if (ownsDataFolder)
        {
            try { Directory.Delete(PersistentDataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
