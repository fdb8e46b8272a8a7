using System.Collections;

namespace Blockwalk.Engine;

/// <summary>Handle of a running resumable routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner;
    internal object? wait;
    internal double resumeAt;
    internal bool waitsPhysics;

    internal Coroutine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}
