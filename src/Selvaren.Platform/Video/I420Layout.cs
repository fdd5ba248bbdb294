namespace Selvaren.Platform;

/// <summary>
/// One planar 4:2:0 picture in one block: the luma plane (<see cref="Width"/> x <see cref="Height"/> bytes),
/// then the blue-difference (U) and red-difference (V) planes at half the width and half the height,
/// every row packed tight. Sizes are even, so the halves are whole.
/// </summary>
public readonly record struct I420Layout
{
    public I420Layout(int width, int height)
    {
        Width = Even(width);
        Height = Even(height);
    }

    public int Width { get; }
    public int Height { get; }
    public int ChromaWidth => Width / 2;
    public int ChromaHeight => Height / 2;
    public int LumaBytes => Width * Height;
    public int ChromaBytes => ChromaWidth * ChromaHeight;
    public int UOffset => LumaBytes;
    public int VOffset => LumaBytes + ChromaBytes;
    public int TotalBytes => LumaBytes + 2 * ChromaBytes;

    private static int Even(int n) => (Math.Max(2, n) + 1) & ~1;
}
