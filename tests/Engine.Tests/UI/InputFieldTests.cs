/*
 * Covers text entry: focus, typing, editing keys, paste, the end of an edit and the character
 * limit. Field builds a complete input field in the middle of the screen, and a tap at (960, 540)
 * gives it the focus. Characters and editing keys are queued on the host and take effect at the
 * next Step; Keys queues its keys and steps by itself. Focus decides where typing goes, so most
 * tests tap first and then type.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Places the field on a canvas of its own, with separate child texts for the content and the
    /// placeholder. The closing Step runs a frame on the finished field before a test sends input.
    /// </summary>
    private static UIInputField Field(HeadlessHost host)
    {
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var go = new GameObject("Name", canvas.Transform);
        go.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80));
        go.AddComponent<UIImage>();
        var field = go.AddComponent<UIInputField>();
        var text = new GameObject("Text", go.Transform).AddComponent<UIText>();
        var placeholder = new GameObject("Placeholder", go.Transform).AddComponent<UIText>();
        placeholder.Text = "Name";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        host.Step();
        return field;
    }

    /// <summary>
    /// The keys go into one frame and are handled in the order given: Home then Delete removes the
    /// first character.
    /// </summary>
    private static void Keys(HeadlessHost host, params EditKey[] keys)
    {
        foreach (var k in keys) host.Runtime.Input.PressEditKey(k);
        host.Step();
    }

    [Fact]
    public void Typing_editing_keys_and_paste_edit_the_text_at_the_caret()
    {
        using var host = new HeadlessHost().Enter();
        var field = Field(host);
        // The line break in the clipboard text is there to be dropped: the paste adds "ZéQ".
        UIEventSystem.Current.ClipboardReader = () => "Zé\nQ";
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        host.Type("ignored before focus");
        host.Step();
        Assert.Equal("", field.Text);

        host.Tap(new Vector2(960, 540));
        host.Step();
        Assert.True(field.IsFocused);
        // Focus alone leaves the placeholder showing; the first typed text hides it.
        Assert.True(field.Placeholder!.Enabled);

        host.Type("Ab");
        host.Step();
        Assert.False(field.Placeholder.Enabled);
        // Moves the caret between "A" and "b", so the next character is inserted there and not
        // appended.
        Keys(host, EditKey.Left);
        host.Type("x");
        host.Step();
        Assert.Equal("Axb", field.Text);
        Keys(host, EditKey.Home, EditKey.Delete);
        Assert.Equal("xb", field.Text);
        Keys(host, EditKey.End, EditKey.Paste);
        Assert.Equal("xbZéQ", field.Text);
        // Removes "Q" and "é" from the end, which leaves the caret at 3, and the text component
        // and the last change event agree with the field.
        Keys(host, EditKey.Backspace, EditKey.Backspace);
        Assert.Equal("xbZ", field.Text);
        Assert.Equal("xbZ", field.TextComponent!.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal("xbZ", changes[^1]);
    }

    [Fact]
    public void Enter_or_a_tap_elsewhere_ends_the_edit_and_typing_stops()
    {
        using var host = new HeadlessHost().Enter();
        var field = Field(host);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        host.Tap(new Vector2(960, 540));
        host.Step();
        host.Type("Lea");
        host.Step();
        Keys(host, EditKey.Enter);
        Assert.False(field.IsFocused);
        host.Type("zzz");
        host.Step();
        Assert.Equal("Lea", field.Text);

        // The second edit changes nothing, but ending it still reports the text, hence "Lea" twice
        // in the list.
        host.Tap(new Vector2(960, 540));
        host.Step();
        host.Tap(new Vector2(10, 10));
        host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Lea", "Lea" }, ended);
    }

    /// <summary>
    /// Both cases lose the focus after "L". With the option on, "ea" refocuses the field and is
    /// appended without losing its first letter; with it off, the text stays "L".
    /// </summary>
    [Theory]
    [InlineData(true, "Lea")]
    [InlineData(false, "L")]
    public void After_a_tap_elsewhere_typing_comes_back_to_a_field_that_asks_for_it(bool typingFocuses, string expected)
    {
        using var host = new HeadlessHost().Enter();
        var field = Field(host);
        field.TypingFocuses = typingFocuses;
        host.Tap(new Vector2(960, 540));
        host.Step();
        host.Type("L");
        host.Step();
        host.Tap(new Vector2(10, 10));
        host.Step();
        Assert.False(field.IsFocused);

        // The first key after the tap elsewhere already counts.
        host.Type("ea");
        host.Step();
        Assert.Equal(expected, field.Text);
        Assert.Equal(typingFocuses, field.IsFocused);
        // Enter alone ends the edit and does not bring the focus back.
        Keys(host, EditKey.Enter);
        // The first Enter ends an edit if one is open. This second one reaches an unfocused field
        // and must not wake it, even with the option on.
        Keys(host, EditKey.Enter);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Typing_goes_to_the_field_that_has_the_focus_not_to_one_that_asks_for_stray_keys()
    {
        using var host = new HeadlessHost().Enter();
        var first = Field(host);
        var second = Field(host);
        first.TypingFocuses = true;
        // Both fields cover the same spot, so the focus is set directly and not by a tap.
        second.ActivateInputField();
        host.Type("Bo");
        host.Step();
        Assert.Equal("Bo", second.Text);
        Assert.Equal("", first.Text);
        Assert.False(first.IsFocused);
    }

    [Fact]
    public void The_limit_surrogate_pairs_and_control_characters_are_respected()
    {
        using var host = new HeadlessHost().Enter();
        var field = Field(host);
        // The limit counts UTF-16 units, so an emoji uses two of the four.
        field.CharacterLimit = 4;
        host.Tap(new Vector2(960, 540));
        host.Step();

        // The "d" after the emoji is not entered either, although one place is left: input stops
        // at the first character that does not fit.
        host.Type("a\tb\u0001c😀d");
        host.Step();
        // Control characters are dropped; the emoji's two halves would pass the limit of four, so it stays out whole.
        Assert.Equal("abc", field.Text);
        // This text uses the limit exactly. One Backspace at its end must remove both halves of
        // the emoji, since half a pair is not valid text.
        field.Text = "ab😀";
        field.CaretPosition = field.Text.Length;
        Keys(host, EditKey.Backspace);
        Assert.Equal("ab", field.Text);
        // Assigning Text obeys the limit as well and cuts off the end instead of refusing the
        // value.
        field.Text = "toolongname";
        Assert.Equal("tool", field.Text);
    }
}
