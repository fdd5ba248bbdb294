/*
 * Loads an image file through raylib into an array of colours and offers the measures that the
 * window tests assert on. Load is the only way to get one, and it copies the pixels out, so a
 * Picture holds no raylib memory and needs no disposing.
 */
using Raylib_cs;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>A PNG read back into pixels, to check what the window drew.</summary>
internal sealed class Picture
{
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        // The image is raylib's own memory, so it is released even when the check below fails.
        try
        {
            Assert.True(image.Width > 0, $"{path} is not a picture raylib reads");
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Rows lie one after another, so x must stay below Width: x = Width in row 0 would read the
    /// first pixel of row 1.
    /// </summary>
    public Color this[int x, int y] => pixels[y * Width + x];

    public int DistinctColours() => pixels.Select(p => (p.R, p.G, p.B)).Distinct().Count();

    /// <summary>Share of pixels that differ from the other picture by more than a little.</summary>
    public double DifferenceFrom(Picture other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var differ = 0;
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = other.pixels[i];
            // The three differences are summed: 10 on each channel makes 30 and still counts as
            // equal, 31 does not.
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) differ++;
        }
        return (double)differ / pixels.Length;
    }

    /// <summary>How many pixels of the rectangle match the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        // The right and bottom edges are left out, so the rectangle holds (x1 - x0) * (y1 - y0)
        // pixels.
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(this[x, y])) n++;
        return n;
    }
}
