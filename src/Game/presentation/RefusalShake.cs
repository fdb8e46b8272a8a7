using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// A "no" that needs no reading: the object shakes from side to side, its picture flashes red and white for a
/// moment, and its sound (the game's refusal) plays; then it comes back as it was. The red is drawn as it is: a
/// field tinted in a profile's colour would otherwise darken it (red times blue is nearly black), so the tint is
/// lifted while the refusal shows. The flashing shows on a field that is red already.
/// </summary>
public class RefusalShake : Component
{
    public const float Duration = 0.9f;
    public const float Amplitude = 14f;
    /// <summary>Seconds of red, then as many of white, while the refusal shows.</summary>
    public const float Flash = 0.15f;
    public static readonly Color Red = new(0.93f, 0.22f, 0.2f, 1);

    private float left;
    private Vector2 restPosition;
    private Color restColor;
    private Color restTint;

    /// <summary>True while the refusal shows.</summary>
    public bool Showing => left > 0;

    public void Show()
    {
        var rect = GetComponent<UIRect>();
        var image = GetComponent<UIImage>();
        if (!Showing)
        {
            restPosition = rect?.AnchoredPosition ?? Vector2.Zero;
            restColor = image?.Color ?? Color.White;
            restTint = image?.Tint ?? Color.White;
        }
        left = Duration;
        if (image is not null)
        {
            image.Color = Red;
            image.Tint = Color.White;
        }
        GetComponent<AudioSource>()?.Play();
    }

    // After the field's own frame, which puts its colour tint back every frame.
    protected override void LateUpdate()
    {
        if (Showing && GetComponent<UIImage>() is { } image) image.Tint = Color.White;
    }

    protected override void Update()
    {
        if (!Showing) return;
        left -= Time.DeltaTime;
        var rect = GetComponent<UIRect>();
        if (left <= 0)
        {
            left = 0;
            if (rect is not null) rect.AnchoredPosition = restPosition;
            Restore();
            return;
        }
        float phase = (Duration - left) / Duration;
        if (GetComponent<UIImage>() is { } flashing) flashing.Color = (int)((Duration - left) / Flash) % 2 == 0 ? Red : Color.White;
        if (rect is not null)
            rect.AnchoredPosition = restPosition + new Vector2(MathF.Sin(phase * MathF.PI * 8) * Amplitude * (1 - phase), 0);
    }

    protected override void OnDisable()
    {
        if (!Showing) return;
        left = 0;
        if (GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = restPosition;
        Restore();
    }

    private void Restore()
    {
        if (GetComponent<UIImage>() is not { } image) return;
        image.Color = restColor;
        image.Tint = restTint;
    }
}
