/*
 * Drives a text field the way a host would: raw keys and characters go into the runtime's
 * InputState, a Step turns them into that frame's input, and the field, its label and its
 * Submitted event are then checked. Nothing typed is visible to a test before the next Step.
 * Editing ends in one of two ways, Enter to keep the text or Escape to restore it.
 */
using Grove.Engine;

namespace Grove.Engine.Tests;

public sealed class TextFieldTests
{
    private static void Type(InputState input, string text)
    {
        // Goes by rune, not by char, so a character outside the basic plane arrives as one code
        // point and not as two surrogate halves.
        foreach (var rune in text.EnumerateRunes()) input.TypeChar(rune.Value);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it released, so a second Tap of the
    /// same key counts as a fresh press.
    /// </summary>
    private static void Tap(Runtime rt, Key key)
    {
        rt.Input.KeyDown(key);
        rt.Step(0.02f);
        rt.Input.KeyUp(key);
        rt.Step(0.02f);
    }

    private static (Runtime, UiTextField, UiText) Field(int maxLength = 24)
    {
        var rt = TestRuntime.Create();
        var o = rt.CreateObject("name");
        var label = o.AddComponent<UiText>();
        var field = o.AddComponent<UiTextField>();
        field.label = label;
        field.maxLength = maxLength;
        field.placeholder = "Your name";
        rt.Step(0.02f);
        return (rt, field, label);
    }

    [Fact]
    public void Characters_typed_before_a_frame_are_that_frames_text_in_order_and_control_characters_are_not_text()
    {
        var rt = TestRuntime.Create();
        rt.Step(0.02f);
        Type(rt.Input, "Zoë");
        rt.Input.TypeChar('\b');
        rt.Input.TypeChar('\r');
        rt.Input.TypeChar(0x1F333);
        rt.Step(0.02f);
        Assert.Equal("Zoë\U0001F333", rt.Input.TypedText);
        rt.Step(0.02f);
        Assert.Equal("", rt.Input.TypedText);
    }

    [Fact]
    public void Typing_fills_the_field_up_to_its_length_backspace_takes_the_last_letter_and_enter_keeps_it()
    {
        var (rt, field, label) = Field(maxLength: 5);
        string? submitted = null;
        field.Submitted += t => submitted = t;
        Assert.Equal("Your name", label.text);
        Assert.True(label.translate);

        field.BeginEditing();
        Type(rt.Input, "Ann");
        rt.Step(0.02f);
        Assert.StartsWith("Ann", label.text);
        // The placeholder is translatable, but a player's own text must not be looked up as a
        // phrase, so the flag flips with the content.
        Assert.False(label.translate);
        // A letter beyond the font's, and letters past the length, are not taken.
        Type(rt.Input, "\u4E00abcdef");
        rt.Step(0.02f);
        Assert.Equal("Annab", field.Text);
        Tap(rt, Key.Backspace);
        Assert.Equal("Anna", field.Text);
        Assert.Null(submitted);
        Tap(rt, Key.Enter);
        Assert.False(field.Editing);
        Assert.Equal("Anna", submitted);
        Assert.Equal("Anna", label.text);
    }

    [Fact]
    public void Escape_puts_back_the_text_from_before_and_shortcut_letters_only_type_while_editing()
    {
        var (rt, field, _) = Field();
        field.SetText("Mo");
        var submitted = 0;
        field.Submitted += _ => submitted++;
        field.BeginEditing();
        // A real press of M sends both a key and a character. While the field is being edited,
        // only the character may act; the same key mutes the sound at the end of the test.
        rt.Input.KeyDown(Key.M);
        Type(rt.Input, "m");
        rt.Step(0.02f);
        rt.Input.KeyUp(Key.M);
        rt.Step(0.02f);
        Assert.Equal("Mom", field.Text);
        Assert.True(rt.Input.TextEntry);
        Assert.False(rt.Audio.Muted);

        Tap(rt, Key.Escape);
        Assert.Equal("Mo", field.Text);
        Assert.Equal(0, submitted);
        // Text entry outlives the Escape's frame only by one, so the same press cannot close a screen too.
        Assert.False(rt.Input.TextEntry);
        Tap(rt, Key.M);
        Assert.True(rt.Audio.Muted);
    }
}
