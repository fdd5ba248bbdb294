using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>
/// Typing and editing keys on the focused input field. Left and Right move the caret the way
/// they point on screen, through right-to-left text too; Shift extends the selection, Ctrl+A
/// selects everything, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste.
/// </summary>
internal static class FieldKeys
{
    public static void Apply(InputField field, UiState state, InputFrame input, ITextMeasure? text = null)
    {
        var edit = state.Edit;
        // Code may have changed the field since the last frame; the field wins.
        if (edit.Text != field.Text) edit.Reset(field.Text, field.characterLimit, field.multiLine);
        var before = edit.Text;
        var (caret, anchor) = (edit.Caret, edit.Anchor);
        var cut = 0;
        foreach (var ch in input.Chars)
        {
            edit.Insert(ch);
            cut += edit.LastCut;
        }
        if (field.multiLine && (input.Hit(KeyboardKey.Enter) || input.Hit(KeyboardKey.KpEnter))) edit.Insert("\n");
        if (input.Hit(KeyboardKey.Backspace)) edit.Backspace();
        if (input.Hit(KeyboardKey.Delete)) edit.Delete();
        if (input.Hit(KeyboardKey.Left)) Step(field, edit, -1, input.Shift, text);
        if (input.Hit(KeyboardKey.Right)) Step(field, edit, 1, input.Shift, text);
        if (input.Hit(KeyboardKey.Home)) edit.MoveTo(LineStart(edit), input.Shift);
        if (input.Hit(KeyboardKey.End)) edit.MoveTo(LineEnd(edit), input.Shift);
        if (input.Ctrl && input.Hit(KeyboardKey.A)) edit.SelectAll();
        if (input.Ctrl && (input.Hit(KeyboardKey.C) || input.Hit(KeyboardKey.X)) && edit.HasSelection && !field.password)
        {
            input.CopyToClipboard(edit.SelectedText);
            if (input.Hit(KeyboardKey.X)) edit.Backspace();
        }
        if (input.Ctrl && input.Hit(KeyboardKey.V) && input.Clipboard() is { Length: > 0 } clip)
        {
            edit.Insert(clip);
            cut += edit.LastCut;
        }
        if (edit.Text != before) field.Text = edit.Text;
        if (edit.Text != before || edit.Caret != caret || edit.Anchor != anchor) state.CaretAge = 0;
        if (cut > 0) state.Notice = TextEditModel.CutNotice(field.characterLimit, cut);
    }

    /// <summary>One place left or right on screen within the caret's line, or one character where the shape is unknown.</summary>
    private static void Step(InputField field, TextEditModel edit, int step, bool extend, ITextMeasure? text)
    {
        var start = LineStart(edit);
        var line = edit.Text[start..LineEnd(edit)];
        if (!extend && edit.HasSelection || field.password || text?.Shaped(line, false) is not { } shaped)
        {
            if (step < 0) edit.Left(extend); else edit.Right(extend);
            return;
        }
        var next = shaped.Move(edit.Caret - start, step);
        // At either end of a line the caret goes on to the line beside it.
        if (next == edit.Caret - start && field.multiLine)
        {
            if (step < 0 && !shaped.RightToLeft || step > 0 && shaped.RightToLeft) edit.Left(extend); else edit.Right(extend);
            return;
        }
        edit.MoveTo(start + next, extend);
    }

    public static int LineStart(TextEditModel edit) => edit.Caret == 0 ? 0 : edit.Text.LastIndexOf('\n', edit.Caret - 1) + 1;

    public static int LineEnd(TextEditModel edit)
    {
        var end = edit.Text.IndexOf('\n', edit.Caret);
        return end < 0 ? edit.Text.Length : end;
    }
}
