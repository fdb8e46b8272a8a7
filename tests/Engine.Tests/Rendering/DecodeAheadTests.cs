namespace Blockwalk.Engine.Tests.Rendering;

/// <summary>
/// Pictures decoded ahead on worker threads load exactly as pictures read on the spot: same pixels and name,
/// a missing one gives nothing, and a broken one is reported once, when it is loaded.
/// </summary>
public sealed class DecodeAheadTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("blockwalk-ahead-");
    private readonly HeadlessHost host;

    public DecodeAheadTests()
    {
        host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = root.FullName }).Enter();
        var folder = Directory.CreateDirectory(Path.Combine(root.FullName, "UI")).FullName;
        var picture = new Texture2D(3, 2);
        picture.SetPixel(0, 0, new Color(1, 0, 0, 1));
        picture.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        File.WriteAllBytes(Path.Combine(folder, "Good.png"), picture.EncodeToPNG());
        File.WriteAllBytes(Path.Combine(folder, "Broken.png"), "not a picture"u8.ToArray());
    }

    public void Dispose()
    {
        host.Dispose();
        root.Delete(recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_asked_ahead_load_as_pictures_read_on_the_spot(bool inTurn)
    {
        var store = host.Runtime.Resources;
        RenderingResources.DecodeAhead(store, new[] { "UI/Good", "UI/Broken", "UI/Missing", "UI/Good" }, inTurn);
        Assert.Equal(3, RenderingResources.DecodingAhead(store));
        // Nothing is said about the broken picture until it is loaded.
        Assert.Empty(host.Log.Errors);

        var good = Resources.Load<Texture2D>("UI/Good");
        Assert.NotNull(good);
        Assert.Equal(("Good", 3, 2), (good!.Name, good.Width, good.Height));
        Assert.Equal(new Color(1, 0, 0, 1), good.GetPixel(0, 0));
        Assert.Equal(0.5f, good.GetPixel(2, 1).a, 0.01f);
        Assert.Same(good, Resources.Load<Texture2D>("UI/Good"));

        Assert.Null(Resources.Load<Texture2D>("UI/Missing"));
        Assert.Empty(host.Log.Errors);
        Assert.Null(Resources.Load<Texture2D>("UI/Broken"));
        Assert.Contains("Picture 'UI/Broken' cannot be read", Assert.Single(host.Log.Errors));
        Assert.Equal(0, RenderingResources.DecodingAhead(store));
    }

    [Fact]
    public void A_picture_from_a_file_decodes_when_needed_lets_its_pixels_go_and_reads_them_again()
    {
        var store = host.Runtime.Resources;
        var good = Resources.Load<Texture2D>("UI/Good")!;
        Assert.Equal((3, 2), (good.Width, good.Height));
        Assert.False(good.IsDecoded);
        var first = good.RawData.ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, first[12..16]);
        Assert.Equal(new[] { "UI/Good" }, RenderingResources.ReadInPlace(store));

        // Uploaded by the host: the pixels go, and come back the same when needed again.
        Assert.True(good.ReleasePixels());
        Assert.False(good.IsDecoded);
        good.DecodeAhead();
        Assert.True(SpinWait.SpinUntil(() => good.IsDecoded, 10000));
        Assert.Equal(first, good.RawData.ToArray());

        // Read pixel by pixel, or made by code: the pixels stay.
        Assert.Equal(new Color(1, 0, 0, 1), good.GetPixel(0, 0));
        Assert.False(good.ReleasePixels());
        Assert.True(good.IsDecoded);
        Assert.False(new Texture2D(2, 2).ReleasePixels());
    }

    [Fact]
    public void A_picture_whose_file_breaks_after_its_size_was_read_draws_clear()
    {
        var good = Resources.Load<Texture2D>("UI/Good")!;
        File.WriteAllBytes(Path.Combine(root.FullName, "UI", "Good.png"), "gone"u8.ToArray());
        Assert.Equal(new byte[3 * 2 * 4], good.RawData.ToArray());
    }
}
