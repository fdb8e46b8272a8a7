using Blockwalk.Engine;
using Blockwalk.Engine.Desktop;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The native reader the window's host decodes the game's pictures with gives the very pixels of the engine's
/// own reader, for every shipped picture and for each kind of PNG (grey, grey with alpha, RGB, palette, 16-bit),
/// and nothing for a file that is not one.
/// </summary>
public class NativePngTests
{
    private static string Resources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static TheoryData<string> Shipped()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Resources, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Resources, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_picture_decodes_to_the_engines_own_pixels(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Resources, file));
        var managed = Texture2D.FromPng(bytes, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var native = NativePng.Decode(bytes, out int w, out int h);
        Assert.NotNull(native);
        Assert.Equal((managed.Width, managed.Height), (w, h));
        Assert.True(managed.RawData.SequenceEqual(native), "the pixels differ");
    }

    [Fact]
    public void Every_kind_of_png_decodes_alike_and_a_broken_file_to_nothing()
    {
        // Made with ImageMagick in each colour type: what the engine's reader and raylib's make of each.
        var dir = Directory.CreateTempSubdirectory("blockwalk-png-");
        try
        {
            var kinds = new[] { "PNG8:", "PNG24:", "PNG32:", "PNG48:", "PNG64:", "" };
            int i = 0, compared = 0;
            foreach (var kind in kinds)
            {
                foreach (var type in new[] { "Grayscale", "GrayscaleAlpha", "TrueColorAlpha", "Palette" })
                {
                    var path = Path.Combine(dir.FullName, $"k{i++}.png");
                    var p = System.Diagnostics.Process.Start("convert", new[] { "-size", "7x5", "gradient:red-#0000ff80", "-type", type, kind + path });
                    p!.WaitForExit();
                    if (p.ExitCode != 0 || !File.Exists(path)) continue;
                    var bytes = File.ReadAllBytes(path);
                    var managed = Texture2D.FromPng(bytes, out _);
                    if (managed is null) continue;
                    var native = NativePng.Decode(bytes, out int w, out int h);
                    Assert.Equal((managed.Width, managed.Height), (w, h));
                    Assert.True(managed.RawData.SequenceEqual(native), $"{kind}{type}: the pixels differ");
                    compared++;
                }
            }
            // Some pairs name the same file kind; most make a file of their own.
            Assert.True(compared >= 12, $"only {compared} kinds of PNG were made");
            Assert.Null(NativePng.Decode("not a picture"u8.ToArray(), out _, out _));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
