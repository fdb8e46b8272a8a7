using System.Diagnostics.CodeAnalysis;

namespace Blockwalk.Game.Lines;

/// <summary>
/// A kind of developer line that whoever reads the log (the window tests, a script driving the game) can take
/// apart again: the same type writes the line (its Format) and reads it back.
/// </summary>
public interface IDeveloperLine<TSelf> where TSelf : class, IDeveloperLine<TSelf>
{
    /// <summary>The values of <paramref name="line"/> when the whole line is one of this kind; otherwise false.</summary>
    static abstract bool TryParse(string line, [NotNullWhen(true)] out TSelf? parsed);
}
