using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>A finger's moves on the screen, a frame each, as the editor's and the workshop's tests make them.</summary>
internal static class FingerMoves
{
    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over six frames and lifts there.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to)
    {
        host.BeginTouch(0, from);
        host.Step();
        for (int i = 1; i <= 6; i++)
        {
            host.MoveTouch(0, Vector2.Lerp(from, to, i / 6f));
            host.Step();
        }
        host.EndTouch(0, to);
        host.Step();
    }
}
