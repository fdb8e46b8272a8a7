/*
 * Builds the play scene at two screen sizes and checks that the centre of the promotion button is
 * on the screen and that its rectangle meets neither the title nor the sun. The sun is part of the
 * background picture and not an object, so SunWithHalo finds it by colour in the texture and
 * converts the box to screen units.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Promotion;

/// <summary>Where the promotion button stands on the profile screen: clear of the picture's sun and the title.</summary>
public sealed class PromotionButtonPlaceTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 100 is clear of one starting there.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>The sun of a picture on the screen, with its halo: the box of its golden pixels, grown by half its size on every side.</summary>
    private static Rect SunWithHalo(UIImage picture)
    {
        var texture = picture.Sprite!.Texture;
        var pixels = texture.GetPixels();
        // The box starts inside out, so the first golden pixel sets all four sides; x1 still at -1
        // afterwards means that none was found.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                var c = pixels[y * texture.Width + x];
                // Golden means strong red, fairly strong green and little blue. One matching pixel
                // elsewhere in the picture would stretch the box.
                if (c.r < 0.9f || c.g < 0.6f || c.b > 0.45f) continue;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        Assert.True(x1 >= 0, "the picture has no sun to keep clear of");
        var on = picture.UIRect.ScreenRect;
        float sx = on.width / texture.Width, sy = on.height / texture.Height;
        // Both ends belong to the box, hence the + 1: pixels 10 to 19 are 10 wide.
        float w = (x1 - x0 + 1) * sx, h = (y1 - y0 + 1) * sy;
        // Half the size is added on each side, which doubles the box around the same centre: a sun
        // from 100 to 140 becomes 80 to 160.
        return new Rect(on.x + x0 * sx - w / 2, on.y + y0 * sy - h / 2, 2 * w, 2 * h);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_promotion_button_stands_clear_of_the_sun_and_the_title(int width, int height)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height }).Enter();
        var scene = MainScene.Build();
        host.RunFrames(3);
        var button = scene.Promotion.Button.GetComponent<UIRect>()!.ScreenRect;
        var menu = scene.ProfileScreen.Parts.MainMenu.Transform;
        var sun = SunWithHalo(menu.Find("Background")!.GameObject.GetComponent<UIImage>()!);
        var title = menu.Find("Title")!.GameObject.GetComponent<UIRect>()!.ScreenRect;

        Assert.True(new Rect(0, 0, width, height).Contains(button.Center));
        Assert.False(Overlaps(button, sun), $"the button {button} sits on the sun {sun}");
        Assert.False(Overlaps(button, title), $"the button {button} sits on the title {title}");
    }
}
