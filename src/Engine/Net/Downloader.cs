using System.Collections.Concurrent;
using System.Net;

namespace Blockwalk.Engine;

/// <summary>
/// Downloads text, bytes and pictures from http, https and file addresses, with a time limit and a
/// size limit. The transfer (and, for pictures, the decoding) runs in the background; the results reach
/// the game on the main thread at the start of a frame, so game code only ever sees a finished
/// operation between frames and a frame never waits for a transfer or a decode.
/// </summary>
public sealed class Downloader : IEngineSystem
{
    // One client for the whole process: sockets are pooled across downloads. Redirects are followed by
    // hand, so that each hop is checked to stay on http or https.
    [RunFree("one HTTP client for the process, as the client is meant to be shared; it keeps no run's state")]
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<DownloadOperation> waiting = new();
    private readonly ConcurrentQueue<Finished> finished = new();
    private int running;

    /// <summary>The downloader of the running game.</summary>
    public static Downloader Current => GameRuntime.Current.Downloads;

    /// <summary>Longest a download may take, from its start to its last byte (and its decoding).</summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest answer accepted, in bytes, after decompression.</summary>
    public long SizeLimit { get; set; } = 16L * 1024 * 1024;

    /// <summary>Widest and tallest picture decoded; a larger one is refused from its header, before any pixel is allocated.</summary>
    public int MaxPictureSide { get; set; } = 2048;

    /// <summary>Downloads that run at once; the others wait, high-priority ones first.</summary>
    public int MaxConcurrent { get; set; } = 4;

    /// <summary>Redirects followed for one download before it is given up.</summary>
    public const int MaxRedirects = 5;

    public int PendingCount => waiting.Count + Volatile.Read(ref running);

    public DownloadOperation GetText(string url, long? maxBytes = null) => Start(url, DownloadKind.Text, false, maxBytes);
    public DownloadOperation GetBytes(string url, bool highPriority = false, long? maxBytes = null) => Start(url, DownloadKind.Bytes, highPriority, maxBytes);
    public DownloadOperation GetPicture(string url, bool highPriority = false) => Start(url, DownloadKind.Picture, highPriority);

    /// <summary>Queues a download; <paramref name="maxBytes"/> lowers the size limit for this one (never raises it).</summary>
    public DownloadOperation Start(string url, DownloadKind kind, bool highPriority = false, long? maxBytes = null)
    {
        var op = new DownloadOperation(url, kind, highPriority, maxBytes is long m ? Math.Min(m, SizeLimit) : SizeLimit);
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

    /// <summary>True for an absolute http or https address with a host: the only kind taken from outside.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public void BeginFrame()
    {
        while (finished.TryDequeue(out var f))
        {
            if (f.Refusal is not null) Log.Warning("Download of '" + Printable(f.Op.Url) + "' refused: " + f.Refusal);
            f.Op.Complete(f.Data, f.Status, f.Error ?? f.Refusal, f.Texture);
        }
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
            int maxSide = MaxPictureSide;
            _ = Task.Run(() => Run(op, limit, maxSide));
        }
    }

    private async Task Run(DownloadOperation op, TimeSpan limit, int maxSide)
    {
        var result = new Finished(op);
        try
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(op.Cancellation.Token);
            timer.CancelAfter(limit);
            try
            {
                await Fetch(result, op.Url, op.MaxBytes, timer.Token).ConfigureAwait(false);
                if (op.Kind == DownloadKind.Picture && result.Refusal is null) DecodePicture(result, maxSide);
            }
            catch (OperationCanceledException)
            {
                result.Data = null;
                result.Error = op.Cancellation.IsCancellationRequested ? "aborted" : "timed out after " + limit.TotalSeconds + " s";
            }
            catch (Exception e)
            {
                // The background task is the boundary: whatever went wrong becomes the operation's error.
                result.Error = e.Message.Length > 0 ? e.Message : e.GetType().Name;
            }
        }
        finally
        {
            Interlocked.Decrement(ref running);
            finished.Enqueue(result);
        }
    }

    private static void DecodePicture(Finished r, int maxSide)
    {
        if (r.Data is not { Length: > 0 } bytes)
        {
            r.Error ??= "no picture came back";
            return;
        }
        // The size is read from the header first: a small file may announce a picture of gigabytes.
        if (!Texture2D.TryReadPngSize(bytes, out int w, out int h, out var headerError))
        {
            r.Error ??= "not a picture: " + headerError;
            return;
        }
        if (w > maxSide || h > maxSide)
        {
            r.Refusal = "a picture of " + w + "x" + h + " is larger than " + maxSide + "x" + maxSide;
            r.Data = null;
            return;
        }
        r.Texture = Texture2D.FromPng(bytes, out var decodeError);
        if (r.Texture is null) r.Error ??= "not a picture: " + decodeError;
    }

    private static async Task Fetch(Finished r, string url, long maxBytes, CancellationToken token)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            ReadFile(r, LocalPath(url), maxBytes);
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWebAddress(url))
        {
            r.Refusal = "unsupported address (only http, https and the game's own files are read)";
            return;
        }

        for (int hop = 0; ; hop++)
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            r.Status = status;
            if (status is >= 300 and < 400 && response.Headers.Location is Uri location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!IsWebAddress(next.OriginalString) && !IsWebAddress(next.AbsoluteUri))
                {
                    r.Refusal = "redirect to '" + Printable(next.OriginalString) + "', which is not an http or https address";
                    return;
                }
                if (hop >= MaxRedirects)
                {
                    r.Error = "more than " + MaxRedirects + " redirects";
                    return;
                }
                uri = next;
                continue;
            }
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
            {
                r.Refusal = TooLarge(maxBytes);
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var data = await ReadBounded(stream, maxBytes, token).ConfigureAwait(false);
            if (data is null)
            {
                r.Refusal = TooLarge(maxBytes);
                return;
            }
            r.Data = data;
            if (!response.IsSuccessStatusCode) r.Error = "HTTP " + status + " " + response.ReasonPhrase;
            return;
        }
    }

    private static void ReadFile(Finished r, string path, long maxBytes)
    {
        // Regular files only, links followed, never more than the limit: a FIFO nobody writes to would
        // hold a download slot forever and /dev/zero never ends.
        r.Data = BoundedFile.ReadBytes(path, maxBytes, out var refusal);
        if (r.Data is not null) return;
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null) r.Error = "file not found: " + path;
        else r.Refusal = "'" + path + "' is refused: " + refusal;
    }

    /// <summary>The whole stream, or null as soon as it goes past <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadBounded(Stream stream, long maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static string TooLarge(long maxBytes) => "answer larger than " + maxBytes + " bytes";

    // Addresses come from outside: keep log lines on one line and short.
    private static string Printable(string s)
    {
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "…" : clean;
    }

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

    /// <summary>What a background download hands back to the main thread.</summary>
    private sealed class Finished(DownloadOperation op)
    {
        public DownloadOperation Op { get; } = op;
        public byte[]? Data;
        public int Status;
        public string? Error;
        /// <summary>Set when the download was refused for safety (address, size, picture size); nothing of it is kept.</summary>
        public string? Refusal;
        public Texture2D? Texture;
    }
}
