using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;
using Raylib_cs;

namespace Blockwalk.Desktop.Tests;

/// <summary>How raylib's messages enter the game's log.</summary>
public class LibraryLogTests
{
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
}
