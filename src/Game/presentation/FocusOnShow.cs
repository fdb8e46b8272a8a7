using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Puts the caret in a text field each time its panel shows, at the end of what the field holds by then.</summary>
public class FocusOnShow : Component
{
    public UIInputField? field;
    private bool pending;

    protected override void OnEnable() => pending = true;

    protected override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        if (field is { IsLive: true } f)
        {
            f.ActivateInputField();
            f.CaretPosition = f.Text.Length;
        }
    }
}
