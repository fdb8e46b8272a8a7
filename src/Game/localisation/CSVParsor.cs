using Blockwalk.Engine;

namespace Blockwalk.Game.Localisation;

/// <summary>
/// Reads comma-separated text into rows of cells. There is no quoting: every comma splits, and
/// double quotes are only stripped from the two ends of each cell.
/// </summary>
public class CSVParsor
{
    public readonly string separator = ",";

    private List<string[]> _datas = new();

    /// <summary>The rows of the last parse, one per non-empty line.</summary>
    public List<string[]> datas => _datas;

    /// <summary>The largest file read: a table of texts takes a small part of it.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>
    /// Reads the file at <paramref name="path"/> (used as given); null, with no message, when it cannot
    /// be read: missing, not a regular file (a FIFO is never waited on), or over <see cref="MaxFileBytes"/>.
    /// </summary>
    public static CSVParsor? ReadFile(string path)
    {
        var text = BoundedFile.ReadText(path, MaxFileBytes, out _);
        if (text is null) return null;
        var parsor = new CSVParsor();
        parsor.ReadDatas(text);
        return parsor;
    }

    /// <summary>Parses <paramref name="csv"/> and replaces the rows.</summary>
    public void ReadDatas(string csv)
    {
        var rows = new List<string[]>();
        foreach (var line in csv.Split('\n'))
        {
            // Only truly empty lines go: a line holding a carriage return or blanks is a row.
            if (line.Length == 0) continue;
            var cells = line.Split(separator);
            for (int i = 0; i < cells.Length; i++) cells[i] = cells[i].Trim('"');
            rows.Add(cells);
        }
        _datas = rows;
    }
}
