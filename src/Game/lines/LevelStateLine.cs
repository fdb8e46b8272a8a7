using System.Diagnostics.CodeAnalysis;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Lines;

/// <summary>Every state a level enters, also one left again within the frame: "Level state: Gravity".</summary>
public sealed record LevelStateLine(GameMode.States State) : IDeveloperLine<LevelStateLine>
{
    private const string Start = "Level state: ";

    public static string Format(GameMode.States state) => Start + state;

    public static bool TryParse(string line, [NotNullWhen(true)] out LevelStateLine? parsed)
    {
        parsed = null;
        if (!line.StartsWith(Start, StringComparison.Ordinal)) return false;
        var name = line[Start.Length..];
        // By its name only: Enum.TryParse would take "3" as well.
        foreach (var state in Enum.GetValues<GameMode.States>())
            if (state.ToString() == name) parsed = new(state);
        return parsed is not null;
    }

    public override string ToString() => Format(State);
}
