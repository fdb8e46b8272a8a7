using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Localisation;

/// <summary>
/// Puts the translated text of <see cref="key"/> into the text widget of its object when it first
/// shows; with <see cref="useTextAsKey"/> the widget's own text (as the scene gave it) names the key.
/// </summary>
public class LabelWithLang : Component
{
    public Keys key;
    public bool useTextAsKey;

    // The key's name as the scene gave it in the widget, kept for writing the text again in another language.
    private string? keyName;

    protected override void Start()
    {
        var widget = GetComponent<UIText>();
        if (widget is null)
        {
            Log.Error("LabelWithLang on '" + GameObject.Name + "' has no text widget");
            return;
        }
        if (useTextAsKey) keyName = widget.Text;
        Write(widget);
        DictionnaryBase.Reloaded += Rewrite;
    }

    private void Write(UIText widget) =>
        widget.Text = keyName is not null ? DictionnaryBase.instance.LabelToText(keyName) : DictionnaryBase.instance.LabelToText(key);

    // A grown-up chose another language: the label follows at once, shown or not.
    private void Rewrite()
    {
        if (IsDestroyed || GetComponent<UIText>() is not { } widget) return;
        Write(widget);
    }

    protected override void OnDestroy() => DictionnaryBase.Reloaded -= Rewrite;
}
