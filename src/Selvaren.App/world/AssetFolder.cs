namespace Selvaren.App.World;

/// <summary>The bundled assets folder (sounds, fonts), found the way the scenes folder is.</summary>
public static class AssetFolder
{
    private static string? located;

    /// <summary>The assets folder beside the program, or above it when run from the source tree; null if none.</summary>
    public static string? Locate()
    {
        if (located is not null) return located;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return located = candidate;
        }
        return null;
    }

    /// <summary>
    /// The full path of an existing file named relative to the assets folder, or null with the reason.
    /// Names that would leave the folder are refused.
    /// </summary>
    public static string? Resolve(string relative, out string? why)
    {
        why = null;
        var root = Locate();
        if (root is null) { why = "no assets folder found beside the program or above it"; return null; }
        // A NUL or another character no file name can hold would make the path calls throw.
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.AsSpan().ContainsAny(Path.GetInvalidPathChars()))
        {
            why = $"'{relative.Replace('\0', ' ')}' is not a path inside the assets folder";
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var inside = Path.GetFullPath(root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal)) { why = $"'{relative}' is outside the assets folder"; return null; }
        if (!File.Exists(full)) { why = $"no file '{relative}' in {root}"; return null; }
        return full;
    }
}
