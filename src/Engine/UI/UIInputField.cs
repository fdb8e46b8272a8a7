using System.Numerics;
using System.Text;

namespace Blockwalk.Engine;

/// <summary>
/// One line of editable text. A tap focuses it; typed text goes in at the caret; backspace, delete,
/// the arrows, home and end edit and move; paste inserts the clipboard; enter (or a tap elsewhere)
/// ends the edit. The text shows in <see cref="TextComponent"/>, the placeholder while it is empty.
/// </summary>
public sealed class UIInputField : Component, IUIPointerTarget
{
    private string text = "";
    [NonCloned] private int caret;
    [NonCloned] private bool focused;
    private readonly StringBuilder scratch = new();

    public string Text
    {
        get => text;
        set
        {
            var clean = Clean(value ?? "");
            if (CharacterLimit > 0 && clean.Length > CharacterLimit) clean = Cut(clean, CharacterLimit);
            if (clean == text) return;
            text = clean;
            caret = Math.Min(caret, text.Length);
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public UIText? TextComponent { get; set; }
    public UIGraphic? Placeholder { get; set; }
    public Color TextColor { get; set; } = Color.Black;

    /// <summary>The field's own background, tinted by the colour of its state; by default the object's image.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    /// <summary>The tint while the field is being typed in.</summary>
    public Color HighlightedColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = Color.White;
    public bool Interactable { get; set; } = true;

    public UIValueEvent<string> OnValueChanged { get; set; } = new();
    public UIValueEvent<string> OnEndEdit { get; set; } = new();

    /// <summary>Fired when typed or pasted text is refused, whole or in part, because the field is full.</summary>
    public UIEvent OnLimitReached { get; set; } = new();

    public bool IsFocused => focused;

    /// <summary>
    /// Typing while no field has the focus (after a tap on another control) takes the focus back here, so that on a
    /// panel of one field no key goes nowhere. Enter still ends the edit.
    /// </summary>
    public bool TypingFocuses { get; set; }

    /// <summary>The caret's place: the number of characters before it.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Whether the blinking caret is lit now (for drawing).</summary>
    public bool CaretVisible => focused && ((int)(Time.GameTime * 2) & 1) == 0;

    public void ActivateInputField()
    {
        if (focused || !Interactable) return;
        focused = true;
        caret = text.Length;
        UIEventSystem.Current.Focus(this);
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        UIEventSystem.CurrentOrNull?.Unfocus(this);
        OnEndEdit.Invoke(text);
    }

    bool IUIPointerTarget.AcceptsPointer => IsLive && Interactable;
    void IUIPointerTarget.PointerDown(Vector2 screen) { }
    void IUIPointerTarget.PointerDrag(Vector2 screen) { }

    void IUIPointerTarget.PointerUp(Vector2 screen, bool over)
    {
        if (over) ActivateInputField();
    }

    protected override void OnDisable() => DeactivateInputField();

    protected override void Update()
    {
        if (!focused && TypingFocuses && IsLive && Interactable && UIEventSystem.CurrentOrNull?.FocusedField is null && StrayTyping())
            ActivateInputField();
        if (focused)
        {
            var typed = Input.TypedText;
            if (typed.Length > 0) Insert(typed);
            var keys = Input.EditKeys;
            for (int i = 0; i < keys.Count && focused; i++) Edit(keys[i]);
        }
        Refresh();
    }

    private static bool StrayTyping()
    {
        if (Input.TypedText.Length > 0) return true;
        var keys = Input.EditKeys;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] is EditKey.Backspace or EditKey.Delete or EditKey.Paste) return true;
        return false;
    }

    private void Edit(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace:
                if (caret > 0)
                {
                    int n = StepBack(caret);
                    caret -= n;
                    SetTextKeepCaret(text.Remove(caret, n));
                }
                break;
            case EditKey.Delete:
                if (caret < text.Length) SetTextKeepCaret(text.Remove(caret, StepForward(caret)));
                break;
            case EditKey.Left: caret -= caret > 0 ? StepBack(caret) : 0; break;
            case EditKey.Right: caret += caret < text.Length ? StepForward(caret) : 0; break;
            case EditKey.Home: caret = 0; break;
            case EditKey.End: caret = text.Length; break;
            case EditKey.Enter: DeactivateInputField(); break;
            case EditKey.Paste:
                var clip = UIEventSystem.Current.ClipboardReader?.Invoke();
                if (!string.IsNullOrEmpty(clip)) Insert(clip);
                break;
        }
    }

    // Surrogate pairs (emoji, rare CJK) move and delete as one character.
    private int StepBack(int at) => at >= 2 && char.IsLowSurrogate(text[at - 1]) && char.IsHighSurrogate(text[at - 2]) ? 2 : 1;
    private int StepForward(int at) => at + 1 < text.Length && char.IsHighSurrogate(text[at]) && char.IsLowSurrogate(text[at + 1]) ? 2 : 1;

    private void Insert(string s)
    {
        var clean = Clean(s);
        if (clean.Length == 0) return;
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - text.Length;
            if (room <= 0)
            {
                OnLimitReached.Invoke();
                return;
            }
            if (clean.Length > room)
            {
                clean = Cut(clean, room);
                OnLimitReached.Invoke();
            }
            if (clean.Length == 0) return;
        }
        int at = caret;
        SetTextKeepCaret(text.Insert(at, clean));
        caret = at + clean.Length;
    }

    private void SetTextKeepCaret(string value)
    {
        int keep = caret;
        text = value;
        caret = Math.Clamp(keep, 0, text.Length);
        OnValueChanged.Invoke(text);
    }

    // Never keep half of a surrogate pair at the cut.
    private static string Cut(string s, int length) =>
        length > 0 && char.IsHighSurrogate(s[length - 1]) ? s[..(length - 1)] : s[..length];

    // A one-line field: line breaks, tabs and other control characters never enter the text.
    private string Clean(string s)
    {
        bool ok = true;
        foreach (var ch in s) if (char.IsControl(ch)) { ok = false; break; }
        if (ok) return s;
        scratch.Clear();
        foreach (var ch in s) if (!char.IsControl(ch)) scratch.Append(ch);
        return scratch.ToString();
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            if (!ReferenceEquals(TextComponent.Text, text)) TextComponent.Text = text;
            TextComponent.Color = TextColor;
        }
        if (Placeholder is not null && Placeholder.Enabled != (text.Length == 0)) Placeholder.Enabled = text.Length == 0;
        if ((TargetGraphic ?? GetComponent<UIImage>()) is { } background) background.Tint = focused ? HighlightedColor : NormalColor;
    }
}
