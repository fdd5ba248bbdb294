/*
 * Draws the same lines of text over and over in a hidden window and turns the bytes allocated into
 * an exit code. Run opens the window, lets Frame repeat as a warm-up, then reads the thread's
 * allocation counter on either side of the counted frames. Only a count of exactly zero returns 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;

namespace Selvaren.Bench;

/// <summary>
/// Bytes allocated and time taken by drawing shaped text in a window, once every line has been
/// shaped and its glyphs are in the atlases: a frame that only draws must allocate nothing.
/// </summary>
public static class TextDrawAlloc
{
    private static readonly string[] Lines =
    [
        "Hello, world: the Pluvo balance is 23,650",
        "שלום עולם 123",
        "مرحبا بالعالم",
        "Name: דוד (42) and سلام 😀👍❤️",
    ];

    public static int Run(int frames = 2000)
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            Selvaren.Desktop.Window.DisplayCheck.OpenWindow(1280, 720, "text bench");
        }
        catch (Selvaren.Desktop.Window.NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened (run under xvfb-run).");
            return 1;
        }
        try
        {
            using var fonts = new FontBook();
            // These frames stay out of the count, since first-time shaping and glyph loading would
            // show up as bytes.
            for (var i = 0; i < 60; i++) Frame(fonts);
            var clock = Stopwatch.StartNew();
            // Read after the stopwatch is created, so that object is not counted; the counter
            // covers this thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) Frame(fonts);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            clock.Stop();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"text drawing, {Lines.Length} lines at 3 sizes: {bytes} bytes over {frames} frames, {clock.Elapsed.TotalMicroseconds / frames:F1} us per frame"));
            return bytes == 0 ? 0 : 1;
        }
        finally
        {
            // The fonts are disposed on leaving the try block, so they go while the window is
            // still open.
            Raylib.CloseWindow();
        }
    }

    private static void Frame(FontBook fonts)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        var y = 10f;
        // A span of constants needs no heap array, which would otherwise add bytes to every frame.
        foreach (var size in (ReadOnlySpan<int>)[18, 24, 40])
            foreach (var line in Lines)
            {
                // Subtracting the measured width makes each line end at x = 1270, so Width and
                // Draw must get the same size and flag.
                fonts.Draw(line, new Vector2(1270 - fonts.Width(line, size, size == 40), y), size, size == 40, Color.Black);
                y += size * 1.3f;
            }
        Raylib.EndDrawing();
    }
}
