using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>The level files the worlds list: one per level, or an easy and a hard one for a level in two difficulties.</summary>
internal static class ShippedLevels
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    public static WorldsManifest Manifest()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Worlds", "worlds.xml"));
        return WorldsManifest.Parse(text);
    }

    /// <summary>Every level file name the game can ask for, with its world's index and the level's index in it.</summary>
    public static IEnumerable<(string Name, int World, int Level)> All()
    {
        var manifest = Manifest();
        for (int w = 0; w < manifest.Worlds.Count; w++)
        {
            var levels = manifest.Worlds[w].Levels;
            for (int l = 0; l < levels.Count; l++)
            {
                if (levels[l].MultiDifficulty)
                {
                    yield return (levels[l].Name + "_Easy", w, l);
                    yield return (levels[l].Name + "_Hard", w, l);
                }
                else yield return (levels[l].Name, w, l);
            }
        }
    }

    public static string FileOf(string name) => Path.Combine(Folder, name + ".xml");

    public static LevelData Read(string name) =>
        LevelData.Parse(File.ReadAllText(FileOf(name)), name) ?? throw new InvalidOperationException(name + " cannot be read");
}
