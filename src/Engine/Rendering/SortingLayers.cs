namespace Blockwalk.Engine;

/// <summary>
/// The game's sorting layers, back to front:
/// "VeryBackGround" &lt; "Grid" &lt; "Default" &lt; "Ground" &lt; "UI" &lt; "Overlay".
/// A renderer on a later layer always draws over one on an earlier layer; inside a layer the higher
/// order in layer draws on top, then the object farther from the camera (larger z) draws first.
/// Why this order: the scenery at the very back; grid lines (order -1), sized strips and the goal
/// behind everything that is played with; a piece lying on the grid ("Default") covers the lines;
/// a piece in the strip or held by the finger ("Ground", with the floor and its decorations) passes
/// over the grid and over the pieces already placed; screen overlays ("UI") over the world; and what
/// must hide the whole picture, the screen's own interface included ("Overlay": the transitions), last.
/// </summary>
public static class SortingLayers
{
    public const string VeryBackGround = "VeryBackGround";
    public const string Grid = "Grid";
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string UI = "UI";
    public const string Overlay = "Overlay";

    /// <summary>The layers in drawing order, back first.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { VeryBackGround, Grid, Default, Ground, UI, Overlay };

    /// <summary>The drawing rank of a layer; an unknown name counts as "Default".</summary>
    public static int IndexOf(string? name)
    {
        switch (name)
        {
            case VeryBackGround: return 0;
            case Grid: return 1;
            case Ground: return 3;
            case UI: return 4;
            case Overlay: return 5;
            default: return 2;
        }
    }

    public static bool Exists(string? name) => name is VeryBackGround or Grid or Default or Ground or UI or Overlay;
}
