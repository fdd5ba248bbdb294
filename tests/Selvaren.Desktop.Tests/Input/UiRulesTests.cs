using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Desktop.Tests.Layout;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Input;

public sealed class UiRulesTests
{
    private static string Form(bool markLater) => $$"""
        scene form
        mode 2d
        object Canvas
          Canvas
          object First
            InputField
          object Go
            Button text="Go"
          object Second
            InputField
          object Locked
            InputField interactable=false
          object Off
            Button text="Off" interactable=false
          object Later
            Button text="Later" submit={{(markLater ? "true" : "false")}}
        """;

    private static (TestWorld, List<LayoutBox>) Laid(bool markLater)
    {
        var w = TestWorld.WithScenes(Form(markLater)).Load("form").Step();
        var layout = new ColumnLayout(new WrapCache(new FixedWidthText()));
        layout.Build(w.Object("Canvas").Transform, 0, 0, 400, 10);
        return (w, layout.Boxes);
    }

    [Theory]
    [InlineData(false, "First", "Go")]       // the first usable button after the field
    [InlineData(false, "Second", "Later")]   // passing over one that cannot be used
    [InlineData(false, null, null)]          // nothing focused, nothing marked: Enter does nothing
    [InlineData(true, "First", "Later")]     // a marked submit button wins
    [InlineData(true, null, "Later")]
    public void Enter_presses_the_screens_submit_button(bool markLater, string? focused, string? expected)
    {
        var (w, boxes) = Laid(markLater);
        using (w)
        {
            var field = focused is null ? null : w.Get<InputField>(focused);
            Assert.Equal(expected, UiRules.SubmitButton(boxes, field)?.Object.Name);
        }
    }

    [Fact]
    public void A_marked_submit_button_that_is_not_interactable_is_passed_over()
    {
        var (w, boxes) = Laid(markLater: true);
        using (w)
        {
            w.Get<Button>("Later").interactable = false;
            Assert.Null(UiRules.SubmitButton(boxes, null));
            Assert.Equal("Go", UiRules.SubmitButton(boxes, w.Get<InputField>("First"))?.Object.Name);
        }
    }

    [Theory]
    [InlineData(null, false, "First")]
    [InlineData("First", false, "Second")]
    [InlineData("Second", false, "First")]   // wraps round, skipping the locked field
    [InlineData(null, true, "Second")]
    [InlineData("First", true, "Second")]
    public void Tab_moves_between_the_usable_fields(string? from, bool backwards, string expected)
    {
        var (w, boxes) = Laid(markLater: false);
        using (w)
        {
            var current = from is null ? null : w.Get<InputField>(from);
            Assert.Equal(expected, UiRules.NextField(boxes, current, backwards)?.Object.Name);
        }
    }
}
