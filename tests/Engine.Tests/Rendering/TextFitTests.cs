using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Rendering;

public class TextFitTests
{
    private static TextLayout Lines(params float[] widths)
    {
        var layout = new TextLayout(0, widths.Length);
        widths.CopyTo(layout.LineWidth, 0);
        return layout;
    }

    [Theory]
    // line widths at base size 64, rectangle width x height, asked size → fitted size
    [InlineData(new[] { 320f }, 200f, 100f, 32f, 32f)]   // fits: unchanged, never grown
    [InlineData(new[] { 640f }, 200f, 100f, 32f, 20f)]   // 640 at 64 is 320 at 32: shrunk to the width
    [InlineData(new[] { 100f, 640f }, 200f, 100f, 32f, 20f)] // the widest line decides
    [InlineData(new[] { 10f, 10f, 10f }, 200f, 60f, 32f, 17.3913f)] // three lines at 1.15 must fit 60 high
    public void A_best_fit_text_shrinks_to_its_rectangle_and_never_grows(float[] widths, float w, float h, float size, float expected)
    {
        Assert.Equal(expected, TextPlacement.Fit(Lines(widths), new PictureRect(0, 0, w, h), size, 1.15f, 64f), 3);
    }
}
