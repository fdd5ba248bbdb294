using System.Globalization;
using System.Text;

namespace Selvaren.Desktop.Input;

/// <summary>
/// The text, caret and selection of the input field being edited; one line unless multi-line,
/// limited length. The selection runs from <see cref="Anchor"/> to <see cref="Caret"/>.
/// </summary>
public sealed class TextEditModel
{
    public const char MaskChar = '\u2022';
    private string mask = "";

    public string Text { get; private set; } = "";
    /// <summary>Caret position in UTF-16 units, never inside a surrogate pair.</summary>
    public int Caret { get; private set; }
    /// <summary>Where the selection started; equal to the caret when nothing is selected.</summary>
    public int Anchor { get; private set; }
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int Limit { get; private set; }
    /// <summary>Keeps line breaks; a single-line field drops them with the other control characters.</summary>
    public bool MultiLine { get; private set; }
    /// <summary>How many characters the last insert left out for want of room.</summary>
    public int LastCut { get; private set; }

    /// <summary>What the person is told when the limit left part of a typed or pasted text out.</summary>
    public static string CutNotice(int limit, int cut) => Selvaren.App.Core.Texts.T(
        "This field holds at most {0}: the last {1} you pasted or typed were left out.", Selvaren.App.Core.Formats.Count(limit, "{0} character", "{0} characters"), Selvaren.App.Core.Formats.Whole(cut));

    public bool HasSelection => Anchor != Caret;
    public int SelectionStart => Math.Min(Anchor, Caret);
    public int SelectionEnd => Math.Max(Anchor, Caret);
    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public void Reset(string text, int limit, bool multiLine = false)
    {
        Limit = Math.Max(0, limit);
        MultiLine = multiLine;
        Text = Clip(Clean(text));
        Caret = Anchor = Text.Length;
    }

    /// <summary>
    /// Replaces the selection with what was typed or pasted, dropping control characters and
    /// whatever the limit leaves no room for (counted in <see cref="LastCut"/>).
    /// </summary>
    public void Insert(string typed)
    {
        var clean = Clean(typed);
        LastCut = 0;
        if (clean.Length == 0) return;
        var rest = Text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        var fits = Limit > 0 ? Clip(clean, Limit - rest.Length) : clean;
        LastCut = CountChars(clean) - CountChars(fits);
        if (fits.Length == 0 && !HasSelection) return;
        Text = rest.Insert(SelectionStart, fits);
        Caret = Anchor = SelectionStart + fits.Length;
    }

    public void Insert(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        Insert(char.ConvertFromUtf32(codepoint));
    }

    public void Backspace()
    {
        if (DeleteSelection() || Caret == 0) return;
        var from = StepBack(Caret);
        Text = Text.Remove(from, Caret - from);
        Caret = Anchor = from;
    }

    public void Delete()
    {
        if (DeleteSelection() || Caret >= Text.Length) return;
        Text = Text.Remove(Caret, StepForward(Caret) - Caret);
    }

    private bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var from = SelectionStart;
        Text = Text.Remove(from, SelectionEnd - from);
        Caret = Anchor = from;
        return true;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    /// <summary>Puts the caret at <paramref name="index"/>; extending keeps the selection's other end.</summary>
    public void MoveTo(int index, bool extend = false)
    {
        index = Math.Clamp(index, 0, Text.Length);
        if (index > 0 && index < Text.Length && char.IsLowSurrogate(Text[index])) index--;
        Caret = index;
        if (!extend) Anchor = index;
    }

    public void Left(bool extend = false) => MoveTo(!extend && HasSelection ? SelectionStart : StepBack(Caret), extend);
    public void Right(bool extend = false) => MoveTo(!extend && HasSelection ? SelectionEnd : StepForward(Caret), extend);
    public void Home(bool extend = false) => MoveTo(0, extend);
    public void End(bool extend = false) => MoveTo(Text.Length, extend);

    /// <summary>What the field shows: the text, or one bullet per character when masked.</summary>
    public string Display(bool masked)
    {
        if (!masked) return Text;
        var n = CountChars(Text);
        if (mask.Length != n) mask = new string(MaskChar, n);
        return mask;
    }

    /// <summary>The place in <see cref="Display"/> of <paramref name="index"/> in the text (the caret's by default).</summary>
    public int DisplayCaret(bool masked, int? index = null) => masked ? CountChars(Text.AsSpan(0, index ?? Caret)) : index ?? Caret;

    /// <summary>The place in the text of <paramref name="shown"/> in <see cref="Display"/>.</summary>
    public int TextIndex(bool masked, int shown)
    {
        if (!masked) return shown;
        var i = 0;
        for (var n = 0; n < shown && i < Text.Length; n++) i = StepForward(i);
        return i;
    }

    private int StepBack(int at) => at <= 0 ? 0 : at >= 2 && char.IsSurrogatePair(Text[at - 2], Text[at - 1]) ? at - 2 : at - 1;
    private int StepForward(int at) => at >= Text.Length ? Text.Length : at + 1 < Text.Length && char.IsSurrogatePair(Text[at], Text[at + 1]) ? at + 2 : at + 1;

    private static int CountChars(ReadOnlySpan<char> s)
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
