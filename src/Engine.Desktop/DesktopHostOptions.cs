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

    /// <summary>Open fullscreen (borderless, the size of the monitor) instead of in a window.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Called after every frame with the frame's number (benchmarks and tests measure here).</summary>
    public Action<int>? AfterFrame { get; set; }
}
