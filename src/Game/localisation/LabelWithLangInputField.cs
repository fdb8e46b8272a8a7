using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Localisation;

/// <summary>
/// Puts a translated text into the input field of its object when it first shows and, with
/// <see cref="isResetOnEnable"/>, again each time it is enabled, so the field opens on its starting text.
/// </summary>
public class LabelWithLangInputField : Component
{
    public Keys key;
    public bool useTextAsKey;
    public bool isResetOnEnable;

    protected override void OnEnable()
    {
        if (isResetOnEnable) Translate();
    }

    protected override void Start() => Translate();

    private void Translate()
    {
        var field = GetComponent<UIInputField>();
        if (field is null)
        {
            Log.Error("LabelWithLangInputField on '" + GameObject.Name + "' has no input field");
            return;
        }
        // With useTextAsKey the field's current text names the key: after a first lookup that is
        // the translated text, which normally names no key.
        field.Text = useTextAsKey ? DictionnaryBase.instance.LabelToText(field.Text) : DictionnaryBase.instance.LabelToText(key);
    }
}
