using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Desktop.Tests.Input;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Text;

/// <summary>A field edited with keys and clicks, laid out in the real fonts, right-to-left text included.</summary>
public sealed class FieldEditingTests : IDisposable
{
    private const string Screen = """
        scene field
        mode 2d
        object Canvas
          Canvas
          object Field
            InputField characterLimit=2000
          object Other
            InputField
          object Notes
            InputField multiLine=true height=160
        """;

    private readonly FontBook fonts = new();
    private readonly TestWorld world = TestWorld.WithScenes(Screen).Load("field");
    private readonly KeyboardScreen k;

    public FieldEditingTests()
    {
        world.Step();
        k = new KeyboardScreen(world, fonts);
    }

    public void Dispose()
    {
        world.Dispose();
        fonts.Dispose();
    }

    private string Text => world.Get<InputField>("Field").Text;

    [Fact]
    public void Ctrl_A_selects_everything_so_typing_replaces_it()
    {
        k.TabTo("Field").Type("first try").Ctrl(KeyboardKey.A);
        Assert.Equal((0, 9), (k.State.Edit.SelectionStart, k.State.Edit.SelectionEnd));
        k.Type("second");
        Assert.Equal("second", Text);
        k.Ctrl(KeyboardKey.A).Key(KeyboardKey.Backspace);
        Assert.Equal("", Text);
    }

    [Fact]
    public void Arrows_move_the_way_they_point_through_right_to_left_text()
    {
        k.TabTo("Field").Type("אבג");
        Assert.Equal(3, k.State.Edit.Caret);          // the end of a Hebrew word is its left edge
        k.Key(KeyboardKey.Left);
        Assert.Equal(3, k.State.Edit.Caret);          // so there is nowhere further left to go
        k.Key(KeyboardKey.Right).Key(KeyboardKey.Right);
        Assert.Equal(1, k.State.Edit.Caret);          // Right walks back towards the word's start
        k.Key(KeyboardKey.Left, shift: true);
        Assert.Equal("ב", k.State.Edit.SelectedText);
        k.Type("X");
        Assert.Equal("אXג", Text);
    }

    [Fact]
    public void A_click_puts_the_caret_where_it_lands_in_right_to_left_text()
    {
        k.TabTo("Field").Type("שלום");
        var box = k.BoxOf("Field");
        var y = box.Y + box.H / 2;
        // Right-to-left text sits against the right edge, its first letter rightmost.
        k.Click(box.Right - FieldGeometry.Inset - 1, y);
        Assert.Equal(0, k.State.Edit.Caret);
        var width = fonts.Width("שלום", world.Get<InputField>("Field").fontSize, false);
        k.Click(box.Right - FieldGeometry.Inset - width, y);
        Assert.Equal(4, k.State.Edit.Caret);
        k.Click(box.Right - FieldGeometry.Inset - 1, y, shift: true);
        Assert.Equal("שלום", k.State.Edit.SelectedText);
    }

    [Fact]
    public void Up_and_down_move_between_rows_of_a_multi_line_field()
    {
        k.TabTo("Notes").Type("first row").Key(KeyboardKey.Enter).Type("second").Key(KeyboardKey.Enter).Type("שלישי");
        var edit = k.State.Edit;
        // The Hebrew row sits against the right edge, its end at its left: above that lies the end of "second".
        k.Key(KeyboardKey.Up);
        Assert.Equal(16, edit.Caret);
        k.Key(KeyboardKey.Home).Key(KeyboardKey.Up);
        Assert.Equal(0, edit.Caret);
        k.Key(KeyboardKey.Up);
        Assert.Equal(0, edit.Caret);                       // nowhere above the first row
        k.Key(KeyboardKey.Down).Key(KeyboardKey.Down, shift: true);
        Assert.Equal((10, 22), (edit.SelectionStart, edit.SelectionEnd));   // the far left of the Hebrew row is its end
        Assert.Equal("first row\nsecond\nשלישי", world.Get<InputField>("Notes").Text);
    }

    [Fact]
    public void A_paste_longer_than_the_limit_keeps_what_fits_and_says_what_was_left_out()
    {
        k.TabTo("Field").Type("ab").Ctrl(KeyboardKey.V, new string('x', 2100));
        Assert.Equal(2000, Text.Length);
        Assert.Equal(TextEditModel.CutNotice(2000, 102), k.State.Notice);
        Assert.Contains("2,000", k.State.Notice);
    }
}
