using System.Text;

namespace Selvaren.Desktop.Input;

/// <summary>The text and caret of the input field being edited; one line unless multi-line, limited length.</summary>
public sealed class TextEditModel
{
    public const char MaskChar = '\u2022';

    public string Text { get; private set; } = "";
    /// <summary>Caret position in UTF-16 units, never inside a surrogate pair.</summary>
    public int Caret { get; private set; }
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int Limit { get; private set; }
    /// <summary>Keeps line breaks; a single-line field drops them with the other control characters.</summary>
    public bool MultiLine { get; private set; }

    public void Reset(string text, int limit, bool multiLine = false)
    {
        Limit = Math.Max(0, limit);
        MultiLine = multiLine;
        Text = Clip(Clean(text));
        Caret = Text.Length;
    }

    /// <summary>Inserts at the caret, dropping control characters and whatever the limit leaves no room for.</summary>
    public void Insert(string typed)
    {
        var clean = Clean(typed);
        if (Limit > 0) clean = Clip(clean, Limit - Text.Length);
        if (clean.Length == 0) return;
        Text = Text.Insert(Caret, clean);
        Caret += clean.Length;
    }

    public void Insert(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        Insert(char.ConvertFromUtf32(codepoint));
    }

    public void Backspace()
    {
        if (Caret == 0) return;
        var from = StepBack(Caret);
        Text = Text.Remove(from, Caret - from);
        Caret = from;
    }

    public void Delete()
    {
        if (Caret >= Text.Length) return;
        Text = Text.Remove(Caret, StepForward(Caret) - Caret);
    }

    public void Left() => Caret = StepBack(Caret);
    public void Right() => Caret = StepForward(Caret);
    public void Home() => Caret = 0;
    public void End() => Caret = Text.Length;

    /// <summary>What the field shows: the text, or one bullet per character when masked.</summary>
    public string Display(bool masked) => masked ? new string(MaskChar, CountChars(Text)) : Text;

    /// <summary>The caret's place in <see cref="Display"/>.</summary>
    public int DisplayCaret(bool masked) => masked ? CountChars(Text[..Caret]) : Caret;

    private int StepBack(int at) => at <= 0 ? 0 : at >= 2 && char.IsSurrogatePair(Text[at - 2], Text[at - 1]) ? at - 2 : at - 1;
    private int StepForward(int at) => at >= Text.Length ? Text.Length : at + 1 < Text.Length && char.IsSurrogatePair(Text[at], Text[at + 1]) ? at + 2 : at + 1;

    private static int CountChars(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++) if (!char.IsLowSurrogate(s[i])) n++;
        return n;
    }

    private string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s) if (!char.IsControl(ch) || (MultiLine && ch == '\n')) sb.Append(ch);
        return sb.ToString();
    }

    private string Clip(string s) => Limit > 0 ? Clip(s, Limit) : s;

    private static string Clip(string s, int room)
    {
        if (room <= 0) return "";
        if (s.Length <= room) return s;
        // Never cut a surrogate pair in half.
        return char.IsHighSurrogate(s[room - 1]) ? s[..(room - 1)] : s[..room];
    }
}
