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

    protected override void Start()
    {
        var widget = GetComponent<UIText>();
        if (widget is null)
        {
            Log.Error("LabelWithLang on '" + GameObject.Name + "' has no text widget");
            return;
        }
        widget.Text = useTextAsKey ? DictionnaryBase.instance.LabelToText(widget.Text) : DictionnaryBase.instance.LabelToText(key);
    }
}
