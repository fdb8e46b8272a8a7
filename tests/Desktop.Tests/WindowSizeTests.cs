using System.Buffers.Binary;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// A --size larger than the display opens the window as large as the display takes, in the proportions
/// asked for, and says so on one line (a 16384 × 16384 window took gigabytes and seconds a frame).
/// </summary>
public sealed class WindowSizeTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("blockwalk-size-");

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData("16384x16384", 1080, 1080)]
    [InlineData("4000x1000", 1920, 480)]
    public void A_window_larger_than_the_display_is_opened_to_fit_it_with_one_line(string size, int width, int height)
    {
        var shot = Path.Combine(root.FullName, "shot.png");
        using var game = GameProcess.Start("--size", size, "--screenshot", shot, "--frames", "3");
        Assert.True(game.WaitForExit(90000), "the program did not end:\n" + string.Join("\n", game.Lines));
        game.WaitForExit(5000);
        Assert.True(game.ExitCode == 0, string.Join("\n", game.Lines));
        var line = $"The window of {size} is larger than the display (1920x1080): it opens at {width}x{height}";
        Assert.Single(game.LogLines, l => l.Contains(line, StringComparison.Ordinal));
        // The picture saved is the game's, fitted into the window: as wide or as tall as the window, and no larger.
        var png = File.ReadAllBytes(shot);
        var (w, h) = ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
        Assert.True(w <= width && h <= height && (w == width || h == height), $"a {w}x{h} picture in a {width}x{height} window");
    }
}
