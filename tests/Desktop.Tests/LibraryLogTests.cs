/*
 * Checks how raylib's trace messages are turned into game log entries and when one of them means
 * that no window can open. Two table-driven tests call pure mappings in LibraryLog: one gives a
 * level and a text, the other a failure reason or null. The test between them provokes real raylib
 * messages by loading a missing font, and follows them through Hold, Attach and Detach. That order
 * matters, because LibraryLog is static and its link to a log outlasts a single call.
 */
using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Raylib_cs;

namespace Blockwalk.Desktop.Tests;

/// <summary>How raylib's messages enter the game's log.</summary>
public class LibraryLogTests
{
    /// <summary>
    /// The text counts as well as the level: the FONT and AUDIO warnings drop to Debug, while the
    /// TEXTURE and GLFW ones stay at Warning. Fatal comes out as Error, and Info as Debug.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Warning, "FONT: Character [0x00000123] size is bigger than expected font size", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", LogLevel.Debug)]
    [InlineData(TraceLogLevel.Warning, "TEXTURE: Failed to load texture", LogLevel.Warning)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW", LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, "SHADER: Failed to link shader program", LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, "something fatal", LogLevel.Error)]
    [InlineData(TraceLogLevel.Info, "GL: OpenGL device information", LogLevel.Debug)]
    public void Raylib_messages_keep_their_weight_except_notes_the_game_says_itself_or_that_change_nothing_on_screen(TraceLogLevel level, string message, LogLevel expected)
    {
        var (lv, text) = LibraryLog.Classify(level, message);
        Assert.Equal(expected, lv);
        Assert.Equal("raylib: " + message, text);
    }

    [Fact]
    public void Lines_raylib_gives_on_a_worker_before_the_runs_log_exists_reach_that_log_once_it_is_attached()
    {
        var log = new LogSink();
        // The random name lets the assertions below pick out the lines of this font alone,
        // whatever else raylib reports.
        var missing = Path.Combine(Path.GetTempPath(), "blockwalk-no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        try
        {
            LibraryLog.Hold();
            var worker = new Thread(() => Raylib.UnloadFont(Raylib.LoadFontEx(missing, 20, null, 0)));
            worker.Start();
            // Joining first means raylib has already spoken when the log is checked, so an empty
            // log shows that the line was held back rather than late.
            worker.Join();
            Assert.Empty(log.Lines);
            LibraryLog.Attach(log);
            var line = Assert.Single(log.Lines, l => l.Text.Contains(missing, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.StartsWith("raylib: FILEIO:", line.Text, StringComparison.Ordinal);

            // Attached, a line goes straight in; detached, nowhere.
            Raylib.UnloadFont(Raylib.LoadFontEx(missing, 20, null, 0));
            // Two lines: the one held from the worker and handed over by Attach, and this one
            // written directly. The load after Detach must leave the count at two.
            Assert.Equal(2, log.Lines.Count(l => l.Text.Contains(missing, StringComparison.Ordinal)));
            LibraryLog.Detach(log);
            Raylib.UnloadFont(Raylib.LoadFontEx(missing, 20, null, 0));
            Assert.Equal(2, log.Lines.Count(l => l.Text.Contains(missing, StringComparison.Ordinal)));
        }
        finally
        {
            // Runs after a failed assertion too, so the static LibraryLog does not keep feeding
            // this test's log. On success it is a second Detach of the same log.
            LibraryLog.Detach(log);
        }
    }

    /// <summary>
    /// The error number alone cannot decide: 65544 stops the window with "Failed to create window"
    /// but gives null for the gamma ramp message. Null means that opening goes on.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", "the window system did not start")]
    [InlineData("GLFW: Failed to initialize Window", "the window was not made")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :4", "X11: Failed to open display :4")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig (the game needs OpenGL 3.3)")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "GLX: Failed to find a suitable GLXFBConfig")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", "X11: Failed to create window")]
    [InlineData("GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken", null)]
    [InlineData("GLFW: Error: 65539 Description: Invalid window attribute 0x0002000D", null)]
    [InlineData("GLFW: Error: x Description: ?", null)]
    [InlineData("FONT: Character [0x00000123] size is bigger than expected font size", null)]
    [InlineData("AUDIO: Failed to initialize playback device", null)]
    public void Only_a_window_system_failure_that_raylib_would_not_survive_stops_the_window_from_opening(string message, string? expected)
    {
        Assert.Equal(expected, LibraryLog.WindowFailure(message));
    }
}
