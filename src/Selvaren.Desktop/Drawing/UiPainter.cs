using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Input;
using Selvaren.Engine;
using Image = Selvaren.Engine.Image;

namespace Selvaren.Desktop.Drawing;

/// <summary>Draws laid-out controls; a null state draws them at rest (world panels).</summary>
public sealed class UiPainter(FontBook fonts, WrapCache wraps)
{
    private readonly FieldPainter fields = new(fonts, wraps);

    public FontBook Fonts => fonts;

    /// <summary>How many pixels a UI unit covers where this draws (clip rectangles are in pixels).</summary>
    public float ClipScale { get => fields.ClipScale; set => fields.ClipScale = value; }

    public void Draw(IReadOnlyList<LayoutBox> boxes, UiState? state, float viewBottom)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            var (control, r) = boxes[i];
            switch (control)
            {
                case Label l: DrawLabel(l, r); break;
                case Button b: DrawButton(b, r, state); break;
                case Image img: DrawImage(img, r); break;
                case Panel: DrawPanel(r); break;
                case BarChart chart: ChartPainter.Draw(fonts, chart, r); break;
                case Toggle t: fields.Toggle(t, r, state?.Hovered == t); break;
                case Slider s: fields.Slider(s, r, state?.Hovered == s || state?.Dragging == s); break;
                case InputField f: fields.Input(f, r, state); break;
                case Dropdown d: fields.DropdownBox(d, r, state?.Open == d, state?.Hovered == d); break;
            }
            // A field shows focus by its border and caret; every other control gets a ring.
            if (state?.Focused == control && control is not InputField) DrawFocusRing(r);
        }
        // An open list lies over everything after it.
        if (state?.Open is { } open)
            for (var i = 0; i < boxes.Count; i++)
                if (boxes[i].Control == open) fields.DropdownList(open, boxes[i].Rect, viewBottom, Raylib.GetMousePosition());
    }

    private void DrawLabel(Label l, UiRect r)
    {
        // A label given a fixed box (see Label.fit, and world panels) makes its text smaller rather than cut it.
        var size = wraps.Fitted(l, l.text, r.W, r.H, l.fontSize, l.bold).Size;
        var lines = wraps.GetWrapped(l, l.text, r.W, size, l.bold);
        var lineHeight = wraps.Measure.LineHeight(size);
        var top = r.Y + (r.H - lines.Count * lineHeight) / 2;
        var color = l.color.ToColor();
        for (var i = 0; i < lines.Count; i++)
        {
            var w = fonts.Width(lines[i], size, l.bold);
            var x = l.align switch
            {
                "center" or "centre" => r.X + (r.W - w) / 2,
                "right" => r.Right - w,
                _ => r.X,
            };
            fonts.Draw(lines[i], new Vector2(x, top + i * lineHeight + (lineHeight - size) / 2), size, l.bold, color);
        }
    }

    public const string BusyCaption = "Please wait\u2026";

    private void DrawButton(Button b, UiRect r, UiState? state)
    {
        var busy = b.Busy;
        var usable = b.interactable && !busy;
        var fill = usable ? b.normalColor.ToColor() : b.disabledColor.ToColor();
        if (usable && state?.Pressed == b && state.Hovered == b) fill = Palette.Shade(fill, -0.2f);
        else if (usable && state?.Hovered == b) fill = Palette.Shade(fill, 0.12f);
        var rect = Rect(r);
        Raylib.DrawRectangleRounded(rect, 0.25f, 8, fill);
        if (usable && state?.Pressed == b) Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 8, 2, Palette.Shade(fill, -0.35f));
        var text = usable ? b.textColor.ToColor() : Palette.Fade(b.textColor.ToColor(), 190);
        // A caption too long for its button gets smaller rather than spilling over.
        var caption = busy ? BusyCaption : b.text;
        var size = b.fontSize;
        var w = fonts.Width(caption, size, true);
        while (w > r.W - 12 && size > 12) w = fonts.Width(caption, --size, true);
        fonts.Draw(caption, new Vector2(r.X + (r.W - w) / 2, r.Y + (r.H - size) / 2), size, true, text);
    }

    private static void DrawFocusRing(UiRect r)
    {
        var ring = new Rectangle(r.X - 4, r.Y - 4, r.W + 8, r.H + 8);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.25f, 8, 3, Palette.Focus);
    }

    private static void DrawImage(Image img, UiRect r)
    {
        var color = img.color.ToColor();
        if (img.fillAmount >= 1f)
        {
            Raylib.DrawRectangleRec(Rect(r), color);
            return;
        }
        // A partly filled image reads as a bar: the empty share stays visible as a track.
        Raylib.DrawRectangleRec(Rect(r), Palette.Track);
        var filled = img.vertical
            ? new Rectangle(r.X, r.Y + r.H * (1 - img.fillAmount), r.W, r.H * img.fillAmount)
            : new Rectangle(r.X, r.Y, r.W * img.fillAmount, r.H);
        Raylib.DrawRectangleRec(filled, color);
    }

    private static void DrawPanel(UiRect r)
    {
        var rect = Rect(r);
        Raylib.DrawRectangleRounded(rect, 0.06f, 6, Palette.PanelFill);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.06f, 6, 1, Palette.PanelBorder);
    }

    internal static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.W, r.H);
}
