namespace Blockwalk.Engine;

/// <summary>Read-only view of the running game's clock.</summary>
public static class Time
{
    private static EngineClock Clock => GameRuntime.Current.Clock;

    /// <summary>Seconds of this frame, or the fixed step while physics steps run.</summary>
    public static float DeltaTime => Clock.InPhysicsStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>Game time in seconds since the run started.</summary>
    public static float GameTime => (float)Clock.Time;
    public static long FrameCount => Clock.FrameCount;

    /// <summary>How many physics steps have run since the run started.</summary>
    public static long PhysicsStepCount => Clock.PhysicsStepCount;

    /// <summary>Seconds of game time since the running scene was loaded.</summary>
    public static float TimeSinceLevelLoad => (float)(Clock.Time - Clock.SceneLoadTime);
}
