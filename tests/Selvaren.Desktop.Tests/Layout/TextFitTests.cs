using Selvaren.App.Content;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Layout;

/// <summary>Text of any length the data can give fits its board whole, and what stands below it stays put.</summary>
public sealed class TextFitTests
{
    [Theory]
    [InlineData("TipTopicAlcoholText")]
    [InlineData("TipTopicSmokingText")]
    [InlineData("TipsForYouBody")]
    [InlineData("PersonalTipBody")]
    public void The_longest_tip_text_fits_its_world_board_whole(string labelName)
    {
        using var fonts = new FontBook();
        var wraps = new WrapCache(fonts);
        using var w = TestWorld.WithAppScenes().Load("everything").Step();
        var label = w.Get<Label>(labelName);
        label.text = TipTexts.TellUsMore;
        var canvas = w.Object(labelName).Transform.Parent!.Object.GetComponent<Canvas>()!;
        var layout = new ColumnLayout(wraps, fixedLabels: true);
        var bottom = layout.Build(canvas.Transform, canvas.padding, canvas.padding, canvas.width - 2 * canvas.padding, canvas.spacing);
        var box = layout.Boxes.Single(b => b.Control == label).Rect;

        Assert.Equal(label.height, box.H);
        Assert.True(bottom <= canvas.height, $"the board's controls end at {bottom} of {canvas.height}");
        var (lines, size) = wraps.Fitted(label, label.text, box.W, box.H, label.fontSize, label.bold);
        Assert.True(lines.Count * wraps.Measure.LineHeight(size) <= box.H + 0.5f, $"{lines.Count} lines at {size} px in {box.H} px");
        Assert.Equal(label.text, string.Join(" ", lines));
    }

    [Fact]
    public void A_short_text_keeps_its_size()
    {
        using var fonts = new FontBook();
        var wraps = new WrapCache(fonts);
        var owner = new object();
        Assert.Equal(24, wraps.Fitted(owner, "Alcohol", 214, 146, 24, false).Size);
        Assert.True(wraps.Fitted(owner, TipTexts.TellUsMore, 214, 60, 24, false).Size < 24);
    }

    [Fact]
    public void The_dashboard_buttons_stay_put_whatever_the_length_of_the_tip()
    {
        using var w = TestWorld.WithAppScenes();
        var screen = new Input.KeyboardScreen(w);
        w.Load("dashboard").Step();
        float TopOf(string name)
        {
            screen.Frame(_ => { });
            return screen.View.Boxes.First(b => b.Control.Object.Name == name).Rect.Y;
        }
        w.Get<Label>("DashboardTip").text = "Drink water.";
        var shortTip = TopOf("ToEarnPluvos");
        w.Get<Label>("DashboardTip").text = TipTexts.TellUsMore + " " + TipTexts.TellUsMore;
        Assert.Equal(shortTip, TopOf("ToEarnPluvos"));
    }
}
