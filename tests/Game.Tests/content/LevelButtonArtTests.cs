using Blockwalk.Engine;

namespace Blockwalk.Game.Tests.Content;

/// <summary>The done level's button looks alike under every goal: its star lies where no goal picture covers it.</summary>
public class LevelButtonArtTests
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Resources");

    // The star's gold, from its light top to its shaded foot.
    static bool Gold(Color c) => c.a > 0.5f && c.r > 0.85f && c.g > 0.65f && c.g < 0.9f && c.b < 0.45f;

    [Theory]
    [InlineData("Meadow")]
    [InlineData("Beach")]
    [InlineData("Mountain")]
    [InlineData("Night")]
    public void The_done_star_lies_outside_the_goals_place_and_shows_whole(string world)
    {
        var on = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(Root, "Worlds", world, "LevelOn.png")), out var error);
        Assert.True(on is not null, error);
        // The world menu draws the goal 30 units wide over a button of 50, centred: a disk of three fifths of the picture.
        float centre = on!.Width / 2f, goalRadius = on.Width * 0.3f;
        int under = 0, beside = 0;
        for (int y = 0; y < on.Height; y++)
            for (int x = 0; x < on.Width; x++)
            {
                if (!Gold(on.GetPixel(x, y))) continue;
                float d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                if (d < goalRadius) under++;
                else beside++;
            }
        Assert.Equal(0, under);
        Assert.True(beside > 120, $"the done star of {world} is not drawn ({beside} gold pixels)");
    }
}
