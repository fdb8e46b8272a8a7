using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// A ring round a button that must be held: it fills clockwise from the top as the hold goes on, so that a parent
/// sees the press is counted and knows to keep holding; closed, the hold is long enough. Drawn into a small picture
/// of its own, again only when the fill has moved by a step.
/// </summary>
public class HoldRing : Component
{
    public const int Size = 128;

    /// <summary>Fill steps drawn round the ring: fine enough to look smooth over a second.</summary>
    public const int Steps = 64;

    /// <summary>The ring's width, as a share of its outer radius.</summary>
    public float thickness = 0.16f;

    public Color fillColor = new(0.93f, 0.22f, 0.2f, 1);
    public Color trackColor = new(1, 1, 1, 0.55f);

    private Texture2D? texture;
    private Sprite? sprite;
    private int drawnStep = -1;

    /// <summary>The share of the ring filled, 0 to 1, as last shown.</summary>
    public float Fraction { get; private set; }

    /// <summary>Shows the ring filled to <paramref name="fraction"/> (0 to 1); nothing at all for 0 or less.</summary>
    public void Show(float fraction)
    {
        Fraction = Math.Clamp(fraction, 0f, 1f);
        bool shown = fraction > 0;
        if (GameObject.ActiveSelf != shown) GameObject.SetActive(shown);
        if (!shown) return;
        int step = (int)MathF.Ceiling(Fraction * Steps);
        if (step == drawnStep && sprite is not null) return;
        drawnStep = step;
        Draw(step / (float)Steps);
        if (GetComponent<UIImage>() is { } image && !ReferenceEquals(image.Sprite, sprite)) image.Sprite = sprite;
    }

    private void Draw(float filled)
    {
        if (texture is null)
        {
            texture = new Texture2D(Size, Size) { Name = "Hold ring" };
            sprite = Sprite.Create(texture, Size);
            sprite.Name = texture.Name;
        }
        float centre = Size / 2f, outer = centre - 1, inner = outer * (1 - thickness);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // A pixel's worth of soft edge on both sides of the band.
                float cover = Math.Clamp(MathF.Min(outer - d, d - inner) + 0.5f, 0f, 1f);
                if (cover <= 0)
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }
                // Clockwise from twelve o'clock; pixel rows count from the bottom, so up is +y.
                float turn = MathF.Atan2(dx, dy) / (2 * MathF.PI);
                if (turn < 0) turn += 1;
                var c = turn < filled || filled >= 1 ? fillColor : trackColor;
                texture.SetPixel(x, y, c with { a = c.a * cover });
            }
        }
        texture.Apply();
    }
}
