namespace Blockwalk.Engine;

/// <summary>Routine wait: resume in the first frame whose game time has passed the given number of seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
