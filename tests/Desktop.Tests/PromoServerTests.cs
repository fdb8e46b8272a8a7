using System.Net;
using System.Net.Sockets;
using Blockwalk.PromoService;

namespace Blockwalk.Desktop.Tests;

/// <summary>The test promotion service's own life: tests start and stop many side by side.</summary>
public class PromoServerTests
{
    [Fact]
    public void A_service_whose_port_was_taken_after_it_stopped_is_disposed_without_an_error()
    {
        var service = new PromoServer(0, TimeSpan.FromMilliseconds(50));
        // Its lifetime ends: it stops and lets its port go, which another process then takes.
        Thread.Sleep(500);
        var other = new TcpListener(IPAddress.Loopback, service.Port);
        other.Start();
        try
        {
            service.Dispose();
        }
        finally
        {
            other.Stop();
        }
    }
}
