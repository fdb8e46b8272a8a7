using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// The root of a screen-space interface. Its children are laid out with <see cref="UIRect"/>s in
/// canvas units that scale with the window: a layout made for <see cref="ReferenceResolution"/>
/// keeps its look at any picture size. Canvases draw over the world, lower <see cref="SortingOrder"/> first.
/// </summary>
public sealed class UICanvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the width, 1 with the height, between mixes them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>
    /// A canvas that stands in the world: its pieces sit where their transforms put them, each
    /// <see cref="UIRect.SizeDelta"/> long in its own local units, and are seen through the main camera
    /// (a menu whose worlds stand side by side and the camera moves between them).
    /// </summary>
    public bool WorldSpace { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (WorldSpace)
                return Camera.Main is { } camera ? Transform.LossyScale.X / camera.UnitsPerPixel : 1f;
            float sw = Math.Max(1, Screen.Width), sh = Math.Max(1, Screen.Height);
            float lw = MathF.Log2(sw / ReferenceResolution.X), lh = MathF.Log2(sh / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The whole picture, in screen pixels.</summary>
    public Rect ScreenRect => new(0, 0, Screen.Width, Screen.Height);

    protected override void OnEnable() => UIEventSystem.Current.AddCanvas(this);

    protected override void OnDisable() => GameRuntime.CurrentOrNull?.Interface.RemoveCanvas(this);
}
