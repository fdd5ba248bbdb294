namespace Selvaren.Platform;

/// <summary>
/// One decoded picture in one block: <see cref="Height"/> rows of <see cref="Width"/> pixels, four bytes each in
/// the order red, green, blue, alpha (always opaque), rows packed tight. That is the byte order of an 8-bit RGBA
/// texture, so the picture goes to the graphics card as it is.
/// </summary>
public readonly record struct PictureLayout
{
    public const int BytesPerPixel = 4;

    public PictureLayout(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }
    public int Pitch => Width * BytesPerPixel;
    public int TotalBytes => Pitch * Height;
}
