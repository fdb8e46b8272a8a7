using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// An orthographic camera looking along +z from its object's position. It shows a view
/// 2 × <see cref="OrthographicSize"/> world units tall and as wide as the screen's proportions allow.
/// Screen points are pixels of the game's picture, origin lower-left, y up; their z is the
/// distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.FromBytes(49, 77, 121);

    /// <summary>Whether the host clears the picture with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearBackground { get; set; } = true;

    public int PixelWidth => Math.Max(1, Screen.Width);
    public int PixelHeight => Math.Max(1, Screen.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The world units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / PixelHeight;

    /// <summary>
    /// The live camera tagged "MainCamera", else the first live camera, else null.
    /// </summary>
    public static Camera? Main => GameRuntime.CurrentOrNull?.Cameras.Main;

    protected override void OnEnable() => GameRuntime.Current.Cameras.Add(this);

    protected override void OnDisable() => GameRuntime.CurrentOrNull?.Cameras.Remove(this);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3(
            p.X + (screen.X - PixelWidth * 0.5f) * upp,
            p.Y + (screen.Y - PixelHeight * 0.5f) * upp,
            p.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float ppu = 1f / UnitsPerPixel;
        return new Vector3(
            (world.X - p.X) * ppu + PixelWidth * 0.5f,
            (world.Y - p.Y) * ppu + PixelHeight * 0.5f,
            world.Z - p.Z);
    }

    /// <summary>The ray from the screen point on the camera's plane straight into the scene (+z).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(origin, Vector3.UnitZ);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The world rectangle the camera shows (x, y of its lower-left corner).</summary>
    public Rect ViewRect
    {
        get
        {
            float h = 2f * OrthographicSize, w = h * Aspect;
            var p = Transform.Position;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }
}
