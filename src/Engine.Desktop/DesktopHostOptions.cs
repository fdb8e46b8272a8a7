namespace Blockwalk.Engine.Desktop;

/// <summary>How the desktop window starts and when it stops.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Blockwalk";
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>A picture resource shown as the window icon when it exists (e.g. "UI/icon").</summary>
    public string? IconResource { get; set; } = "UI/icon";

    /// <summary>After this many frames, save the picture here (PNG) and close.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>Draw as fast as possible instead of at the display's refresh rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Game seconds each frame moves on, whatever the wall clock says (null: the time that really passed). Tests and
    /// tools that wait on animations run them at the speed frames are drawn, and a busy machine changes nothing of
    /// what a frame does.
    /// </summary>
    public float? FrameTime { get; set; }

    /// <summary>Open fullscreen (borderless, the size of the monitor) instead of in a window.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Called after every frame with the frame's number (benchmarks and tests measure here).</summary>
    public Action<int>? AfterFrame { get; set; }
}
