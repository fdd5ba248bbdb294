/*
 * Guards the use of preference keys by reading the app's source files as text and the PrefKeys
 * table by reflection. Scan finds the repository root, runs a pattern over the C# files of the
 * listed folders and returns the matches its filter accepts as file, line and code. Two tests
 * expect that list to be empty; the third checks the table itself.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Selvaren.App.Core;

namespace Selvaren.App.Tests.Core;

public partial class PrefKeysTests
{
    // The app's own code; the store's implementation and the backend are not callers of the store.
    private static readonly string[] AppSources = ["src/Selvaren.App", "src/Selvaren.Desktop", "src/Selvaren.Engine"];

    /// <summary>
    /// Matches a call whose first argument is a string literal, also with $ or @ in front, such as
    /// .GetInt("dbuserid". It goes by method name alone, so a method of the same name on another
    /// type is reported too.
    /// </summary>
    [GeneratedRegex(@"\.(GetInt|GetFloat|GetString|SetInt|SetFloat|SetString|HasKey|DeleteKey)\(\s*[$@]*""[^""]*""")]
    private static partial Regex LiteralKey();

    // A typed accessor handed a key from another type's group reads the default, silently.
    [GeneratedRegex(@"\.(Get|Set)(Int|Float|String)\(\s*PrefKeys\.(Int|Float|Text)\.")]
    private static partial Regex TypedAccess();

    [Fact]
    public void The_app_names_every_preference_key_from_the_table()
    {
        var found = Scan(LiteralKey(), _ => true);
        Assert.True(found.Count == 0, "preference keys written as literals (use PrefKeys):\n" + string.Join("\n", found));
    }

    [Fact]
    public void Every_typed_read_and_write_uses_a_key_of_its_type()
    {
        // Compares the accessor's type with the key's group. String pairs with the group Text, the
        // one pair whose names differ; GetInt with a key from PrefKeys.Text is a mismatch.
        static bool Mismatch(Match m) => (m.Groups[2].Value, m.Groups[3].Value) switch
        {
            ("Int", "Int") or ("Float", "Float") or ("String", "Text") => false,
            _ => true,
        };
        var found = Scan(TypedAccess(), Mismatch);
        Assert.True(found.Count == 0, "preference keys read or written with another type than their group:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Keys are distinct by exact spelling, so two that differ in case are separate preferences.
    /// The pairs listed here are accepted; a new one fails the test.
    /// </summary>
    [Fact]
    public void The_table_holds_each_key_once_and_only_the_known_case_pairs()
    {
        var keys = typeof(PrefKeys).GetNestedTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        var casePairs = keys.GroupBy(k => k, StringComparer.OrdinalIgnoreCase)
            .Where(g => g.Count() > 1)
            .Select(g => string.Join("/", g.Order(StringComparer.Ordinal)))
            .Order(StringComparer.Ordinal);
        // Ordinal order puts capitals before small letters, hence SwitchtoVR first.
        Assert.Equal(["SwitchtoVR/switchtovr", "creditsGiven/creditsgiven", "returnToScene/returntoscene"], casePairs);
    }

    private static List<string> Scan(Regex pattern, Func<Match, bool> counts)
    {
        var root = RepoRoot();
        var found = new List<string>();
        foreach (var folder in AppSources)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Skips build output under obj, which is not the app's own code.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var text = File.ReadAllText(file);
                foreach (Match m in pattern.Matches(text))
                {
                    if (!counts(m)) continue;
                    var line = text.AsSpan(0, m.Index).Count('\n') + 1;
                    // A call may be broken over several lines, so whitespace is removed to report
                    // it on one.
                    found.Add($"{Path.GetRelativePath(root, file)}:{line}: {Regex.Replace(m.Value, @"\s+", "")}");
                }
            }
        }
        return found;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Selvaren.sln"))) return dir.FullName;
        // Throws instead of returning nothing, so a wrong location cannot pass for a scan without
        // findings.
        throw new DirectoryNotFoundException("Selvaren.sln not found above " + AppContext.BaseDirectory);
    }
}
