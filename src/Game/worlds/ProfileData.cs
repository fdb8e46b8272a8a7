using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// One player profile as stored in its file: name, colour, chosen difficulty and the progress of
/// both difficulties (entry 0 easy, entry 1 hard). The file operations live in <see cref="ProfileFiles"/>.
/// </summary>
public class ProfileData
{
    public string? name;
    public Color color;
    public bool isEasy;
    public List<DifficultyData>? difficultyData;

    /// <summary>The progress entry this profile plays: 0 when easy, 1 when hard.</summary>
    public int DifficultyIndex => isEasy ? 0 : 1;

    /// <summary>
    /// The progress this profile plays, for reading. A file may hold fewer than two entries or an empty
    /// (nil) one: that progress reads as a fresh, empty one (not stored, so reading never changes the record).
    /// </summary>
    public DifficultyData ReadDifficulty() =>
        difficultyData is { } list && DifficultyIndex < list.Count && list[DifficultyIndex] is { } stored
            ? stored
            : new DifficultyData();

    /// <summary>
    /// The stored progress this profile plays, ready to be written: the list is first made to hold both
    /// entries, a missing or empty (nil) one becoming an empty progress; stored entries stay as they are.
    /// </summary>
    public DifficultyData DifficultyForWrite()
    {
        difficultyData ??= new List<DifficultyData>();
        while (difficultyData.Count < 2) difficultyData.Add(new DifficultyData());
        for (int i = 0; i < difficultyData.Count; i++) difficultyData[i] ??= new DifficultyData();
        return difficultyData[DifficultyIndex];
    }

    /// <summary>
    /// Reads a profile file. A relative path is taken relative to the persistent data folder.
    /// A file that cannot be read gives null and an error on the log naming it.
    /// </summary>
    public static ProfileData? Load(string path)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(Application.PersistentDataPath, path);
        return ProfileFiles.Read(full);
    }

    /// <summary>
    /// Writes this profile to <paramref name="path"/> (a relative path is taken relative to the
    /// profiles folder), replacing the file in one step so it always holds either the old or the new
    /// profile. Refused, with an error on the log, when the name or the path is not a profile's.
    /// </summary>
    public void Save(string path) => ProfileFiles.Write(this, path, overwrite: true);

    /// <summary>
    /// A new profile seeded from the world list: both difficulties get one entry per world with one
    /// entry per level (locked as the level's default lock says, not done).
    /// </summary>
    public static ProfileData CreateNew(string name, Color color, bool isEasy,
        IReadOnlyList<(string worldName, IReadOnlyList<bool> defaultLocked)> worlds)
    {
        return new ProfileData
        {
            name = name,
            color = color,
            isEasy = isEasy,
            difficultyData = new List<DifficultyData> { DifficultyData.Seed(worlds), DifficultyData.Seed(worlds) },
        };
    }
}
