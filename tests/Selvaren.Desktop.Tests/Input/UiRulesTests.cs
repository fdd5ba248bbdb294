/*
 * Checks how UiRules picks controls from laid-out boxes: the next one for Tab in either direction,
 * the submit button and the back button. Laid loads one form, steps it and builds a column, and
 * the tests pass the resulting boxes straight to UiRules, with no window or input frame involved.
 */
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Desktop.Tests.Layout;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Input;

public sealed class UiRulesTests
{
    /// <summary>
    /// Object order here is the tab order the tests expect. The label, the locked field and the
    /// disabled button sit between usable controls, so skipping each one shows up as a jump in the
    /// expected names.
    /// </summary>
    private const string Form = """
        scene form
        mode 2d
        object Canvas
          Canvas
          object First
            InputField
          object Go
            Button text="Go"
          object Caption
            Label text="Words only"
          object Second
            InputField
          object Locked
            InputField interactable=false
          object Off
            Button text="Off" interactable=false
          object Choice
            Toggle text="Yes"
          object Amount
            Slider
          object Later
            Button text="Later" submit=true
          object BackHome
            Button text="Home"
        """;

    /// <summary>
    /// The boxes refer to controls of the returned world, so the caller disposes it only after its
    /// checks.
    /// </summary>
    private static (TestWorld, List<LayoutBox>) Laid()
    {
        var w = TestWorld.WithScenes(Form).Load("form").Step();
        var layout = new ColumnLayout(new WrapCache(new FixedWidthText()));
        layout.Build(w.Object("Canvas").Transform, 0, 0, 400, 10);
        return (w, layout.Boxes);
    }

    [Theory]
    [InlineData(null, false, "First")]
    [InlineData("First", false, "Go")]
    [InlineData("Go", false, "Second")]        // labels are passed over
    [InlineData("Second", false, "Choice")]    // so are the locked field and the disabled button
    [InlineData("Later", false, "BackHome")]
    [InlineData("BackHome", false, "First")]   // wraps round
    [InlineData(null, true, "BackHome")]
    [InlineData("First", true, "BackHome")]
    public void Tab_visits_every_usable_control(string? from, bool backwards, string expected)
    {
        var (w, boxes) = Laid();
        using (w)
        {
            // A null start stands for no focus: forwards then gives the first usable control,
            // backwards the last.
            var current = from is null ? null : w.Get<Control>(from);
            Assert.Equal(expected, UiRules.NextControl(boxes, current, backwards)?.Object.Name);
        }
    }

    [Fact]
    public void The_submit_button_is_the_marked_one_even_while_disabled_and_the_way_back_is_named_back()
    {
        var (w, boxes) = Laid();
        using (w)
        {
            Assert.Equal("Later", UiRules.SubmitButton(boxes)?.Object.Name);
            w.Get<Button>("Later").interactable = false;
            Assert.Equal("Later", UiRules.SubmitButton(boxes)?.Object.Name);
            // BackHome carries no marker and its text is only "Home", so its object name is what
            // identifies it.
            Assert.Equal("BackHome", UiRules.BackButton(boxes)?.Object.Name);
        }
    }
}
