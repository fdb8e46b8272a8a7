namespace Blockwalk.Engine;

/// <summary>Text from outside (a command-line value, a file name) as a log line may carry it.</summary>
public static class PrintableText
{
    /// <summary>
    /// <paramref name="text"/> with every control character (a line feed, an escape that would drive the
    /// terminal) shown as '?': the line stays one line and says only what it says.
    /// </summary>
    public static string Of(string? text) =>
        text is null ? "" : string.Create(text.Length, text, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
}
