namespace Blockwalk.Engine;

/// <summary>How an immediate-mode control draws: text colour and size, backgrounds, padding.</summary>
public sealed class GuiStyle
{
    public Color TextColor { get; set; } = Color.White;
    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>Filled behind the control when it has no background picture (transparent: nothing).</summary>
    public Color BackgroundColor { get; set; } = new(0, 0, 0, 0);
    public Texture2D? Background { get; set; }

    /// <summary>Drawn instead of the background while the pointer is over the control.</summary>
    public Texture2D? HoverBackground { get; set; }
    public Color HoverBackgroundColor { get; set; } = new(0, 0, 0, 0);

    public int PaddingLeft { get; set; }
    public int PaddingRight { get; set; }
    public int PaddingTop { get; set; }
    public int PaddingBottom { get; set; }

    /// <summary>Line height to font size, as text is laid out.</summary>
    public const float LineSpacing = 1.1f;

    /// <summary>Every side padded by <paramref name="all"/>.</summary>
    public void Pad(int all) => PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = all;

    /// <summary>The height one line of <paramref name="text"/> takes in this style.</summary>
    public float CalcHeight(string text, float width) => MathF.Ceiling(FontSize * LineSpacing) + PaddingTop + PaddingBottom;

    /// <summary>The interface's standard styles, by name: "button", "box" and "label".</summary>
    public static GuiStyle Standard(string name) => name switch
    {
        "button" => new GuiStyle
        {
            Alignment = TextAnchor.MiddleCenter, BackgroundColor = new Color(0.35f, 0.35f, 0.4f, 0.95f),
            HoverBackgroundColor = new Color(0.5f, 0.5f, 0.58f, 1f), PaddingLeft = 6, PaddingRight = 6, PaddingTop = 3, PaddingBottom = 3,
        },
        "box" => new GuiStyle { Alignment = TextAnchor.UpperCenter, BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 0.85f), PaddingLeft = 4, PaddingRight = 4, PaddingTop = 4, PaddingBottom = 4 },
        "label" => new GuiStyle(),
        _ => throw new ArgumentException("No standard style named '" + name + "'", nameof(name)),
    };
}
