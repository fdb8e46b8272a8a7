namespace Blockwalk.Engine;

/// <summary>
/// The one clock of a run: frame time, game time and the fixed physics step. Hosts feed it the
/// real elapsed time; the headless host feeds it a fixed frame time.
/// </summary>
public sealed class EngineClock
{
    /// <summary>Longest frame the game simulates; a longer stall (a debugger, a slow disk) is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>At most this many physics steps catch up in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    public float DeltaTime { get; private set; }
    public double Time { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 50f;
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>True while the physics steps of a frame run (so DeltaTime reads as the fixed step there).</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game time at which the running scene was loaded.</summary>
    public double SceneLoadTime { get; private set; }

    internal void MarkSceneLoad() => SceneLoadTime = Time;

    private double accumulator;

    /// <summary>Starts a frame of <paramref name="realSeconds"/> and returns how many physics steps are due.</summary>
    internal int BeginFrame(float realSeconds)
    {
        float dt = Math.Clamp(realSeconds, 0f, MaxFrameTime) * TimeScale;
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
        accumulator += dt;
        int steps = 0;
        while (accumulator + 1e-9 >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator >= FixedDeltaTime) accumulator = 0;
        return steps;
    }

    internal void CountPhysicsStep()
    {
        PhysicsStepCount++;
        FixedTime += FixedDeltaTime;
    }
}
