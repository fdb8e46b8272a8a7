/*
 * Checks how a sound file's length, rate and channel count are read from raw bytes, without
 * playing anything. Wav, OggPage and Vorbis build small files in memory, and their samples are
 * zeros because the assertions look at header values alone. The theory and the refusal test pass
 * those bytes straight to AudioClip.FromBytes, while the last test writes them to a temporary
 * folder and goes through Resources.Load.
 */
using System.Buffers.Binary;
using System.Text;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Writes a minimal RIFF file: a 12-byte file header, a 16-byte fmt chunk, an optional LIST
    /// chunk and the data chunk. The length in seconds is frames / rate, so 11025 frames at 22050
    /// Hz last 0.5 s.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int frames, int bits = 16, int format = 1, int extraChunk = 0)
    {
        // Bytes for one frame across the channels. This is integer division: 4-bit mono gives 0,
        // so the ADPCM case below has an empty data chunk.
        int block = channels * bits / 8;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        if (extraChunk > 0)
        {
            // An odd-sized chunk before the data: readers must skip it and its pad byte.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(extraChunk);
            // RIFF chunks are padded to an even size, but the stored size leaves the pad out: for
            // 3, the header says 3 and 4 bytes follow.
            w.Write(new byte[extraChunk + (extraChunk & 1)]);
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(frames * block);
        w.Write(new byte[frames * block]);
        return ms.ToArray();
    }

    /// <summary>
    /// Builds a page holding one packet: a 27-byte header, a segment table of one entry, then the
    /// packet. The single entry limits the packet to 254 bytes, since 255 would mean that it goes
    /// on in another segment. The checksum stays zero.
    /// </summary>
    private static byte[] OggPage(long granule, uint serial, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    /// <summary>
    /// The length comes from the last granule position of stream 7 divided by the rate: 132300 /
    /// 44100 gives 3 s. The page with granule -1 ends no packet, so it must not be taken for a
    /// position.
    /// </summary>
    private static byte[] Vorbis(int rate, int channels, long lastGranule)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        var audio = new byte[40];
        return OggPage(0, 7, id)
            .Concat(OggPage(-1, 7, audio))
            .Concat(OggPage(lastGranule / 2, 7, audio))
            .Concat(OggPage(lastGranule, 7, audio))
            .Concat(OggPage(999_999_999, 8, audio)) // another stream's page must not count
            .ToArray();
    }

    public static TheoryData<string, byte[], float, int, int> Files => new()
    {
        { "16-bit mono", Wav(22050, 1, 11025), 0.5f, 22050, 1 },
        { "16-bit stereo with a padded chunk", Wav(44100, 2, 88200, extraChunk: 3), 2f, 44100, 2 },
        { "8-bit", Wav(8000, 1, 4000, bits: 8), 0.5f, 8000, 1 },
        { "vorbis", Vorbis(44100, 2, 44100 * 3), 3f, 44100, 2 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_length_comes_from_the_header(string label, byte[] data, float seconds, int rate, int channels)
    {
        var clip = AudioClip.FromBytes(label, data, null, out var error);
        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip!.Length, 4);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
    }

    [Fact]
    public void Files_that_are_not_pcm_wav_or_ogg_are_refused()
    {
        Assert.Null(AudioClip.FromBytes("mp3", Encoding.ASCII.GetBytes("ID3\u0004 not a wave"), null, out var e1));
        Assert.NotNull(e1);
        Assert.Null(AudioClip.FromBytes("adpcm", Wav(22050, 1, 100, bits: 4, format: 2), null, out var e2));
        Assert.Contains("PCM", e2);
        // The fmt body runs from byte 20 to 36, so a cut at 30 ends the file in the middle of it.
        var truncated = Wav(22050, 1, 100)[..30];
        Assert.Null(AudioClip.FromBytes("cut", truncated, null, out _));
        Assert.Null(AudioClip.FromBytes("ogg without end", OggPage(-1, 1, new byte[5]), null, out _));
    }

    [Fact]
    public void Clips_load_as_resources_from_the_start_of_a_run()
    {
        var root = Path.Combine(Path.GetTempPath(), "blockwalk-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        // The host is declared inside the try block, so it is disposed before the finally block
        // deletes the folder it reads from.
        try
        {
            File.WriteAllBytes(Path.Combine(root, "Sounds", "pop.wav"), Wav(11025, 1, 11025));
            File.WriteAllBytes(Path.Combine(root, "Sounds", "theme.ogg"), Vorbis(48000, 2, 48000 * 90));
            File.WriteAllText(Path.Combine(root, "Sounds", "broken.wav"), "nonsense");
            // No audio source nor device yet: the run's audio system exists from the start and taught the store.
            using var host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = root }).Enter();

            Assert.Equal(1f, Resources.Load<AudioClip>("Sounds/pop")!.Length, 4);
            Assert.Equal(90f, Resources.Load<AudioClip>("Sounds/theme")!.Length, 3);
            // A missing file and an unreadable one both load as null; the log assertion below
            // shows that the unreadable one also reports an error.
            Assert.Null(Resources.Load<AudioClip>("Sounds/missing"));
            Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
            Assert.True(host.Log.Contains("Cannot read sound 'Sounds/broken'", LogLevel.Error));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
