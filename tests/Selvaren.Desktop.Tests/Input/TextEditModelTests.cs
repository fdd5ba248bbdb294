using Selvaren.Desktop.Input;

namespace Selvaren.Desktop.Tests.Input;

public sealed class TextEditModelTests
{
    // Steps separated by '|': type:TEXT (one key per character), paste:TEXT, bs, del, left, right, home, end,
    // all (Ctrl+A), and sleft, sright, shome, send (with Shift).
    [Theory]
    [InlineData("", 0, "type:abc", "abc", 3)]
    [InlineData("abc", 0, "left|left|bs", "bc", 0)]
    [InlineData("abc", 0, "home|del", "bc", 0)]
    [InlineData("abc", 0, "home|type:X|end|type:Y", "XabcY", 5)]
    [InlineData("abc", 0, "left|type:-", "ab-c", 3)]
    [InlineData("", 0, "bs|del|left|right|home|end", "", 0)]
    [InlineData("abc", 0, "end|del|home|bs", "abc", 0)]
    [InlineData("ab", 0, "paste:c\nd\te\r", "abcde", 5)]        // pasted line breaks and tabs are dropped
    [InlineData("ab", 4, "type:cdef", "abcd", 4)]               // the limit stops typing
    [InlineData("abcdef", 4, "", "abcd", 4)]                    // and cuts a longer starting text
    [InlineData("ab", 4, "home|paste:xyz", "xyab", 2)]
    [InlineData("a\U0001F600", 0, "bs", "a", 1)]                // a character outside the BMP goes whole
    [InlineData("a\U0001F600b", 0, "home|right|right", "a\U0001F600b", 3)]
    [InlineData("a\U0001F600b", 0, "left|left|del", "ab", 1)]
    [InlineData("a", 2, "paste:\U0001F600", "a", 1)]            // no room for both halves: nothing added
    [InlineData("hello", 0, "all|type:X", "X", 1)]                  // what is typed replaces the selection
    [InlineData("hello", 0, "all|bs", "", 0)]
    [InlineData("hello", 0, "all|del|type:ab", "ab", 2)]
    [InlineData("hello", 0, "sleft|sleft|paste:p!", "help!", 5)]
    [InlineData("hello", 0, "home|sright|sright|del", "llo", 0)]
    [InlineData("hello", 0, "left|shome|type:J", "Jo", 1)]
    [InlineData("hello", 0, "all|left|type:_", "_hello", 1)]         // an arrow without Shift ends the selection at its side
    [InlineData("hello", 0, "all|right|type:_", "hello_", 6)]
    [InlineData("abcd", 4, "sleft|sleft|paste:xyz", "abxy", 4)]       // the selection's room counts against the limit
    [InlineData("a😀b", 0, "sleft|sleft|bs", "a", 1)]         // a selection never splits an emoji
    public void Editing_keys_change_text_and_caret(string start, int limit, string steps, string text, int caret)
    {
        var m = new TextEditModel();
        m.Reset(start, limit);
        foreach (var step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries)) Apply(m, step);
        Assert.Equal(text, m.Text);
        Assert.Equal(caret, m.Caret);
    }

    [Theory]
    [InlineData("secret", false, "secret", 6)]
    [InlineData("secret", true, "••••••", 6)]
    [InlineData("pa\U0001F600s", true, "••••", 4)]
    [InlineData("", true, "", 0)]
    public void A_masked_field_shows_one_bullet_per_character(string text, bool masked, string shown, int caret)
    {
        var m = new TextEditModel();
        m.Reset(text, 0);
        Assert.Equal(shown, m.Display(masked));
        Assert.Equal(caret, m.DisplayCaret(masked));
    }

    [Theory]
    [InlineData(10, "0123456789", 0)]
    [InlineData(10, "0123456789ab", 2)]
    [InlineData(3, "😀😀😀", 2)]           // counted in characters, not halves
    public void An_insert_the_limit_cuts_says_how_much_it_left_out(int limit, string paste, int cut)
    {
        var m = new TextEditModel();
        m.Reset("", limit);
        m.Insert(paste);
        Assert.Equal(cut, m.LastCut);
        m.Insert("");
        Assert.Equal(0, m.LastCut);
    }

    [Fact]
    public void The_masked_caret_follows_the_real_one()
    {
        var m = new TextEditModel();
        m.Reset("a\U0001F600bc", 0);
        m.Home();
        m.Right();
        m.Right();
        Assert.Equal(3, m.Caret);
        Assert.Equal(2, m.DisplayCaret(masked: true));
    }

    private static void Apply(TextEditModel m, string step)
    {
        var colon = step.IndexOf(':');
        var (verb, arg) = colon < 0 ? (step, "") : (step[..colon], step[(colon + 1)..]);
        switch (verb)
        {
            case "type":
                for (var i = 0; i < arg.Length; i += char.IsSurrogatePair(arg, i) ? 2 : 1) m.Insert(char.ConvertToUtf32(arg, i));
                break;
            case "paste": m.Insert(arg); break;
            case "bs": m.Backspace(); break;
            case "del": m.Delete(); break;
            case "left": m.Left(); break;
            case "right": m.Right(); break;
            case "home": m.Home(); break;
            case "end": m.End(); break;
            case "all": m.SelectAll(); break;
            case "sleft": m.Left(extend: true); break;
            case "sright": m.Right(extend: true); break;
            case "shome": m.Home(extend: true); break;
            case "send": m.End(extend: true); break;
            default: throw new ArgumentException(step);
        }
    }
}
