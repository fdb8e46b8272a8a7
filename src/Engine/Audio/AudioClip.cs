using System.Buffers.Binary;
using System.Text;

namespace Blockwalk.Engine;

/// <summary>
/// A sound: its name, length, sample rate and channels, read from the header of a WAV (PCM) or
/// OGG (Vorbis or Opus) file; the encoded bytes stay with it for the audio device to decode.
/// </summary>
public sealed class AudioClip
{
    private static readonly string[] Extensions = { ".wav", ".ogg" };

    private AudioClip(string name, string format, float length, int frequency, int channels, long samples, byte[]? data, string? filePath)
    {
        Name = name;
        Format = format;
        Length = length;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
        Data = data;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>"wav", "ogg" (Vorbis), "opus", or "none" for a clip made in code.</summary>
    public string Format { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (per channel).</summary>
    public long Samples { get; }

    /// <summary>The encoded file, for the device; null for a clip made in code.</summary>
    public byte[]? Data { get; }

    /// <summary>The file the clip was read from, when it came from one.</summary>
    public string? FilePath { get; }

    /// <summary>A silent clip of a given length (tests, generated sounds).</summary>
    public static AudioClip Create(string name, float lengthSeconds, int frequency = 44100, int channels = 1)
    {
        if (!(lengthSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds));
        return new AudioClip(name, "none", lengthSeconds, frequency, channels, (long)Math.Round(lengthSeconds * (double)frequency), null, null);
    }

    /// <summary>The largest sound file read: minutes of music fit well below it.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>Teaches a resource store to load clips: "Sounds/pop" is Sounds/pop.wav or Sounds/pop.ogg.</summary>
    public static void RegisterLoader(ResourceStore store) => store.RegisterLoader<AudioClip>(path =>
    {
        var file = store.FindFile(path, Extensions);
        if (file is null) return null;
        return Read(file, path);
    });

    /// <summary>Reads a clip from a file; null (and a log line) when it is neither a PCM WAV nor an OGG file.</summary>
    public static AudioClip? FromFile(string path) => Read(path, path);

    private static AudioClip? Read(string file, string shownAs)
    {
        var bytes = BoundedFile.ReadBytes(file, MaxFileBytes, out var refusal);
        string? error = refusal;
        var clip = bytes is null ? null : FromBytes(Path.GetFileNameWithoutExtension(file), bytes, file, out error);
        if (clip is null) Log.Error("Cannot read sound '" + shownAs + "': " + error);
        return clip;
    }

    /// <summary>Reads a clip from the bytes of a WAV or OGG file, telling them apart by their signature.</summary>
    public static AudioClip? FromBytes(string name, byte[] data, string? filePath, out string? error)
    {
        error = null;
        if (data.Length >= 12 && Ascii(data, 0, 4) == "RIFF" && Ascii(data, 8, 4) == "WAVE") return ParseWav(name, data, filePath, out error);
        if (data.Length >= 4 && Ascii(data, 0, 4) == "OggS") return ParseOgg(name, data, filePath, out error);
        error = "not a WAV or OGG file";
        return null;
    }

    private static string Ascii(byte[] d, int offset, int count) =>
        offset + count <= d.Length ? Encoding.ASCII.GetString(d, offset, count) : "";

    private static AudioClip? ParseWav(string name, byte[] d, string? filePath, out string? error)
    {
        error = null;
        int channels = 0, rate = 0, blockAlign = 0, format = 0;
        long dataSize = -1;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            string id = Ascii(d, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt " && size >= 16 && body + 16 <= d.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 12));
            }
            else if (id == "data")
            {
                // A writer that streamed the file may leave the size unset: the data runs to the end.
                dataSize = Math.Min(size, d.Length - body);
                break;
            }
            pos = (int)Math.Min(d.Length, body + size + (size & 1));
        }
        // 1: integer PCM, 3: float PCM, 0xFFFE: the extensible header that wraps either.
        if (format is not (1 or 3 or 0xFFFE)) { error = "WAV data is not PCM (format " + format + ")"; return null; }
        if (channels <= 0 || rate <= 0 || blockAlign <= 0) { error = "WAV format header is missing or invalid"; return null; }
        if (dataSize < 0) { error = "WAV file has no data"; return null; }
        long frames = dataSize / blockAlign;
        return new AudioClip(name, "wav", (float)(frames / (double)rate), rate, channels, frames, d, filePath);
    }

    private static AudioClip? ParseOgg(string name, byte[] d, string? filePath, out string? error)
    {
        error = null;
        // First page: the codec's identification packet.
        if (d.Length < 27) { error = "OGG page is truncated"; return null; }
        int segments = d[26];
        int packet = 27 + segments;
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(14));
        int channels, rate;
        long preSkip = 0;
        bool opus = false;
        if (packet + 16 <= d.Length && d[packet] == 1 && Ascii(d, packet + 1, 6) == "vorbis")
        {
            channels = d[packet + 11];
            rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(packet + 12));
        }
        else if (packet + 19 <= d.Length && Ascii(d, packet, 8) == "OpusHead")
        {
            // Opus counts its granule positions at 48 kHz whatever the input rate was.
            opus = true;
            channels = d[packet + 9];
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(packet + 10));
            rate = 48000;
        }
        else
        {
            error = "OGG stream is neither Vorbis nor Opus";
            return null;
        }
        if (channels <= 0 || rate <= 0) { error = "OGG identification header is invalid"; return null; }

        // The last page of the stream carries the position of the last sample.
        long granule = -1;
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != (byte)'O' || d[i + 1] != (byte)'g' || d[i + 2] != (byte)'g' || d[i + 3] != (byte)'S') continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(i + 14)) != serial) continue;
            long g = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(i + 6));
            if (g < 0) continue;
            granule = g;
            break;
        }
        if (granule < 0) { error = "OGG stream has no page with a sample position"; return null; }
        long frames = Math.Max(0, granule - preSkip);
        return new AudioClip(name, opus ? "opus" : "ogg", (float)(frames / (double)rate), rate, channels, frames, d, filePath);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
