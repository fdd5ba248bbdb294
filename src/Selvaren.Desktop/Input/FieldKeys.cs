using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>Typing and editing keys on the focused input field.</summary>
internal static class FieldKeys
{
    public static void Apply(InputField field, UiState state, InputFrame input)
    {
        var edit = state.Edit;
        // Code may have changed the field since the last frame; the field wins.
        if (edit.Text != field.Text) edit.Reset(field.Text, field.characterLimit, field.multiLine);
        var before = edit.Text;
        var caret = edit.Caret;
        foreach (var ch in input.Chars) edit.Insert(ch);
        if (field.multiLine && (input.Hit(KeyboardKey.Enter) || input.Hit(KeyboardKey.KpEnter))) edit.Insert("\n");
        if (input.Hit(KeyboardKey.Backspace)) edit.Backspace();
        if (input.Hit(KeyboardKey.Delete)) edit.Delete();
        if (input.Hit(KeyboardKey.Left)) edit.Left();
        if (input.Hit(KeyboardKey.Right)) edit.Right();
        if (input.Hit(KeyboardKey.Home)) edit.Home();
        if (input.Hit(KeyboardKey.End)) edit.End();
        if (input.Ctrl && input.Hit(KeyboardKey.V) && input.Clipboard() is { Length: > 0 } clip) edit.Insert(clip);
        if (edit.Text != before) field.Text = edit.Text;
        if (edit.Text != before || edit.Caret != caret) state.CaretAge = 0;
    }
}
