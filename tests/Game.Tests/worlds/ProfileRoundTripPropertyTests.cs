/*
 * Saves randomly built profiles, loads each one back and demands that nothing has changed. The
 * test draws 300 of them from RandomProfile, which takes its strings from RandomText and its
 * colour values from RandomChannel, and hands each saved and loaded pair to AssertSame. One seeded
 * generator is passed through all the helpers, so adding, removing or reordering a draw changes
 * every profile after it.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

public sealed class ProfileRoundTripPropertyTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Holds what a text file format is likely to alter: markup characters, quotes, spaces, tabs,
    /// line breaks, accented and Asian letters, and one emoji that takes two chars. XML readers
    /// turn a raw carriage return into a line feed, so \r survives only if it is written escaped.
    /// </summary>
    private const string NameChars = "abcXYZ019 .-_'\"<>&;éçüßøñ小明한글🙂\t\n\r";

    private static string RandomText(Random rng, int max)
    {
        // The length is a lower bound: with len 8 and seven chars so far, an emoji makes nine, one
        // more than max can give.
        var len = rng.Next(1, max + 1);
        var chars = new System.Text.StringBuilder();
        while (chars.Length < len)
        {
            // Pick whole text elements so a surrogate pair is never split.
            var i = rng.Next(NameChars.Length);
            chars.Append(char.IsHighSurrogate(NameChars[i]) ? NameChars.Substring(i, 2)
                : char.IsLowSurrogate(NameChars[i]) ? NameChars.Substring(i - 1, 2) : NameChars[i].ToString());
        }
        return chars.ToString();
    }

    /// <summary>
    /// Mixes the exact ends, steps of 1/255 and arbitrary fractions, so that short and long decimal
    /// forms are both written.
    /// </summary>
    private static float RandomChannel(Random rng) => rng.Next(4) switch
    {
        0 => 0f,
        1 => 1f,
        2 => rng.Next(256) / 255f,
        _ => (float)rng.NextDouble(),
    };

    private static ProfileData RandomProfile(Random rng)
    {
        string name;
        // The name also becomes the file's path, so it is drawn again until it is acceptable.
        // World names are only stored inside the file and go in unfiltered.
        do name = RandomText(rng, 12); while (!ProfileFiles.IsAcceptableName(name));
        var profile = new ProfileData
        {
            name = name,
            color = new Color(RandomChannel(rng), RandomChannel(rng), RandomChannel(rng), RandomChannel(rng)),
            isEasy = rng.Next(2) == 0,
            difficultyData = new List<DifficultyData>(),
        };
        for (int d = 0; d < 2; d++)
        {
            var worlds = new List<WorldData>();
            // The count is drawn once, when the loop starts: 0 to 4 worlds here and 0 to 6 levels
            // below, so empty lists are covered too.
            for (int w = rng.Next(5); w > 0; w--)
            {
                var levels = new List<LevelsInfo>();
                for (int l = rng.Next(7); l > 0; l--) levels.Add(new LevelsInfo { isLocked = rng.Next(2) == 0, isDone = rng.Next(2) == 0 });
                worlds.Add(new WorldData { worldName = RandomText(rng, 8), infosLevels = levels });
            }
            profile.difficultyData.Add(new DifficultyData { worldData = worlds });
        }
        return profile;
    }

    private static void AssertSame(ProfileData expected, ProfileData actual)
    {
        Assert.Equal(expected.name, actual.name);
        // Compares the bits, so a channel that comes back one rounding step away fails.
        foreach (var (e, a) in new[] { (expected.color.r, actual.color.r), (expected.color.g, actual.color.g), (expected.color.b, actual.color.b), (expected.color.a, actual.color.a) })
            Assert.Equal(BitConverter.SingleToInt32Bits(e), BitConverter.SingleToInt32Bits(a));
        Assert.Equal(expected.isEasy, actual.isEasy);
        Assert.Equal(expected.difficultyData!.Count, actual.difficultyData!.Count);
        for (int d = 0; d < expected.difficultyData.Count; d++)
        {
            var ew = expected.difficultyData[d].worldData!;
            var aw = actual.difficultyData[d].worldData!;
            Assert.Equal(ew.Count, aw.Count);
            for (int w = 0; w < ew.Count; w++)
            {
                Assert.Equal(ew[w].worldName, aw[w].worldName);
                Assert.Equal(ew[w].infosLevels!.Select(l => (l.isLocked, l.isDone)), aw[w].infosLevels!.Select(l => (l.isLocked, l.isDone)));
            }
        }
    }

    [Fact]
    public void Any_profile_reads_back_as_it_was_saved()
    {
        // With a fixed seed, the index in the failure message leads back to the same profile on
        // the next run.
        var rng = new Random(20261223);
        for (int i = 0; i < 300; i++)
        {
            var profile = RandomProfile(rng);
            var path = ProfileFiles.PathOf(profile.name!);
            profile.Save(path);
            var read = ProfileData.Load(path);
            Assert.True(read is not null, "profile " + i + " " + string.Join(" ", host.Log.Errors));
            AssertSame(profile, read);
            File.Delete(path);
        }
        // One log line from any of the saves or loads fails the test, even when the data matched.
        Assert.Empty(host.Log.Lines);
    }
}
