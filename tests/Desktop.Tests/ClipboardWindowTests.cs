using System.Runtime.InteropServices;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// Ctrl+V in the profile editor's name field, with a clipboard owner that answers and with one that never
/// does: the answer is pasted, the silence pastes nothing, and the game goes on drawing and listening either way.
/// </summary>
public sealed partial class ClipboardWindowTests
{
    /// <summary>Holds the clipboard on a connection of its own and never answers a request for it.</summary>
    private sealed partial class SilentOwner : IDisposable
    {
        private readonly IntPtr display;

        public SilentOwner()
        {
            display = XOpenDisplay(TestDisplay.Name);
            Assert.NotEqual(IntPtr.Zero, display);
            var window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
            var clipboard = XInternAtom(display, "CLIPBOARD", 0);
            _ = XSetSelectionOwner(display, clipboard, window, 0);
            Assert.Equal(window, XGetSelectionOwner(display, clipboard));
            _ = XFlush(display);
        }

        public void Dispose() => _ = XCloseDisplay(display);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

        [LibraryImport("libX11.so.6")]
        private static partial int XSetSelectionOwner(IntPtr display, ulong selection, ulong owner, ulong time);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XGetSelectionOwner(IntPtr display, ulong selection);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(IntPtr display);
    }

    // Pastes into the name the editor opens with, types "ou" after it and saves: the profile's file tells
    // what the name became, and that the game still took the keys and the click after the paste.
    private static void PasteTypeAndSave(string data, string expectedName)
    {
        using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data });
        game.WaitFor(new ScreenLine(ScreenNames.ProfileScreen, Ready: true));
        game.FindWindow();
        var play = LevelPlay.Button(game, ScreenNames.ProfileScreen, "play");
        GameProcess.Click(play.X, play.Y);
        game.WaitUntil(() => game.Count(new ScreenLine(ScreenNames.ProfileEditor, Ready: true)) == 1, "the editor");
        game.Keys("ctrl+v");
        // Longer than the game waits for an owner: a silent one has been given up by the time "ou" is typed.
        Thread.Sleep(1500);
        X.Run("xdotool", "type --delay 60 ou");
        var save = LevelPlay.Button(game, ScreenNames.ProfileEditor, "save");
        GameProcess.Click(save.X, save.Y);
        var file = Path.Combine(data, "Profiles", expectedName + ".xml");
        game.WaitUntil(() => File.Exists(file), "the profile's file " + expectedName + ".xml (the game froze?)", 20000);
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clipboard_owner_that_never_answers_pastes_nothing_and_the_game_goes_on()
    {
        var data = Path.Combine(Path.GetTempPath(), "blockwalk-paste-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var owner = new SilentOwner();
            PasteTypeAndSave(data, "ou");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_clipboard_text_is_pasted_into_the_name()
    {
        var data = Path.Combine(Path.GetTempPath(), "blockwalk-paste-" + Guid.NewGuid().ToString("N"));
        try
        {
            // xclip serves the text until another owner takes the clipboard (or the display's run ends).
            X.Run("bash", "-c \"printf 'Zoé L' | xclip -selection clipboard -loops 1 >/dev/null 2>&1\"");
            PasteTypeAndSave(data, "Zoé Lou");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
