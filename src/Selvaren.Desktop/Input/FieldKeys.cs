using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>Typing and editing keys on the focused input field.</summary>
internal static class FieldKeys
{
    public static void Apply(InputField field, UiState state, KeyPresses keys)
    {
        var edit = state.Edit;
        // Code may have changed the field since the last frame; the field wins.
        if (edit.Text != field.Text) edit.Reset(field.Text, field.characterLimit);
        var before = edit.Text;
        var caret = edit.Caret;
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) edit.Insert(ch);
        if (keys.Hit(KeyboardKey.Backspace)) edit.Backspace();
        if (keys.Hit(KeyboardKey.Delete)) edit.Delete();
        if (keys.Hit(KeyboardKey.Left)) edit.Left();
        if (keys.Hit(KeyboardKey.Right)) edit.Right();
        if (keys.Hit(KeyboardKey.Home)) edit.Home();
        if (keys.Hit(KeyboardKey.End)) edit.End();
        var ctrl = KeyPresses.Down(KeyboardKey.LeftControl, KeyboardKey.RightControl);
        if (ctrl && keys.Hit(KeyboardKey.V) && Raylib.GetClipboardText_() is { Length: > 0 } clip) edit.Insert(clip);
        if (edit.Text != before) field.Text = edit.Text;
        if (edit.Text != before || edit.Caret != caret) state.CaretAge = 0;
    }
}
