using System.Diagnostics.CodeAnalysis;

namespace Blockwalk.Game.Lines;

/// <summary>A promotion page handed to the browser after the right answer: "Promotion page opened: " and the address as it may be printed.</summary>
public sealed record PromotionPageLine(string Address) : IDeveloperLine<PromotionPageLine>
{
    private const string Start = "Promotion page opened: ";

    public static string Format(string printableAddress) => Start + printableAddress;

    public static bool TryParse(string line, [NotNullWhen(true)] out PromotionPageLine? parsed)
    {
        parsed = line.StartsWith(Start, StringComparison.Ordinal) ? new(line[Start.Length..]) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(Address);
}
