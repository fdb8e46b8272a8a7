/*
 * Checks DisplayProbe against real sockets and a real display: TryUnix must answer only while a
 * listener is bound to that exact name, and Problem must return null for a display that opens and
 * a message naming one that does not.
 */
using System.Net.Sockets;
using Blockwalk.Engine.Desktop;

namespace Blockwalk.Desktop.Tests;

/// <summary>The knock on a local display's socket, through the C library, as a window system would connect.</summary>
public class DisplayProbeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_local_socket_answers_when_something_listens_and_not_otherwise(bool abstractName)
    {
        var file = Path.Combine(Path.GetTempPath(), "blockwalk-probe-" + Guid.NewGuid().ToString("N")[..12]);
        // On Linux a leading zero byte puts the name in the abstract namespace, which leaves no
        // file on disk.
        var name = abstractName ? "\0" + file : file;
        Assert.False(DisplayProbe.TryUnix(name));
        using (var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            listener.Bind(new UnixDomainSocketEndPoint(name));
            listener.Listen(4);
            Assert.True(DisplayProbe.TryUnix(name));
            // The other form of the same name is another address.
            Assert.False(DisplayProbe.TryUnix(abstractName ? file : "\0" + file));
        }
        // Does nothing for the abstract name, since File.Delete accepts a missing file.
        File.Delete(file);
        Assert.False(DisplayProbe.TryUnix(name));
    }

    [Fact]
    public void The_test_display_is_found_and_a_missing_one_is_named()
    {
        var display = TestDisplay.Name;
        // The variable belongs to the whole process, so it is restored even when an assertion
        // fails.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Assert.Null(DisplayProbe.Problem());
            Environment.SetEnvironmentVariable("DISPLAY", ":59123");
            Assert.Equal("the display ':59123' cannot be opened", DisplayProbe.Problem());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
