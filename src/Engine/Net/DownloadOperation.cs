namespace Blockwalk.Engine;

/// <summary>
/// One download. Its results appear all at once, on the main thread, at the start of a frame;
/// a routine can <c>yield return</c> it. A failed download is done with <see cref="Error"/> set and
/// whatever answer came back (an HTTP error page is still readable), empty when nothing came or when
/// the download was refused (a disallowed address or redirect, an answer over the size limit, a
/// picture too large to decode).
/// </summary>
public sealed class DownloadOperation : IAsyncOperation
{
    private byte[] bytes = Array.Empty<byte>();
    private string? text;

    internal DownloadOperation(string url, DownloadKind kind, bool highPriority, long maxBytes)
    {
        Url = url;
        Kind = kind;
        HighPriority = highPriority;
        MaxBytes = maxBytes;
    }

    public string Url { get; }
    public DownloadKind Kind { get; }
    public bool HighPriority { get; }

    /// <summary>The largest answer this download accepts.</summary>
    public long MaxBytes { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null when the download succeeded; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>Done, whole, with a 2xx answer (or a file read in full): the only answer worth keeping.</summary>
    public bool Succeeded => IsDone && Error is null;

    /// <summary>The HTTP status, 0 for file addresses and failures before an answer.</summary>
    public int StatusCode { get; private set; }

    public byte[] Bytes => bytes;

    /// <summary>The answer as UTF-8 text (a byte-order mark is dropped); empty when nothing came.</summary>
    public string Text => text ??= DecodeText(bytes);

    /// <summary>For a picture download, the texture decoded in the background; null when the answer is not a picture we read.</summary>
    public Texture2D? Texture { get; private set; }

    internal CancellationTokenSource Cancellation { get; } = new();

    /// <summary>Gives up on the download; it completes with an error at the next frame. Once done, it changes nothing.</summary>
    public void Abort()
    {
        // Completion disposes the token source, and a finished answer must stay as it came.
        if (!IsDone) Cancellation.Cancel();
    }

    internal void Complete(byte[]? data, int status, string? error, Texture2D? texture)
    {
        bytes = data ?? Array.Empty<byte>();
        StatusCode = status;
        Error = error;
        Texture = texture;
        if (Kind == DownloadKind.Picture && texture is null) Error ??= "no picture came back";
        IsDone = true;
        Cancellation.Dispose();
    }

    private static string DecodeText(byte[] b)
    {
        var span = b.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    public override string ToString() => $"Download {Url} ({(IsDone ? Error ?? "done" : "running")})";
}
