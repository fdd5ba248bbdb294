using System.Text;
using System.Text.RegularExpressions;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests;

/// <summary>
/// scenes/components.md names the source file of every component a scene can place. The test checks it against
/// the code and changes no file; <c>scripts/component-index.sh</c> runs it with <see cref="WriteSwitch"/> set to write it.
/// </summary>
public partial class ComponentIndexTests
{
    /// <summary>
    /// The anchor matches at the start of a line, so indented classes, such as nested ones, are not
    /// found. A component with a modifier missing from this list would fail the test as undeclared.
    /// </summary>
    [GeneratedRegex(@"^(?:public|internal)\s+(?:(?:sealed|abstract|static|partial)\s+)*class\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex ClassDeclaration();

    /// <summary>Set to 1 by scripts/component-index.sh: the index is written instead of checked.</summary>
    public const string WriteSwitch = "SELVAREN_WRITE_COMPONENT_INDEX";

    [Fact]
    public void The_component_index_names_the_file_of_every_component()
    {
        var repo = Path.GetDirectoryName(TestWorld.RepoScenes)!;
        var declared = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(repo, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(repo, file).Replace('\\', '/');
            if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
            foreach (Match m in ClassDeclaration().Matches(File.ReadAllText(file)))
                (declared.TryGetValue(m.Groups[1].Value, out var list) ? list : declared[m.Groups[1].Value] = []).Add(relative);
        }
        var registry = new ComponentRegistry(typeof(SelvarenApp).Assembly);
        var sb = new StringBuilder("""
            # Components

            Every component a scene file can place, and the file that holds it. Written from the code by
            `scripts/component-index.sh`; `ComponentIndexTests` fails while this file differs from it.

            | Component | File |
            |---|---|

            """);
        foreach (var name in registry.Names.Order(StringComparer.OrdinalIgnoreCase).ThenBy(n => n, StringComparer.Ordinal))
        {
            // A partial class lists the file named after it first.
            var files = (declared.GetValueOrDefault(name) ?? []).Distinct()
                .OrderBy(f => Path.GetFileNameWithoutExtension(f) == name ? 0 : 1).ThenBy(f => f, StringComparer.Ordinal).ToList();
            Assert.True(files.Count > 0, $"component '{name}' is declared in no file under src");
            sb.Append("| `").Append(name).Append("` | ").AppendJoin(", ", files.Select(f => $"[{f}](../{f})")).Append(" |\n");
        }
        var index = Path.Combine(repo, "scenes", "components.md");
        if (Environment.GetEnvironmentVariable(WriteSwitch) == "1")
        {
            File.WriteAllText(index, sb.ToString());
            return;
        }
        var written = File.Exists(index) ? File.ReadAllText(index) : "";
        Assert.True(written == sb.ToString(), "scenes/components.md differs from the code: run scripts/component-index.sh and commit the result");
    }
}
