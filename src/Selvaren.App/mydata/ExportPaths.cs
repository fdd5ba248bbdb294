using System.Globalization;

namespace Selvaren.App.MyData;

/// <summary>Where a file name the person types on the data screen goes: a name without a folder lands in their home.</summary>
public static class ExportPaths
{
    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static string Resolve(string typed)
    {
        var text = typed.Trim();
        if (text == "~") return Home;
        if (text.StartsWith("~/", StringComparison.Ordinal)) text = Path.Combine(Home, text[2..]);
        return text.Length == 0 || Path.IsPathRooted(text) ? text : Path.Combine(Home, text);
    }

    public static string Suggested(DateOnly today, string extension) =>
        Path.Combine(Home, "selvaren-" + (extension == ".pdf" ? "summary" : "my-data") + "-"
                           + today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + extension);
}
