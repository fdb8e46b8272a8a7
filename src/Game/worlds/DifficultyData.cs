namespace Blockwalk.Game.Worlds;

/// <summary>The progress of one difficulty: one entry per world.</summary>
public class DifficultyData
{
    public List<WorldData>? worldData;

    /// <summary>
    /// A fresh progress for a new profile: one entry per world, named after it, with one entry per
    /// level whose lock is the level's default lock and which is not done.
    /// </summary>
    public static DifficultyData Seed(IEnumerable<(string worldName, IReadOnlyList<bool> defaultLocked)> worlds)
    {
        var data = new DifficultyData { worldData = new List<WorldData>() };
        foreach (var (worldName, defaultLocked) in worlds)
        {
            var world = new WorldData { worldName = worldName, infosLevels = new List<LevelsInfo>() };
            foreach (var locked in defaultLocked)
                world.infosLevels.Add(new LevelsInfo { isLocked = locked, isDone = false });
            data.worldData.Add(world);
        }
        return data;
    }

    /// <summary>
    /// The entries that hold a world's progress: those whose name equals <paramref name="worldName"/>
    /// (normally one; none for a world added after the profile was made).
    /// </summary>
    public IEnumerable<WorldData> WorldsNamed(string worldName)
    {
        if (worldData is null) yield break;
        foreach (var w in worldData)
            if (w is not null && string.Equals(w.worldName, worldName, StringComparison.Ordinal)) yield return w;
    }
}
