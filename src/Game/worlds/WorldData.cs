namespace Blockwalk.Game.Worlds;

/// <summary>The stored progress of one world: its name and one entry per level, in the world's level order.</summary>
public class WorldData
{
    public string? worldName;
    public List<LevelsInfo>? infosLevels;

    /// <summary>
    /// The progress of level <paramref name="index"/> as the menu should show it. A profile written
    /// before a level was added to the world has no entry for it: such a level reads as unlocked and
    /// not done (a copy, so reading never changes the record).
    /// </summary>
    public LevelsInfo ReadLevel(int index)
    {
        if (infosLevels is not null && index >= 0 && index < infosLevels.Count && infosLevels[index] is { } stored)
            return new LevelsInfo { isLocked = stored.isLocked, isDone = stored.isDone };
        return new LevelsInfo();
    }

    /// <summary>
    /// The stored entry of level <paramref name="index"/>, ready to be written: a list that is shorter
    /// than that (or absent) is first extended with unlocked, not-done entries.
    /// </summary>
    public LevelsInfo LevelForWrite(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ExtendTo(index + 1);
        return infosLevels![index] ??= new LevelsInfo();
    }

    /// <summary>Makes sure the list holds at least <paramref name="levelCount"/> entries; stored entries stay as they are.</summary>
    public void ExtendTo(int levelCount)
    {
        infosLevels ??= new List<LevelsInfo>();
        while (infosLevels.Count < levelCount) infosLevels.Add(new LevelsInfo());
    }
}
