/*
 * Checks that ContentStamp.Of gives a different value when something visible on a world panel
 * changes, and the same value when nothing visible does. Each test takes a stamp from a freshly
 * loaded sign, alters the scene and compares a second stamp with the first.
 */
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Layout;

public sealed class ContentStampTests
{
    private const string SignScene = """
        scene sign
        mode 3d
        object Sign pos=0,2,-4
          Canvas space=world width=400 height=200
          object Heading
            Label text="To the square"
          object Progress
            Image fillAmount=0.5
          object Choice
            Toggle text="Again"
          object Note hidden
            Label text="hidden note"
        """;

    /// <summary>
    /// Each name must match a case in the switch below; an unmatched one would change nothing and
    /// fail the final check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "label text", "hide", "show", "toggle", "fill", "label colour",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_panel_shows_changes_its_stamp(string change)
    {
        using var w = TestWorld.WithScenes(SignScene).Load("sign").Step();
        var canvas = w.Get<Canvas>("Sign");
        var before = ContentStamp.Of(canvas);
        // Two stamps of an untouched canvas must agree, or a stamp that differed on every call
        // would pass the check at the end.
        Assert.Equal(before, ContentStamp.Of(canvas));
        switch (change)
        {
            case "label text": w.Get<Label>("Heading").text = "To the hospital"; break;
            case "hide": w.Object("Heading").SetActive(false); break;
            case "show": w.Object("Note").SetActive(true); break;
            case "toggle": w.Get<Toggle>("Choice").IsOn = true; break;
            case "fill": w.Get<Image>("Progress").fillAmount = 0.75f; break;
            case "label colour": w.Get<Label>("Heading").color = Rgba.Parse("red"); break;
        }
        Assert.NotEqual(before, ContentStamp.Of(canvas));
    }

    [Fact]
    public void Changing_a_hidden_object_or_stepping_leaves_the_stamp_alone()
    {
        using var w = TestWorld.WithScenes(SignScene).Load("sign").Step();
        var canvas = w.Get<Canvas>("Sign");
        var before = ContentStamp.Of(canvas);
        // Note stays hidden, so its new text is not part of what the panel shows.
        w.Get<Label>("Note").text = "still hidden";
        w.Step(5);
        Assert.Equal(before, ContentStamp.Of(canvas));
    }
}
