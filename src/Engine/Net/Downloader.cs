using System.Collections.Concurrent;
using System.Net;

namespace Blockwalk.Engine;

/// <summary>
/// Downloads text, bytes and pictures from http, https and file addresses, with a time limit and a
/// size limit. The transfer runs in the background; the results reach the game on the main thread at
/// the start of a frame, so game code only ever sees a finished operation between frames.
/// </summary>
public sealed class Downloader : IEngineSystem
{
    // One client for the whole process: sockets are pooled across downloads.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<DownloadOperation> waiting = new();
    private readonly ConcurrentQueue<(DownloadOperation op, byte[]? data, int status, string? error)> finished = new();
    private int running;

    /// <summary>The downloader of the running game.</summary>
    public static Downloader Current => GameRuntime.Current.Downloads;

    /// <summary>Longest a download may take, from its start to its last byte.</summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest answer accepted, in bytes.</summary>
    public long SizeLimit { get; set; } = 16L * 1024 * 1024;

    /// <summary>Downloads that run at once; the others wait, high-priority ones first.</summary>
    public int MaxConcurrent { get; set; } = 4;

    public int PendingCount => waiting.Count + Volatile.Read(ref running);

    public DownloadOperation GetText(string url) => Start(url, DownloadKind.Text, false);
    public DownloadOperation GetBytes(string url, bool highPriority = false) => Start(url, DownloadKind.Bytes, highPriority);
    public DownloadOperation GetPicture(string url, bool highPriority = false) => Start(url, DownloadKind.Picture, highPriority);

    public DownloadOperation Start(string url, DownloadKind kind, bool highPriority = false)
    {
        var op = new DownloadOperation(url, kind, highPriority);
        if (highPriority)
        {
            int i = 0;
            while (i < waiting.Count && waiting[i].HighPriority) i++;
            waiting.Insert(i, op);
        }
        else waiting.Add(op);
        StartWaiting();
        return op;
    }

    /// <summary>Undoes URL escapes ("%3A" → ":", "+" → " "); malformed escapes stay as they are.</summary>
    public static string UnEscapeUrl(string url) => WebUtility.UrlDecode(url) ?? "";

    public void BeginFrame()
    {
        while (finished.TryDequeue(out var f)) f.op.Complete(f.data, f.status, f.error);
        StartWaiting();
    }

    private void StartWaiting()
    {
        while (waiting.Count > 0 && Volatile.Read(ref running) < MaxConcurrent)
        {
            var op = waiting[0];
            waiting.RemoveAt(0);
            Interlocked.Increment(ref running);
            var limit = TimeLimit;
            long maxBytes = SizeLimit;
            _ = Task.Run(() => Run(op, limit, maxBytes));
        }
    }

    private async Task Run(DownloadOperation op, TimeSpan limit, long maxBytes)
    {
        byte[]? data = null;
        int status = 0;
        string? error = null;
        try
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(op.Cancellation.Token);
            timer.CancelAfter(limit);
            try
            {
                (data, status, error) = await Fetch(op.Url, maxBytes, timer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                error = op.Cancellation.IsCancellationRequested ? "aborted" : "timed out after " + limit.TotalSeconds + " s";
            }
            catch (Exception e)
            {
                // The background task is the boundary: whatever went wrong becomes the operation's error.
                error = e.Message.Length > 0 ? e.Message : e.GetType().Name;
            }
        }
        finally
        {
            Interlocked.Decrement(ref running);
            finished.Enqueue((op, data, status, error));
        }
    }

    private static async Task<(byte[]? data, int status, string? error)> Fetch(string url, long maxBytes, CancellationToken token)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var path = LocalPath(url);
            var info = new FileInfo(path);
            if (!info.Exists) return (null, 0, "file not found: " + path);
            if (info.Length > maxBytes) return (null, 0, TooLarge(maxBytes));
            return (await File.ReadAllBytesAsync(path, token).ConfigureAwait(false), 0, null);
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (null, 0, "unsupported address: " + url);

        using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
            return (null, status, TooLarge(maxBytes));
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return (null, status, TooLarge(maxBytes));
            buffer.Write(chunk, 0, n);
        }
        string? error = response.IsSuccessStatusCode ? null : "HTTP " + status + " " + response.ReasonPhrase;
        return (buffer.ToArray(), status, error);
    }

    private static string TooLarge(long maxBytes) => "answer larger than " + maxBytes + " bytes";

    /// <summary>
    /// The file behind a file address. Addresses are often glued together from a prefix and a path
    /// ("file:///" + "/home/..."), so repeated slashes are one, and escapes are undone only when the
    /// raw path does not exist.
    /// </summary>
    internal static string LocalPath(string url)
    {
        var rest = url[5..];
        if (rest.StartsWith("//localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest[11..];
        int slashes = 0;
        while (slashes < rest.Length && (rest[slashes] == '/' || rest[slashes] == '\\')) slashes++;
        var path = (OperatingSystem.IsWindows() ? "" : "/") + rest[slashes..];
        if (File.Exists(path)) return path;
        var unescaped = Uri.UnescapeDataString(path);
        return File.Exists(unescaped) ? unescaped : path;
    }
}
