using System.Numerics;
using Raylib_cs;

namespace Selvaren.Desktop.Drawing.Text;

/// <summary>
/// The texture a glyph atlas draws from: glyph coverage placed row after row with empty room round each,
/// kept here as one byte a texel and on the GPU as white with that coverage as alpha. It starts as small
/// as a few rows and doubles in height when a glyph no longer fits; only what changed is sent again.
/// </summary>
internal sealed class AtlasSheet(int glyphHeight, int pad) : IDisposable
{
    private readonly int padding = pad;
    private readonly int width = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, glyphHeight * 12)), 256, 2048);
    private byte[] coverage = [];
    private int height;
    private int x = pad, y = pad, rowHeight;
    private int dirtyTop = int.MaxValue, dirtyBottom;
    private bool resized;

    public Texture2D Texture { get; private set; }

    /// <summary>Copies a glyph's coverage (<paramref name="w"/> by <paramref name="h"/> bytes, or none) into free room; answers where.</summary>
    public unsafe Vector2 Place(int w, int h, byte* pixels)
    {
        if (x + w + padding > width && x > padding)
        {
            x = padding;
            y += rowHeight + 2 * padding;
            rowHeight = 0;
        }
        Reserve(y + h + padding);
        var at = new Vector2(x, y);
        if (pixels is not null && w <= width - 2 * padding)
            for (var row = 0; row < h; row++)
                new ReadOnlySpan<byte>(pixels + row * w, w).CopyTo(coverage.AsSpan((y + row) * width + x, w));
        dirtyTop = Math.Min(dirtyTop, y);
        dirtyBottom = Math.Max(dirtyBottom, y + h);
        x += w + 2 * padding;
        rowHeight = Math.Max(rowHeight, h);
        return at;
    }

    /// <summary>Sends what was placed since the last call: a new texture when it grew, else the rows that changed.</summary>
    public unsafe void Upload()
    {
        if (dirtyBottom <= dirtyTop && !resized) return;
        if (resized || Texture.Id == 0)
        {
            var next = Load(0, height, texels => Rlgl.LoadTexture((void*)texels, width, height, PixelFormat.UncompressedGrayAlpha, 1));
            if (Texture.Id != 0)
            {
                // Draws already queued this frame still use the old texture: send them before it goes.
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadTexture(Texture);
            }
            Texture = new Texture2D { Id = next, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        }
        else
        {
            // Rows that held nothing before: draws already queued this frame are not changed by it.
            Load(dirtyTop, dirtyBottom, texels =>
            {
                Raylib.UpdateTextureRec(Texture, new Rectangle(0, dirtyTop, width, dirtyBottom - dirtyTop), (void*)texels);
                return 0u;
            });
        }
        resized = false;
        dirtyTop = int.MaxValue;
        dirtyBottom = 0;
    }

    // Rows from..to as the texture takes them: white, the coverage as alpha, so filtered edges fade rather than darken.
    private unsafe uint Load(int from, int to, Func<nint, uint> send)
    {
        var texels = new byte[(to - from) * width * 2];
        for (int i = 0, k = from * width; i < texels.Length; i += 2, k++)
        {
            texels[i] = 255;
            texels[i + 1] = coverage[k];
        }
        fixed (byte* p = texels) return send((nint)p);
    }

    private void Reserve(int rows)
    {
        if (rows <= height) return;
        var next = Math.Max(height, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, (glyphHeight + 2 * padding) * 2)));
        while (next < rows) next *= 2;
        Array.Resize(ref coverage, next * width);
        height = next;
        resized = true;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
