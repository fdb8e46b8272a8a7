/*
 * Builds numbered profiles and reads the number back: Make stores it in the world names and
 * derives flags and level count from it, and VersionOf recovers it from the first world.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

/// <summary>Version n of the profile that the worker saves: its size and content follow from n alone.</summary>
internal static class GrowingProfile
{
    public const string Name = "Kid";
    private const int MaxLevels = 3000;

    public static ProfileData Make(int version)
    {
        // Version 0 has 1 level and version 10 has 11; from 3000 on it stays at 3001.
        var levels = Math.Min(version, MaxLevels) + 1;
        var profile = new ProfileData
        {
            name = Name,
            color = new Color(1, 0, 1, 1),
            isEasy = version % 2 == 0,
            difficultyData = new List<DifficultyData>(),
        };
        for (int d = 0; d < 2; d++)
        {
            var world = new WorldData { worldName = "v" + version, infosLevels = new List<LevelsInfo>() };
            for (int i = 0; i < levels; i++)
                world.infosLevels.Add(new LevelsInfo { isLocked = i % 2 == d, isDone = (i + version) % 3 == 0 });
            profile.difficultyData.Add(new DifficultyData { worldData = new List<WorldData> { world } });
        }
        return profile;
    }

    /// <summary>
    /// The first difficulty must hold exactly one world: "v12" gives 12, while "v" or "x12" gives
    /// null.
    /// </summary>
    public static int? VersionOf(ProfileData profile) =>
        profile.difficultyData is [{ worldData: [{ worldName: ['v', .. var digits] }] }, ..] && int.TryParse(digits, out var v) ? v : null;
}
