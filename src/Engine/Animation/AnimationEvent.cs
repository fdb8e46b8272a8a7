namespace Blockwalk.Engine;

/// <summary>A call made by a clip at a time: a method of the animated object's components, with an optional argument.</summary>
public readonly struct AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    /// <summary>Passed to a one-argument method (a string, number, clip...); null calls the method without arguments.</summary>
    public object? Parameter { get; }
}
