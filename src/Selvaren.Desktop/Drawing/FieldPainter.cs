/*
 * Paints toggles, sliders, input fields and drop-downs straight to raylib from each control's
 * current values and the box the caller passes. Toggle labels wrap through the shared wrap cache,
 * while input fields take their lines, offsets and caret places from FieldGeometry. An open
 * drop-down takes two calls, and DropdownList paints over what is already there, so it belongs
 * after the controls it may cover. The only changing state of its own is ClipScale and the last
 * password mask.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Input;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>Draws the value controls: toggles, sliders, input fields and drop-downs.</summary>
internal sealed class FieldPainter(FontBook fonts, WrapCache wraps)
{
    private const float TextInset = FieldGeometry.Inset;
    private readonly FieldGeometry geometry = new(fonts);
    public const float ToggleTextIndent = 38;

    /// <summary>
    /// Only the scissor rectangle in Input uses this: raylib does not apply the drawing transform
    /// to it, so the value must match the scale the fields are drawn at.
    /// </summary>
    public float ClipScale { get; set; } = 1;

    public void Toggle(Toggle t, UiRect r, bool hovered)
    {
        const float box = 26;
        var b = new Rectangle(r.X, r.Y + (r.H - box) / 2, box, box);
        var accent = t.interactable ? Palette.Focus : Palette.Placeholder;
        // Full roundness turns the square box into a circle, so toggles in a group look like radio
        // buttons.
        var round = t.group is null ? 0.3f : 1f;
        Raylib.DrawRectangleRounded(b, round, 8, hovered && t.interactable ? Palette.Shade(Palette.FieldFill, -0.05f) : Palette.FieldFill);
        Raylib.DrawRectangleRoundedLinesEx(b, round, 8, 2, t.isOn ? accent : Palette.FieldBorder);
        if (t.isOn)
            Raylib.DrawRectangleRounded(new Rectangle(b.X + 6, b.Y + 6, box - 12, box - 12), round, 8, accent);
        var color = t.interactable ? Palette.Text : Palette.Placeholder;
        var lines = wraps.GetWrapped(t, t.text, r.W - ToggleTextIndent, t.fontSize, false);
        var lineHeight = wraps.Measure.LineHeight(t.fontSize);
        // Centres the block of lines, then adds half the spare line height to centre the glyphs: a
        // 60 high box with two 24 high lines at size 20 starts them at 6 + 2 = 8.
        var top = r.Y + (r.H - lines.Count * lineHeight) / 2 + (lineHeight - t.fontSize) / 2;
        for (var i = 0; i < lines.Count; i++)
            fonts.Draw(lines[i], new Vector2(r.X + ToggleTextIndent, top + i * lineHeight), t.fontSize, false, color);
    }

    public void Slider(Slider s, UiRect r, bool active)
    {
        var track = Track(r);
        // An empty or reversed range counts as 0, which avoids dividing by zero. The share is not
        // clamped here, so the knob relies on the value lying in range: 15 between 10 and 30 gives
        // 0.25.
        var share = s.maxValue > s.minValue ? (s.value - s.minValue) / (s.maxValue - s.minValue) : 0;
        var cy = r.Y + r.H / 2;
        var accent = s.interactable ? Palette.Focus : Palette.Placeholder;
        Raylib.DrawRectangleRounded(new Rectangle(track.X, cy - 3, track.W, 6), 1, 6, Palette.Track);
        Raylib.DrawRectangleRounded(new Rectangle(track.X, cy - 3, track.W * share, 6), 1, 6, accent);
        var knob = new Vector2(track.X + track.W * share, cy);
        Raylib.DrawCircleV(knob, active ? 13 : 11, accent);
        Raylib.DrawCircleV(knob, active ? 9 : 7, Palette.FieldFill);
        // Track leaves this room: in a box 300 wide the track runs from 12 to 228 and the text
        // starts at 242.
        fonts.Draw(SliderText(s), new Vector2(track.Right + 14, r.Y + (r.H - s.fontSize) / 2), s.fontSize, false, Palette.Text);
    }

    /// <summary>What a slider shows beside its track.</summary>
    public static string SliderText(Slider s) => s.valueText.Length > 0 ? s.valueText
        : Selvaren.App.Core.Formats.Amount(s.value, s.wholeNumbers ? 0 : 2);

    /// <summary>The draggable part of a slider's box; the rest shows the value.</summary>
    public static UiRect Track(UiRect r) => new(r.X + 12, r.Y, MathF.Max(10, r.W - 84), r.H);

    public void Input(InputField f, UiRect r, UiState? state)
    {
        // A null state leaves this false, so each state! below is reached only with a state
        // present.
        var focused = state?.Focused == f;
        var rect = UiPainter.Rect(r);
        Raylib.DrawRectangleRounded(rect, 0.2f, 8, f.interactable ? Palette.FieldFill : Palette.Shade(Palette.Track, 0.5f));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, 8, focused ? 2.5f : 1.2f, focused ? Palette.Focus : Palette.FieldBorder);
        var edit = focused ? state!.Edit : null;
        var display = edit?.Display(f.password) ?? (f.password ? Mask(f.Text) : f.Text);
        if (display.Length == 0)
        {
            // The placeholder may be shifted by its offset, but the caret stays at the left inset.
            // Returning here is balanced, as no scissor has begun.
            var y = geometry.Top(f, r, 0);
            var line = f.placeholder;
            fonts.Draw(line, new Vector2(r.X + TextInset + geometry.Offset(f, r, line, null), y), f.fontSize, false, Palette.Placeholder);
            if (focused && CaretShown(state!.CaretAge)) DrawCaret(r.X + TextInset, y, f.fontSize);
            return;
        }
        // Without an edit the caret counts as standing after the last character; it still picks
        // the line given to Top, though it is drawn only when focused.
        var caret = edit?.DisplayCaret(f.password) ?? display.Length;
        var (lines, starts) = geometry.Lines(f, r, display);
        var caretLine = FieldGeometry.LineOf(starts, caret);
        var top = geometry.Top(f, r, caretLine);
        var lineHeight = wraps.Measure.LineHeight(f.fontSize);
        var k = ClipScale;
        // raylib holds one scissor rectangle: this replaces any set earlier, and EndScissorMode
        // turns clipping off altogether.
        Raylib.BeginScissorMode((int)((r.X + 4) * k), (int)((r.Y + 2) * k), (int)((r.W - 8) * k), (int)((r.H - 4) * k));
        for (var i = 0; i < lines.Length; i++)
        {
            var y = top + i * lineHeight;
            if (y + f.fontSize < r.Y || y > r.Bottom) continue;
            var x = r.X + TextInset + geometry.Offset(f, r, lines[i], i == caretLine ? caret - starts[i] : null);
            // Selection ends are converted to display positions because a masked password can be
            // shorter than its text. The shade goes down before the text so the glyphs stay on
            // top.
            if (edit is { HasSelection: true })
                Selection(lines[i], starts[i], edit.DisplayCaret(f.password, edit.SelectionStart), edit.DisplayCaret(f.password, edit.SelectionEnd), x, y, f.fontSize);
            fonts.Draw(lines[i], new Vector2(x, y), f.fontSize, false, Palette.Text);
            if (i == caretLine && focused && CaretShown(state!.CaretAge))
                DrawCaret(x + geometry.CaretX(lines[i], caret - starts[i], f.fontSize), y, f.fontSize);
        }
        Raylib.EndScissorMode();
    }

    private static void DrawCaret(float x, float y, int size) => Raylib.DrawRectangleRec(new Rectangle(x, y - 2, 2, size + 4), Palette.Focus);

    /// <summary>Shades the selected clusters of one line: in mixed directions they need not touch.</summary>
    private void Selection(string line, int lineStart, int from, int to, float x, float y, int size)
    {
        // Makes the ends relative to this line: a selection from 4 to 9 on a line starting at 6
        // becomes -2 to 3, and a line it does not reach is skipped.
        from -= lineStart;
        to -= lineStart;
        if (to <= 0 || from >= line.Length) return;
        var shade = Palette.Shade(Palette.Focus, 0.7f);
        // Without a font chain there are no clusters, so one rectangle spans the two caret places,
        // clamped to the line.
        if (fonts.Shaped(line, false) is not { } shaped)
        {
            var left = geometry.CaretX(line, Math.Max(0, from), size);
            Raylib.DrawRectangleRec(new Rectangle(x + left, y - 2, geometry.CaretX(line, Math.Min(line.Length, to), size) - left, size + 4), shade);
            return;
        }
        // Cluster edges are kept per unit of font size, hence the multiplication.
        foreach (var c in shaped.Clusters)
            if (c.Start >= from && c.End <= to)
                Raylib.DrawRectangleRec(new Rectangle(x + c.Left * size, y - 2, (c.Right - c.Left) * size, size + 4), shade);
    }

    private string mask = "";

    /// <summary>
    /// Counts a surrogate pair as one mark, so a letter and an emoji give two. The string is
    /// rebuilt only when the count changes, which spares an allocation per frame.
    /// </summary>
    private string Mask(string text)
    {
        var n = 0;
        foreach (var ch in text) if (!char.IsLowSurrogate(ch)) n++;
        if (mask.Length != n) mask = new string(TextEditModel.MaskChar, n);
        return mask;
    }

    /// <summary>The caret blinks: shown for the first 0.6 s of every second since it last moved.</summary>
    public static bool CaretShown(float caretAge) => caretAge % 1f < 0.6f;

    public void DropdownBox(Dropdown d, UiRect r, bool open, bool hovered)
    {
        var rect = UiPainter.Rect(r);
        Raylib.DrawRectangleRounded(rect, 0.2f, 8, hovered && d.interactable ? Palette.Shade(Palette.FieldFill, -0.04f) : Palette.FieldFill);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, 8, open ? 2.5f : 1.2f, open ? Palette.Focus : Palette.FieldBorder);
        var y = r.Y + (r.H - d.fontSize) / 2;
        fonts.Draw(d.SelectedText, new Vector2(r.X + TextInset, y), d.fontSize, false, d.interactable ? Palette.Text : Palette.Placeholder);
        fonts.Draw(open ? "\u25B4" : "\u25BE", new Vector2(r.Right - 30, y), d.fontSize, false, Palette.Placeholder);
    }

    public void DropdownList(Dropdown d, UiRect box, float viewBottom, Vector2 mouse)
    {
        var n = d.options.Count;
        if (n == 0) return;
        // The backdrop is sized from option 0 alone, so it relies on Option stacking the rows
        // downwards at OptionHeight steps.
        var first = DropdownGeometry.Option(box, 0, n, viewBottom);
        var all = new Rectangle(first.X, first.Y, first.W, n * DropdownGeometry.OptionHeight);
        Raylib.DrawRectangleRec(new Rectangle(all.X + 3, all.Y + 4, all.Width, all.Height), new Color(0, 0, 0, 40));
        Raylib.DrawRectangleRec(all, Palette.FieldFill);
        for (var i = 0; i < n; i++)
        {
            var o = DropdownGeometry.Option(box, i, n, viewBottom);
            if (o.Contains(mouse)) Raylib.DrawRectangleRec(UiPainter.Rect(o), Palette.Shade(Palette.Focus, 0.8f));
            if (i == d.value) Raylib.DrawRectangleRec(new Rectangle(o.X, o.Y, 4, o.H), Palette.Focus);
            fonts.Draw(d.options[i], new Vector2(o.X + TextInset, o.Y + (o.H - d.fontSize) / 2), d.fontSize, i == d.value, Palette.Text);
        }
        // Drawn last, or the row highlights would cover the border.
        Raylib.DrawRectangleLinesEx(all, 1, Palette.FieldBorder);
    }
}
