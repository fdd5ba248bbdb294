/*
 * Draws a SummaryFacts onto a single A4 page and returns the PDF as bytes in memory. Render
 * carries a running y, in points from the top, through Lines, which wraps and draws a text and
 * returns the y beneath it. The chart then takes a block of fixed height, and the key and footer
 * go under it. No second page is ever added, so new sections or larger fonts must still fit on
 * this one.
 */
using System.Globalization;
using PdfSharp.Drawing;
using PdfSharp.Pdf;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.MyData;

/// <summary>Lays the summary out on one A4 page: sections top to bottom, the weekly chart after the drinks.</summary>
public static class SummaryPdf
{
    /// <summary>
    /// The colours named here come from each ChartLine's Color, not from this class, so the wording
    /// and those colours must change together.
    /// </summary>
    private const string ChartKey = "Units each week, Monday to Sunday, oldest first. Red dashed line: the low-risk guideline of 14 units a week; green: the person's own goal.";

    /// <summary>
    /// In points, 72 to the inch; used at the left, right and top.
    /// </summary>
    private const double Margin = 48;
    private const double ChartHeight = 150;

    /// <summary>
    /// A missing font file surfaces as the FileNotFoundException thrown by PdfFonts.GetFont, which
    /// Exports.SummaryPdfAsync turns into a failure message.
    /// </summary>
    public static byte[] Render(SummaryFacts facts)
    {
        // Must come before the first XFont, since the family name is found through this resolver.
        PdfFonts.Install();
        using var doc = new PdfDocument();
        doc.Info.Title = Texts.T(SummaryFacts.Title);
        var page = doc.AddPage();
        page.Size = PdfSharp.PageSize.A4;
        // The inner block disposes the graphics, and so finishes the page's content, before the
        // document is saved.
        using (var gfx = XGraphics.FromPdfPage(page))
        {
            // A4 is about 595 points wide, which leaves roughly 499 for text and chart.
            var width = page.Width.Point - 2 * Margin;
            var y = Margin;
            var title = new XFont(PdfFonts.Family, 18, XFontStyleEx.Bold);
            var heading = new XFont(PdfFonts.Family, 11.5, XFontStyleEx.Bold);
            var body = new XFont(PdfFonts.Family, 9.5, XFontStyleEx.Regular);
            var small = new XFont(PdfFonts.Family, 8, XFontStyleEx.Regular);
            y = Lines(gfx, Texts.T(SummaryFacts.Title), title, XBrushes.Black, y, width);
            y = Lines(gfx, Texts.T("For: {0}. Made {1}.", facts.Person, facts.Made), body, XBrushes.DimGray, y + 2, width) + 6;
            foreach (var section in facts.Sections)
            {
                y = Lines(gfx, section.Heading, heading, XBrushes.Black, y + 6, width) + 1;
                foreach (var line in section.Lines) y = Lines(gfx, line, body, XBrushes.Black, y, width);
            }
            y += 10;
            Chart(gfx, facts, new XRect(Margin, y, width, ChartHeight), small);
            y += ChartHeight + 8;
            Lines(gfx, Texts.T(ChartKey) + " " + Texts.T(SummaryFacts.Footer), small, XBrushes.DimGray, y, width);
        }
        using var stream = new MemoryStream();
        doc.Save(stream, closeStream: false);
        return stream.ToArray();
    }

    /// <summary>Draws text wrapped at word breaks to the width; returns the y under it.</summary>
    private static double Lines(XGraphics gfx, string text, XFont font, XBrush brush, double y, double width)
    {
        var height = font.GetHeight();
        foreach (var line in Wrap(gfx, text, font, width))
        {
            gfx.DrawString(line, font, brush, new XRect(Margin, y, width, height), XStringFormats.TopLeft);
            y += height;
        }
        return y;
    }

    /// <summary>
    /// Fills each line with as many words as fit. Repeated spaces collapse, and an empty text
    /// yields no line, so y stays where it was.
    /// </summary>
    private static IEnumerable<string> Wrap(XGraphics gfx, string text, XFont font, double width)
    {
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // The length check keeps a first word that is wider than the page from yielding an
            // empty line; such a word gets a line to itself, unbroken.
            if (line.Length > 0 && gfx.MeasureString(next, font).Width > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }

    private static void Chart(XGraphics gfx, SummaryFacts facts, XRect r, XFont font)
    {
        var label = font.GetHeight();
        // Keeps a strip of one text line plus 2 points above for the values and below for the week
        // labels: with a label height of 10, 126 of the 150 points remain.
        var plot = new XRect(r.X, r.Y + label + 2, r.Width, r.Height - 2 * (label + 2));
        // Guideline lines count towards the scale too, so they have a place even when the bars are
        // low.
        var top = BarChart.Scale(facts.Weeks.Select(b => b.Value).Concat(facts.Lines.Select(l => l.Value)));
        // The page's y grows downwards, so heights are taken off the bottom: with top 20 and a
        // plot of 126 points, 5 units lie 31.5 above the base.
        double Y(float v) => plot.Bottom - plot.Height * Math.Clamp(v / top, 0, 1);
        gfx.DrawLine(new XPen(XColors.Gray, 0.6), plot.Left, plot.Bottom, plot.Right, plot.Bottom);
        var slot = plot.Width / Math.Max(1, facts.Weeks.Count);
        // Bars take 70% of their slot, up to 34 points: a slot of 40 gives 28, one of 60 gives 34.
        var barWidth = Math.Min(34, slot * 0.7);
        // The first line is the threshold for the warning colour, so the order of facts.Lines
        // matters. A bar equal to it keeps the normal colour, and without lines no bar is marked.
        var over = facts.Lines.Count > 0 ? facts.Lines[0].Value : float.MaxValue;
        for (var i = 0; i < facts.Weeks.Count; i++)
        {
            var bar = facts.Weeks[i];
            var x = plot.X + slot * i + (slot - barWidth) / 2;
            var y = Y(bar.Value);
            var color = bar.Value > over ? XColor.FromArgb(190, 90, 40) : XColor.FromArgb(44, 110, 190);
            // A week of zero gets no bar, but its value and label are still written.
            if (bar.Value > 0) gfx.DrawRectangle(new XSolidBrush(color), x, y, barWidth, plot.Bottom - y);
            var value = Formats.Amount(bar.Value);
            // The box is 10 points wider on each side, so a number broader than its bar stays
            // centred.
            gfx.DrawString(value, font, XBrushes.Black, new XRect(x - 10, y - label - 1, barWidth + 20, label), XStringFormats.TopCenter);
            gfx.DrawString(bar.Label, font, XBrushes.Black, new XRect(plot.X + slot * i, plot.Bottom + 2, slot, label), XStringFormats.TopCenter);
        }
        // Drawn after the bars, so the dashes and captions lie on top of them.
        foreach (var line in facts.Lines)
        {
            var y = Y(line.Value);
            var pen = new XPen(XColor.FromArgb(line.Color.R, line.Color.G, line.Color.B), 1.2) { DashStyle = XDashStyle.Dash };
            gfx.DrawLine(pen, plot.Left, y, plot.Right, y);
            gfx.DrawString(line.Caption, font, new XSolidBrush(pen.Color), new XRect(plot.Left + 2, y - label - 1, plot.Width, label), XStringFormats.TopLeft);
        }
    }
}
