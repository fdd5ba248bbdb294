/*
 * Loads the app's real scenes into a TestWorld and checks that text stays inside the layout built
 * around it. The board, calendar and sign tests share one path: Step the world, run
 * ColumnLayout.Build over a canvas inside its padding, then compare the returned bottom and the
 * filled Boxes with the canvas and its controls. Where text size matters, WrapCache.Fitted gives
 * the lines and size for the box just laid out. The dashboard test goes through KeyboardScreen
 * frames instead.
 */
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
        // The canvas is looked up on the label's direct parent, so a label nested any deeper in
        // the scene breaks this test.
        var canvas = w.Object(labelName).Transform.Parent!.Object.GetComponent<Canvas>()!;
        var layout = new ColumnLayout(wraps, fixedLabels: true);
        var bottom = layout.Build(canvas.Transform, canvas.padding, canvas.padding, canvas.width - 2 * canvas.padding, canvas.spacing);
        var box = layout.Boxes.Single(b => b.Control == label).Rect;

        Assert.Equal(label.height, box.H);
        Assert.True(bottom <= canvas.height, $"the board's controls end at {bottom} of {canvas.height}");
        // Fitting uses the laid-out box rather than the label's own settings, so the size may come
        // back below label.fontSize. The half pixel allowed below absorbs rounding in the line
        // heights.
        var (lines, size) = wraps.Fitted(label, label.text, box.W, box.H, label.fontSize, label.bold);
        Assert.True(lines.Count * wraps.Measure.LineHeight(size) <= box.H + 0.5f, $"{lines.Count} lines at {size} px in {box.H} px");
        // Joining the lines with single spaces gives back the text only if no word was dropped,
        // cut short or broken across two lines.
        Assert.Equal(label.text, string.Join(" ", lines));
    }

    [Fact]
    public void A_short_text_keeps_its_size()
    {
        using var fonts = new FontBook();
        var wraps = new WrapCache(fonts);
        var owner = new object();
        Assert.Equal(24, wraps.Fitted(owner, "Alcohol", 214, 146, 24, false).Size);
        // Only the text and the height differ from the call above, so the smaller size comes from
        // the long tip not fitting 60 px at 24.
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
            // Boxes hold the last layout, so a frame with no input has to run after the text
            // changes and before the position is read.
            screen.Frame(_ => { });
            return screen.View.Boxes.First(b => b.Control.Object.Name == name).Rect.Y;
        }
        w.Get<Label>("DashboardTip").text = "Drink water.";
        var shortTip = TopOf("ToEarnPluvos");
        w.Get<Label>("DashboardTip").text = TipTexts.TellUsMore + " " + TipTexts.TellUsMore;
        Assert.Equal(shortTip, TopOf("ToEarnPluvos"));
    }
}

/// <summary>The world calendar as the window lays it out: every day under its weekday's name, the last row too.</summary>
public sealed class CalendarLayoutTests
{
    [Theory]
    [InlineData("2026-02-01")]   // a short month starting on a Sunday
    [InlineData("2026-03-01")]   // a month whose last row holds only a few days
    [InlineData("2026-08-01")]   // a month that needs all six rows
    public void Every_day_stands_under_its_weekday(string today)
    {
        // Parse leaves the kind unspecified, so it is set to UTC. Nine days and twelve hours move
        // the clock to noon on the 10th: 2026-02-01 becomes 10 February, 12:00, still inside the
        // month under test.
        var clock = new ManualClock(DateTime.SpecifyKind(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddDays(9).AddHours(12), DateTimeKind.Utc));
        using var w = TestWorld.WithAppScenes(clock: clock).Load("everything").Step();
        var canvas = w.Get<Canvas>("ctCalendar");
        var layout = new ColumnLayout(new WrapCache(new FixedWidthText()), fixedLabels: true);
        var bottom = layout.Build(canvas.Transform, canvas.padding, canvas.padding, canvas.width - 2 * canvas.padding, canvas.spacing);
        Assert.True(bottom <= canvas.height, $"the calendar's rows end at {bottom} of {canvas.height}");

        var names = Enumerable.Range(0, 7).Select(i => layout.Boxes.Single(b => b.Control.Object.Name == $"ctCalendarWeekday{i}").Rect).ToList();
        var popup = w.Find<Selvaren.App.World.CalendarPopup>();
        var days = popup.dayLabels.Where(o => o.ActiveSelf).ToList();
        Assert.NotEmpty(days);
        foreach (var day in days)
        {
            // The column comes from the place in the whole dayLabels list, not in the filtered
            // one, because hidden cells still take up a place. Index 8, for example, gives 8 % 7 =
            // 1, the second weekday's column.
            var index = popup.dayLabels.IndexOf(day);
            var box = layout.Boxes.Single(b => b.Control.Object == day).Rect;
            Assert.Equal(names[index % 7].X, box.X);
            Assert.Equal(names[index % 7].W, box.W);
        }
    }
}

/// <summary>
/// A sign's sub-text says what to do with it, so it must read through the headset's lenses, where each eye gets half
/// the window: drawn (after any fitting) at least a tenth of a metre tall.
/// </summary>
public sealed class HeadsetTextSizeTests
{
    public const float SmallestMetres = 0.1f;

    [Fact]
    public void Every_sign_sub_text_in_the_world_is_large_enough_to_read_in_the_headset()
    {
        using var fonts = new FontBook();
        var wraps = new WrapCache(fonts);
        using var w = TestWorld.WithAppScenes().Load("everything").Step();
        var small = new List<string>();
        var checkedSubs = 0;
        // Hidden canvases are included so that signs not shown at the start are measured too. The
        // width test also keeps the division into metres below from dividing by zero.
        foreach (var canvas in w.Runtime.FindAllByType<Canvas>(includeHidden: true).Where(c => c.space == "world" && c.width > 0))
        {
            var layout = new ColumnLayout(wraps, fixedLabels: true);
            layout.Build(canvas.Transform, canvas.padding, canvas.padding, canvas.width - 2 * canvas.padding, canvas.spacing);
            foreach (var (control, box) in layout.Boxes)
            {
                if (control is not Label label || !label.Object.Name.EndsWith("Sub", StringComparison.Ordinal) || label.text.Length == 0) continue;
                checkedSubs++;
                var size = wraps.Fitted(label, label.text, box.W, box.H, label.fontSize, label.bold).Size;
                // The canvas spreads width pixels over worldWidth metres, so a size scales by
                // their ratio: 20 px on a board 400 px and 2 m wide is 0.1 m, just enough.
                var metres = size * canvas.worldWidth / canvas.width;
                if (metres < SmallestMetres - 1e-4f) small.Add($"{label.Object.Name} \"{label.text}\": {metres:0.000} m at {size} px");
            }
        }
        // Without this count, a renamed suffix or an empty scene would leave nothing to measure
        // and the test would still pass.
        Assert.True(checkedSubs > 20, $"only {checkedSubs} sub-texts found");
        Assert.True(small.Count == 0, $"{small.Count} sub-texts too small for the headset:\n" + string.Join("\n", small));
    }
}
