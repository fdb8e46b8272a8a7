using System.Numerics;

namespace Blockwalk.Engine.Tests.Rendering;

/// <summary>The geometry the renderer draws, without a window: sprite quads, images kept in proportion, text lines and the caret.</summary>
public class DrawGeometryTests
{
    private static Sprite Sprite(int texW, int texH, Rect rect, float ppu = 100f) =>
        Engine.Sprite.Create(new Texture2D(texW, texH), rect, new Vector2(0.5f, 0.5f), ppu);

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sprite_lands_where_the_camera_sees_it_mirrored_and_turned_as_its_transform_says()
    {
        // Camera at (0, 0) with half-height 5 on a 1920 x 1080 picture: 108 pixels per unit, centre (960, 540).
        var view = new PictureView(0, 0, 1080 / 10f, 1920, 1080);
        var sprite = Sprite(400, 100, new Rect(0, 0, 200, 100)); // 2 x 1 units, left half of its texture
        var at = Matrix4x4.CreateTranslation(1, 0, 0);

        var q = DrawGeometry.Sprite(sprite, at, false, false, view);
        Near(new Vector2(960, 540 - 54), q.TopLeft);
        Near(new Vector2(960, 540 + 54), q.BottomLeft);
        Near(new Vector2(960 + 216, 540 + 54), q.BottomRight);
        Near(new Vector2(960 + 216, 540 - 54), q.TopRight);
        Assert.Equal((0f, 0f, 0.5f, 1f), (q.U0, q.V0, q.U1, q.V1));

        var flipped = DrawGeometry.Sprite(sprite, at, true, false, view);
        Near(q.TopRight, flipped.TopLeft);
        Near(q.BottomLeft, flipped.BottomRight);

        // A quarter turn counter-clockwise about the centre: the top-left corner (-1, 0.5) goes to (-0.5, -1),
        // low on the left of the picture, and the bottom-right one to (0.5, 1).
        var turned = DrawGeometry.Sprite(sprite, Matrix4x4.CreateRotationZ(MathF.PI / 2), false, false, view);
        Near(new Vector2(960 - 54, 540 + 108), turned.TopLeft);
        Near(new Vector2(960 + 54, 540 - 108), turned.BottomRight);
    }

    [Fact]
    public void The_top_of_a_sprite_sheet_cell_is_read_from_the_top_of_the_texture()
    {
        // A cell in the upper half of a texture (its rectangle counts y up from the bottom).
        var image = DrawGeometry.Image(new PictureRect(10, 20, 30, 40), Sprite(64, 64, new Rect(16, 32, 16, 32)));
        Assert.Equal((0.25f, 0f, 0.5f, 0.5f), (image.U0, image.V0, image.U1, image.V1));
        Assert.Equal((new Vector2(10, 20), new Vector2(40, 60)), (image.TopLeft, image.BottomRight));
    }

    [Theory]
    [InlineData(200, 100, 400, 400, 0, 100, 400, 200)]  // wide picture in a square: bands above and below
    [InlineData(100, 200, 400, 400, 100, 0, 200, 400)]  // tall picture in a square: bands left and right
    [InlineData(100, 100, 300, 300, 0, 0, 300, 300)]    // same proportions: unchanged
    public void An_image_keeping_its_proportions_is_the_largest_centred_fit(int spriteW, int spriteH, float w, float h, float x, float y, float fw, float fh)
    {
        var fit = DrawGeometry.PreserveAspect(new PictureRect(0, 0, w, h), Sprite(spriteW, spriteH, new Rect(0, 0, spriteW, spriteH)));
        Assert.Equal(new PictureRect(x, y, fw, fh), fit);
    }

    /// <summary>Two lines, "ab" (100 wide at base size) and "c" (50 wide), at base size 20.</summary>
    private static TextLayout TwoLines()
    {
        var layout = new TextLayout(3, 2);
        float[] pen = { 0, 50, 0 };
        int[] line = { 0, 0, 1 };
        for (int i = 0; i < 3; i++)
        {
            layout.PenX[i] = pen[i];
            layout.Line[i] = line[i];
        }
        // "ab\nc": the glyph of c starts at character 3.
        layout.CharIndex[0] = 0;
        layout.CharIndex[1] = 1;
        layout.CharIndex[2] = 3;
        layout.CharIndex[3] = 4;
        layout.LineWidth[0] = 100;
        layout.LineWidth[1] = 50;
        layout.LineEnd[0] = 2;
        layout.LineEnd[1] = 4;
        return layout;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 20, 10, 10)]
    [InlineData(TextAnchor.UpperCenter, 20, 110, 135)]
    [InlineData(TextAnchor.UpperRight, 20, 210, 260)]
    [InlineData(TextAnchor.MiddleLeft, 100, 10, 10)]
    [InlineData(TextAnchor.MiddleCenter, 100, 110, 135)]
    [InlineData(TextAnchor.LowerRight, 180, 210, 260)]
    public void Lines_start_by_their_own_width_and_the_block_sits_by_the_alignment(TextAnchor align, float top, float firstStart, float secondStart)
    {
        // A 300 x 200 box at (10, 20), text drawn at size 20 (its base size), one line per 20 pixels.
        var place = new TextPlacement(TwoLines(), new PictureRect(10, 20, 300, 200), 20, 1f, align, 20);
        Assert.Equal(top, place.Top);
        Assert.Equal(firstStart, place.LineStart(0));
        Assert.Equal(secondStart, place.LineStart(1));
        Assert.Equal(top + 20, place.LineTop(1));
    }

    [Theory]
    [InlineData(0, 110, 0)]  // before "a"
    [InlineData(1, 160, 0)]  // between "a" and "b"
    [InlineData(2, 210, 0)]  // after "b", before the line break: the end of the first line
    [InlineData(3, 135, 1)]  // before "c", on the shorter second line: that line's own start
    [InlineData(4, 185, 1)]  // at the end of the text
    public void The_caret_stands_on_its_own_line_at_the_pen_position(int charIndex, float x, int line)
    {
        var place = new TextPlacement(TwoLines(), new PictureRect(10, 20, 300, 200), 20, 1f, TextAnchor.UpperCenter, 20);
        var caret = place.Caret(charIndex);
        Assert.Equal(x, caret.X, 3);
        Assert.Equal(place.LineTop(line) + 2, caret.Y, 3);
        Assert.Equal(16, caret.Height, 3);
    }

    // A 100 × 60 picture; quads given by their top-left corner and size.
    public static TheoryData<string, float, float, float, float, bool> Quads => new()
    {
        { "inside", 10, 10, 20, 20, false },
        { "over the left edge", -15, 10, 20, 20, false },
        { "over the bottom-right corner", 95, 55, 20, 20, false },
        { "covering the whole picture", -50, -50, 300, 300, false },
        { "left of it, touching", -20, 10, 20, 20, true },
        { "right of it", 120, 10, 20, 20, true },
        { "above it", 10, -40, 20, 20, true },
        { "below it, touching", 10, 60, 20, 20, true },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_misses_the_picture_only_when_it_lies_wholly_outside(string name, float x, float y, float w, float h, bool misses)
    {
        var q = new PictureQuad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), 0, 0, 1, 1);
        Assert.True(q.Misses(100, 60) == misses, name);
        // Turned a quarter round, the same corners in another order: the answer does not change.
        var turned = new PictureQuad(q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft, 0, 0, 1, 1);
        Assert.True(turned.Misses(100, 60) == misses, name + ", turned");
    }
}
