using System.Numerics;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Layout;

public sealed class ColumnLayoutTests : IDisposable
{
    private const string Form = """
        scene form
        mode 2d
        object Canvas
          Canvas space=screen
          object Title
            Label text="Hello" fontSize=20 height=30
          object Name
            InputField height=40
          object Gone hidden
            Button text="never drawn"
          object Pair
            Row spacing=10
            object A
              Button text="A" width=100
            object B
              Button text="B" width=300
          object Box
            Panel
            object Inside
              Toggle text="t" height=30
          object Pic
            Image width=100 height=50
          object Long
            Label text="aaaa bbbb cccc dddd eeee ffff gggg hhhh iiii jjjj" fontSize=20 height=10
          object Group
            object Grouped
              Slider
        """;

    private readonly TestWorld world = TestWorld.WithScenes(Form);
    private readonly ColumnLayout layout = new(new WrapCache(new FixedWidthText()));
    private readonly float bottom;

    public ColumnLayoutTests()
    {
        world.Load("form").Step();
        bottom = layout.Build(world.Object("Canvas").Transform, 0, 0, 400, 10);
    }

    public void Dispose() => world.Dispose();

    private UiRect RectOf(string name) =>
        layout.Boxes.Single(b => b.Control.Object.Name == name).Rect;

    [Theory]
    [InlineData("Title", 0, 0, 400, 30)]          // one line of 25 px is less than its height
    [InlineData("Name", 0, 40, 400, 40)]
    [InlineData("Pair", 0, 90, 400, 44)]
    [InlineData("A", 0, 90, 97.5f, 44)]           // 390 px shared 100 : 300
    [InlineData("B", 107.5f, 90, 292.5f, 44)]
    [InlineData("Box", 0, 144, 400, 50)]          // framed: 10 px round its toggle
    [InlineData("Inside", 10, 154, 380, 30)]
    [InlineData("Pic", 150, 204, 100, 50)]        // keeps its width, centred
    [InlineData("Long", 0, 264, 400, 50)]         // 49 characters wrap onto two lines of 25 px
    [InlineData("Grouped", 0, 324, 400, 44)]      // a plain object only groups
    public void Controls_stack_in_object_order(string name, float x, float y, float w, float h) =>
        Assert.Equal(new UiRect(x, y, w, h), RectOf(name));

    [Fact]
    public void Hidden_objects_take_no_place_and_content_ends_at_the_last_control()
    {
        Assert.DoesNotContain(layout.Boxes, b => b.Control.Object.Name == "Gone");
        Assert.Equal(368, bottom);
    }

    [Fact]
    public void Showing_an_object_moves_the_ones_below_it()
    {
        world.Object("Gone").SetActive(true);
        layout.Build(world.Object("Canvas").Transform, 0, 0, 400, 10);
        Assert.Equal(new UiRect(0, 90, 400, 44), RectOf("Gone"));
        Assert.Equal(144, RectOf("Pair").Y);
    }

    [Theory]
    [InlineData(5, 5, null)]         // a label takes no input
    [InlineData(5, 45, "Name")]
    [InlineData(50, 100, "A")]
    [InlineData(102, 100, null)]     // the gap inside the row
    [InlineData(200, 100, "B")]
    [InlineData(5, 139, null)]       // the spacing between controls
    [InlineData(50, 160, "Inside")]  // inside the panel, not the panel
    [InlineData(160, 210, null)]     // an image
    [InlineData(399, 330, "Grouped")]
    [InlineData(400, 330, null)]     // the right edge is outside
    public void Hit_testing_finds_the_control_that_takes_input(float x, float y, string? expected) =>
        Assert.Equal(expected, UiRules.HitTest(layout.Boxes, new Vector2(x, y))?.Object.Name);

    [Theory]
    [InlineData(0, 100, 700, 0)]
    [InlineData(-20, 1000, 700, 0)]
    [InlineData(120, 1000, 700, 120)]
    [InlineData(500, 1000, 700, 300)]   // no further than the end of the content
    [InlineData(50, 600, 700, 0)]       // content shorter than the window does not scroll
    public void Scrolling_stays_inside_the_content(float scroll, float content, float view, float expected) =>
        Assert.Equal(expected, ScreenView.ClampScroll(scroll, content, view));

    [Theory]
    [InlineData(1280, 720, 430, 420)]
    [InlineData(421, 600, 0, 420)]
    [InlineData(300, 600, 0, 300)]     // a narrow window gives the column all it has
    public void The_column_is_centred_in_the_window(int windowW, int windowH, float x, float w)
    {
        var c = ScreenView.ColumnFor(windowW, windowH);
        Assert.Equal(new UiRect(x, 0, w, windowH), c);
    }
}
