/*
 * Finds the slider values whose BMI text is widest, sets them in each of the two scenes and checks
 * that the label still fits on one line. The same FontBook serves the search and the layout, so
 * both measure with the same glyph widths.
 */
using Selvaren.App.Records;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Layout;

/// <summary>The BMI and its band, as the window lays out the two screens that show it, with the real font.</summary>
public sealed class BmiLayoutTests
{
    [Theory]
    [InlineData("bio", "Weight", "Height")]
    [InlineData("localbio", "TheWeight", "TheHeight")]
    public void The_widest_bmi_the_sliders_can_give_stays_on_one_line(string scene, string weight, string height)
    {
        using var fonts = new FontBook();
        var wraps = new WrapCache(fonts);
        using var w = TestWorld.WithAppScenes().Load(scene).Step();
        var (kg, cm) = Widest(fonts, w.Get<Slider>(weight), w.Get<Slider>(height));
        w.Get<Slider>(weight).Value = kg;
        w.Get<Slider>(height).Value = cm;
        w.Step();
        var label = w.Get<Label>("TextBMI");
        // Confirms the step carried the slider values into the label; otherwise the height check
        // would measure some other text.
        Assert.Equal(BmiText.WithCategory(BmiText.Bmi(kg, cm)), label.text);

        var view = new ScreenView(new UiPainter(fonts, wraps), new ColumnLayout(wraps), w.Runtime.Scroll);
        view.Layout(w.Runtime.Scene!, 1280, 720);
        var box = view.Boxes.Single(b => b.Control == label).Rect;
        // Allows the larger of the label's own height and one line of text, so wrapping that
        // outgrows both fails.
        Assert.True(box.H <= MathF.Max(label.height, wraps.Measure.LineHeight(label.fontSize)), $"\"{label.text}\" takes {box.H} px in a box {box.W} px wide");
    }

    private static (int Kg, int Cm) Widest(FontBook fonts, Slider weight, Slider height)
    {
        var widest = (Kg: 0, Cm: 0, Px: 0f);
        // Tries every whole-number pair, both limits included, because the widest text need not
        // come from the extreme values.
        for (var kg = (int)weight.minValue; kg <= (int)weight.maxValue; kg++)
            for (var cm = (int)height.minValue; cm <= (int)height.maxValue; cm += 1)
            {
                var px = fonts.Width(BmiText.WithCategory(BmiText.Bmi(kg, cm)), 22, false);
                // The strict comparison keeps the first of several equally wide pairs.
                if (px > widest.Px) widest = (kg, cm, px);
            }
        return (widest.Kg, widest.Cm);
    }
}
