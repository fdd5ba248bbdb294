using Raylib_cs;

namespace Selvaren.Desktop.Window;

/// <summary>
/// F3 shows or hides the frame rate and the frame-time p50/p99 of the recent frames in the window's corner.
/// The text is formatted into a fixed buffer twice a second, so showing it allocates nothing per frame;
/// its <see cref="Version"/> joins the frame stamp, so an idle screen redraws only when the figures change.
/// </summary>
internal sealed class FrameOverlay(FrameStats stats)
{
    public const KeyboardKey Key = KeyboardKey.F3;
    private const double Refresh = 0.5;
    private const int FontSize = 20;
    private const int Margin = 8;
    private readonly byte[] text = new byte[96];
    private double sinceRefresh = Refresh;

    public bool Shown { get; private set; }

    /// <summary>Changes each time the shown figures do.</summary>
    public int Version { get; private set; }

    public void Toggle()
    {
        Shown = !Shown;
        sinceRefresh = Refresh;
        Version++;
    }

    /// <summary>Once per frame, before the frame's stamp is taken.</summary>
    public void Advance(float dt)
    {
        if (!Shown) return;
        sinceRefresh += dt;
        if (sinceRefresh < Refresh) return;
        sinceRefresh = 0;
        Format();
        Version++;
    }

    public unsafe void Draw()
    {
        if (!Shown) return;
        fixed (byte* p = text)
        {
            var width = Raylib.MeasureText((sbyte*)p, FontSize);
            Raylib.DrawRectangle(Margin, Margin, width + 2 * Margin, FontSize + Margin, new Color(0, 0, 0, 170));
            Raylib.DrawText((sbyte*)p, 2 * Margin, Margin + Margin / 2, FontSize, Color.White);
        }
    }

    private void Format()
    {
        var w = stats.Recent;
        Span<byte> s = text.AsSpan(0, text.Length - 1);
        var n = 0;
        n += Put(s[n..], w.PerSecond, "0");
        n += Put(s[n..], " fps   p50 "u8);
        n += Put(s[n..], w.Percentile(0.5) * 1000, "0.0");
        n += Put(s[n..], " ms   p99 "u8);
        n += Put(s[n..], w.Percentile(0.99) * 1000, "0.0");
        n += Put(s[n..], " ms"u8);
        text[n] = 0;
    }

    private static int Put(Span<byte> to, ReadOnlySpan<byte> what)
    {
        what.CopyTo(to);
        return what.Length;
    }

    private static int Put(Span<byte> to, double value, string format) =>
        value.TryFormat(to, out var written, format, System.Globalization.CultureInfo.InvariantCulture) ? written : 0;
}
