using Raylib_cs;

namespace Selvaren.Desktop.Window;

/// <summary>Writes what has been drawn this frame as a PNG at a full path.</summary>
internal static class ScreenCapture
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the screenshot to {full}: {e.Message}");
            return false;
        }
        // Everything queued must reach the frame buffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // Written beside the target and moved over it, so a reader never sees half a picture.
        var partial = full + ".partial.png";
        var written = Raylib.ExportImage(image, partial);
        Raylib.UnloadImage(image);
        if (written)
        {
            File.Move(partial, full, overwrite: true);
            return true;
        }
        if (File.Exists(partial)) File.Delete(partial);
        Console.Error.WriteLine($"Cannot write the screenshot to {full}.");
        return false;
    }
}
