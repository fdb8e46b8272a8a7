namespace Blockwalk.Desktop.Tests;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData("--screenshot a.png", "a.png", 60, 1280, 720, 0)]
    [InlineData("--screenshot a.png --frames 5", "a.png", 5, 1280, 720, 0)]
    [InlineData("--frames -3 --size 800x600", null, 0, 800, 600, 1)]
    [InlineData("--size huge --lang French --wat", null, 0, 1280, 720, 2)]
    [InlineData("--lang=German --frames", null, 0, 1280, 720, 1)]
    [InlineData("--size 10x10", null, 0, 1280, 720, 1)]
    public void Options_are_read_and_bad_ones_reported(string line, string? screenshot, int frames, int width, int height, int problems)
    {
        var o = LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((screenshot, frames, width, height, problems), (o.ScreenshotPath, o.Frames, o.WindowWidth, o.WindowHeight, o.Problems.Count));
    }
}
