/*
 * Gives download tests a real HTTP endpoint on the loopback address, each URL path answered by a
 * caller's delegate. The constructor picks a port, starts listening and launches the accept loop,
 * which counts each request and hands it to its own task, so a slow handler doesn't hold up the
 * next one. Disposing closes the listener and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Blockwalk.Engine.Tests.Net;

/// <summary>A small HTTP server on 127.0.0.1 for download tests: each path answers with a handler.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> routes;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LocalHttpServer(Dictionary<string, Func<HttpListenerContext, Task>> routes)
    {
        this.routes = routes;
        // The prefix below needs a concrete port, so binding to port 0 lets the system choose a
        // free one.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }
    public int Requests;

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes this pending call throw, which ends the loop; the token
            // alone can't wake it.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            _ = Task.Run(async () =>
            {
                try
                {
                    if (routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var handler)) await handler(ctx);
                    else ctx.Response.StatusCode = 404;
                    ctx.Response.Close();
                }
                catch (Exception)
                {
                    // The client gave up (a time-out test): nothing to answer.
                }
            });
        }
    }

    public static async Task Write(HttpListenerContext ctx, byte[] body, bool announceLength = true, int status = 200)
    {
        ctx.Response.StatusCode = status;
        // Without a length the body goes out chunked, so the client can't know its size
        // beforehand.
        if (announceLength) ctx.Response.ContentLength64 = body.Length;
        else ctx.Response.SendChunked = true;
        await ctx.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
