using System.Globalization;
using Blockwalk.Engine;

namespace LangImporter;

/// <summary>
/// The texts of the game in the device's language: the language is chosen once, at the first use,
/// and its resource gives one text per line, the line of a key being the key's value.
/// </summary>
public class DictionnaryBase
{
    private static DictionnaryBase? _instance
    {
        get => Blockwalk.Game.Core.GameRun.Current.Texts;
        set => Blockwalk.Game.Core.GameRun.Current.Texts = value;
    }

    [RunFree("the text shown for a missing key, never written")]
    public static string errorStr = "Error Key {0} not Found !";

    public string[] datas = Array.Empty<string>();
    public List<string> reverseDico = new();

    /// <summary>The language whose texts are loaded.</summary>
    public Lang language { get; private set; }

    /// <summary>The one dictionary of the run, built at the first use.</summary>
    public static DictionnaryBase instance => _instance ??= Build();

    private static DictionnaryBase Build()
    {
        var dictionary = new DictionnaryBase();
        dictionary.Load(dictionary.FindLang());
        for (int i = 0; i < dictionary.datas.Length; i++)
            dictionary.reverseDico.Add(Enum.IsDefined((Keys)i) ? ((Keys)i).ToString() : i.ToString(CultureInfo.InvariantCulture));
        return dictionary;
    }

    /// <summary>Forgets the dictionary so the next use builds it again (a run keeps its language; the next run chooses again).</summary>
    internal static void ResetInstance()
    {
        _instance = null;
        Blockwalk.Game.Core.GameRun.Current.TextsReloaded = null;
    }

    /// <summary>Raised when <see cref="Reload"/> has built the dictionary again, so the texts on show can be written again.</summary>
    public static event Action? Reloaded
    {
        add => Blockwalk.Game.Core.GameRun.Current.TextsReloaded += value;
        remove => Blockwalk.Game.Core.GameRun.Current.TextsReloaded -= value;
    }

    /// <summary>
    /// Builds the dictionary again from the language the device (or the run's choice) names now: a grown-up's
    /// choice of language in the settings takes effect at once, not at the next run.
    /// </summary>
    public static void Reload()
    {
        _instance = null;
        _ = instance;
        Blockwalk.Game.Core.GameRun.Current.TextsReloaded?.Invoke();
    }

    internal static void ResetForTests() => ResetInstance();

    /// <summary>A language's texts take a few kilobytes; a larger file is not one of ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Loads the text resource of <paramref name="lang"/>, one text per line.</summary>
    public bool Load(Lang lang)
    {
        language = lang;
        var text = Resources.ReadText(lang.ToString(), MaxFileBytes, out var refusal, out var file);
        if (text is null)
        {
            // Every language ships its texts; without them each label shows the error text, and the log says why.
            if (file is null) Log.Error("Language resource '" + lang + "' isn't found");
            else Log.Error("Language resource '" + lang + "' cannot be read: file '" + file + "' is refused: " + refusal);
            datas = Array.Empty<string>();
            return true;
        }
        datas = text.Split('\n');
        for (int i = 0; i < datas.Length; i++)
        {
            if (datas[i].Length <= MaxLabelChars) continue;
            Log.Warning("Language resource '" + lang + "' line " + (i + 1).ToString(CultureInfo.InvariantCulture) + " holds "
                        + datas[i].Length.ToString(CultureInfo.InvariantCulture) + " characters: only its first " + MaxLabelChars + " are shown");
            // Not in the middle of a character written as two.
            int cut = char.IsHighSurrogate(datas[i][MaxLabelChars - 1]) ? MaxLabelChars - 1 : MaxLabelChars;
            datas[i] = datas[i][..cut];
        }
        return true;
    }

    /// <summary>
    /// The longest text a label takes: the shipped ones are under 150 characters, and one of hundreds of
    /// thousands was laid out again every frame it showed.
    /// </summary>
    public const int MaxLabelChars = 500;

    /// <summary>The language matching the device's language; English when none does.</summary>
    public Lang FindLang()
    {
        var device = Application.DeviceLanguage?.ToLowerInvariant();
        if (device is "chinese" or "chinesesimplified" or "simplified chinese") device = "chinese";
        for (var lang = Lang.English; lang < Lang.Count; lang++)
            if (string.Equals(lang.ToString(), device, StringComparison.OrdinalIgnoreCase)) return lang;
        return Lang.English;
    }

    /// <summary>The text of <paramref name="key"/>, or the error text when the resource has no such line.</summary>
    public string LabelToText(Keys key)
    {
        int line = (int)key;
        if (line >= 0 && line < datas.Length) return datas[line];
        return errorStr.Replace("{0}", key.ToString());
    }

    /// <summary>The text of the key named <paramref name="key"/> (exact case), or the error text.</summary>
    public string LabelToText(string key)
    {
        int line = reverseDico.IndexOf(key);
        if (line >= 0 && line < datas.Length) return datas[line];
        return errorStr.Replace("{0}", key);
    }
}
