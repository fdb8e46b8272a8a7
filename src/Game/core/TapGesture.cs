using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>
/// Tells a tap from a drag for one press: the finger must come up where it went down and never have
/// wandered further than a small finger's unsteadiness in between, however long it stayed.
/// </summary>
internal sealed class TapGesture
{
    private Vector2 pressedAt;
    private bool wandered;

    /// <summary>Where the finger went down, on the screen.</summary>
    public Vector2 PressedAt => pressedAt;

    /// <summary>How far a finger may wander, in pixels, and still make a tap: a small finger never holds quite still.</summary>
    public static float Slop() => MathF.Max(6f, Screen.Height / 72f);

    public void Press(Vector3 screen)
    {
        pressedAt = new Vector2(screen.X, screen.Y);
        wandered = false;
    }

    /// <summary>Follows the finger; once it has gone too far the press is a drag, even if it comes back.</summary>
    public void Follow(Vector3 screen)
    {
        // The dispatcher answers zero for a finger that is not among this frame's touches.
        if (screen == Vector3.Zero) return;
        if (Vector2.Distance(new Vector2(screen.X, screen.Y), pressedAt) > Slop()) wandered = true;
    }

    /// <summary>Whether the press, lifted at <paramref name="screen"/>, was a tap.</summary>
    public bool IsTap(Vector3 screen)
    {
        Follow(screen);
        return !wandered;
    }

    /// <summary>Whether the finger has gone too far to make a tap.</summary>
    public bool Wandered => wandered;
}
