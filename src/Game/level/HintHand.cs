using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>
/// A soft, half-transparent hand that shows a move without making it: it fades in with its fingertip on
/// the start point, rests, glides slowly to the end point, rests, fades, and does it all once more. It has no
/// collider, so touches go through it to what lies under it.
/// </summary>
public class HintHand : Component
{
    /// <summary>The hand's opacity at its fullest: the pieces under it stay in sight.</summary>
    public const float Opacity = 0.6f;

    /// <summary>Seconds of each part of a pass: fade in, rest, glide, rest, fade out.</summary>
    public const float FadeTime = 0.35f, RestTime = 0.5f, GlideTime = 1.8f;

    /// <summary>Passes of the move shown.</summary>
    public const int Passes = 2;

    public static float PassTime => 2 * FadeTime + 2 * RestTime + GlideTime;

    public SpriteRenderer? hand;

    private Vector3 from, to;
    private float t = -1;

    /// <summary>Whether the hand is showing a move now.</summary>
    public bool IsShowing => t >= 0;

    /// <summary>Where the move shown starts and ends (world).</summary>
    public Vector3 From => from;
    public Vector3 To => to;

    /// <summary>Shows the move from <paramref name="start"/> to <paramref name="end"/> (world points), from its beginning.</summary>
    public void Show(Vector3 start, Vector3 end)
    {
        from = start;
        to = end;
        t = 0;
        Place(0, 0);
    }

    /// <summary>Takes the hand away at once.</summary>
    public void Hide()
    {
        t = -1;
        if (hand is not null) hand.Color = hand.Color with { a = 0 };
    }

    protected override void Start()
    {
        if (!IsShowing) Hide();
    }

    protected override void Update()
    {
        if (t < 0) return;
        t += Time.DeltaTime;
        if (t >= Passes * PassTime)
        {
            Hide();
            return;
        }
        float p = t % PassTime;
        float alpha, along;
        if (p < FadeTime) (alpha, along) = (p / FadeTime, 0);
        else if (p < FadeTime + RestTime) (alpha, along) = (1, 0);
        else if (p < FadeTime + RestTime + GlideTime)
        {
            float g = (p - FadeTime - RestTime) / GlideTime;
            // Eased at both ends: a hand that starts and stops softly reads as a gesture, not a jump.
            (alpha, along) = (1, g * g * (3 - 2 * g));
        }
        else if (p < FadeTime + 2 * RestTime + GlideTime) (alpha, along) = (1, 1);
        else (alpha, along) = (1 - (p - FadeTime - 2 * RestTime - GlideTime) / FadeTime, 1);
        Place(along, alpha);
    }

    private void Place(float along, float alpha)
    {
        var at = Vector3.Lerp(from, to, along);
        // In front of the pieces, the strip and a held piece.
        Transform.Position = new Vector3(at.X, at.Y, -5);
        if (hand is not null) hand.Color = hand.Color with { a = Opacity * Math.Clamp(alpha, 0, 1) };
    }
}
