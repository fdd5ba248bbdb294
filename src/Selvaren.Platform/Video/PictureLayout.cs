namespace Selvaren.Platform;

/// <summary>
/// One decoded picture in one block: <see cref="Height"/> rows of <see cref="Width"/> pixels, four bytes each in
/// the order blue, green, red, unused, rows packed tight. The graphics card takes it as it is into a four-byte
/// texture and its shader reads the colours the other way round.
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
