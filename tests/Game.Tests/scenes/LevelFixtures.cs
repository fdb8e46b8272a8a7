using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>Level files for the tests: the shipped playground read as data, and levels made in a test written to a file of their own.</summary>
internal static class LevelFixtures
{
    private static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    /// <summary>The playground level (start bottom-left, goal bottom-right, a step and a stair, five pieces), as data to vary.</summary>
    public static LevelData Playground() =>
        LevelData.Parse(File.ReadAllText(Path.Combine(LevelsFolder, "Playground.xml")), "Playground")
        ?? throw new InvalidOperationException("the playground level cannot be read");

    public static PuzzlePiece Piece(string name, int orientation = 3, int quantity = 1) =>
        new() { gameObjectName = name, orientation = orientation, quantity = quantity };

    /// <summary>Writes a level to a fixture file of its own among the levels; gives its name and file.</summary>
    public static (string Name, string File) Write(LevelData level)
    {
        string name = "Fixture_" + Guid.NewGuid().ToString("N");
        string file = Path.Combine(LevelsFolder, name + ".xml");
        File.WriteAllText(file, level.ToXml());
        return (name, file);
    }
}
