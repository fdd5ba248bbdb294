/*
 * Turns scene text into a SceneDefinition in one pass. SceneBlocks.Expand supplies the lines with
 * their numbers, Tokenize cuts each into words, and Header takes the lines before the first
 * object. After that, indentation decides the owner: a stack holds the chain of open objects, and
 * each line attaches to the one left on top. The first bad line ends the parse with an exception,
 * so no partial scene is returned.
 */
using System.Text;

namespace Selvaren.Engine;

/// <summary>Reads the indentation-based scene format; every error names the file and the line.</summary>
public static class SceneFileParser
{
    private static readonly HashSet<string> HeaderWords = ["scene", "alias", "mode", "env"];

    public static SceneDefinition ParseFile(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static SceneDefinition Parse(string text, string file)
    {
        SceneDefinition? scene = null;
        var stack = new List<(int Indent, ObjectDefinition Obj)>();
        foreach (var source in SceneBlocks.Expand(text, file))
        {
            var (line, lineNo) = (source.Text, source.Line);
            var trimmed = line.TrimStart(' ');
            // Holds inside quotes as well; quoted text writes a tab as \t.
            if (line.Contains('\t')) throw source.Error(file, "tabs are not allowed; indent with two spaces");
            var indent = line.Length - trimmed.Length;
            if (indent % 2 != 0) throw source.Error(file, "indentation must be a multiple of two spaces");
            var tokens = Tokenize(trimmed, file, lineNo);
            var word = tokens[0].Value;

            // Once an object is open the stack is never empty here, as popping happens further
            // down, so a header word after the first object is no longer a header.
            if (indent == 0 && HeaderWords.Contains(word) && stack.Count == 0)
            {
                scene = Header(scene, tokens, file, lineNo);
                continue;
            }
            if (scene is null) throw source.Error(file, "the file must begin with 'scene NAME'");

            while (stack.Count > 0 && stack[^1].Indent >= indent) stack.RemoveAt(stack.Count - 1);
            // The -2 lets a root at indent 0 pass the same parent + 2 test as a child. With A at 0
            // and B at 2 open, a line at 2 closes B and belongs to A, and one at 6 is refused.
            var parentIndent = stack.Count == 0 ? -2 : stack[^1].Indent;

            if (word == "object")
            {
                if (indent != parentIndent + 2) throw source.Error(file, "an object must be indented two spaces under its parent");
                if (tokens.Count < 2) throw source.Error(file, "object needs a name");
                var obj = new ObjectDefinition { Name = tokens[1].Value, Line = lineNo };
                foreach (var t in tokens.Skip(2)) obj.Attributes.Add(t.AsSetting(file, lineNo, allowFlag: true));
                if (stack.Count == 0) scene.Roots.Add(obj); else stack[^1].Obj.Children.Add(obj);
                // Only objects go on the stack, so nothing can be nested under a component or
                // binding.
                stack.Add((indent, obj));
                continue;
            }
            if (stack.Count == 0 || indent != parentIndent + 2)
                throw source.Error(file, $"'{word}' must sit two spaces under an object");
            var owner = stack[^1].Obj;
            if (word == "on") owner.Bindings.Add(Binding(tokens, file, lineNo));
            else
            {
                // Any other word is taken as a component type; an unknown one is found only when
                // SceneBuilder looks it up.
                var comp = new ComponentDefinition { TypeName = word, Line = lineNo };
                foreach (var t in tokens.Skip(1)) comp.Settings.Add(t.AsSetting(file, lineNo, allowFlag: false));
                owner.Components.Add(comp);
            }
        }
        // Null only if there were no lines at all, since any first line other than 'scene' has
        // already thrown.
        return scene ?? throw SceneLoadException.At(file, 1, "the file must begin with 'scene NAME'");
    }

    private static SceneDefinition Header(SceneDefinition? scene, List<Token> tokens, string file, int line)
    {
        var word = tokens[0].Value;
        if (word == "scene")
        {
            if (scene is not null) throw SceneLoadException.At(file, line, "a file holds one scene");
            if (tokens.Count != 2) throw SceneLoadException.At(file, line, "expected 'scene NAME'");
            return new SceneDefinition { Name = tokens[1].Value, File = file };
        }
        if (scene is null) throw SceneLoadException.At(file, line, "the file must begin with 'scene NAME'");
        // A failed guard falls to the default, so 'mode 4d' is a bad header line.
        switch (word)
        {
            case "alias" when tokens.Count == 2: scene.Aliases.Add(tokens[1].Value); break;
            case "mode" when tokens.Count == 2 && tokens[1].Value is "2d" or "3d": scene.Mode = tokens[1].Value; break;
            case "env":
                foreach (var t in tokens.Skip(1)) { var s = t.AsSetting(file, line, false); scene.Environment[s.Key] = s.Value; }
                break;
            default: throw SceneLoadException.At(file, line, $"bad header line '{word}'");
        }
        return scene;
    }

    private static BindingDefinition Binding(List<Token> tokens, string file, int line)
    {
        if (tokens.Count is < 3 or > 4) throw SceneLoadException.At(file, line, "expected 'on EVENT target:Component.Operation [argument]'");
        var target = tokens[2].Value;
        // For door:Lock.Open the colon is at 4 and the dot at 9, giving door, Lock and Open. Last
        // positions are used, so the object part may itself hold colons or dots; the test below
        // keeps all three parts non-empty.
        var colon = target.LastIndexOf(':');
        var dot = target.LastIndexOf('.');
        if (colon <= 0 || dot < colon + 2 || dot == target.Length - 1)
            throw SceneLoadException.At(file, line, $"bad binding target '{target}'; expected object:Component.Operation");
        return new BindingDefinition
        {
            Event = tokens[1].Value,
            Target = target[..colon],
            ComponentName = target[(colon + 1)..dot],
            Operation = target[(dot + 1)..],
            Argument = tokens.Count == 4 ? new Setting("", tokens[3].Value, tokens[3].Quoted) : null,
            Line = line,
        };
    }

    internal readonly record struct Token(string Value, bool Quoted, int EqAt)
    {
        public Setting AsSetting(string file, int line, bool allowFlag)
        {
            // For pos=1,2,3 EqAt is 3, giving key pos and value 1,2,3. It must be above 0 so that
            // the key is not empty.
            if (EqAt > 0) return new Setting(Value[..EqAt], Value[(EqAt + 1)..], Quoted);
            if (allowFlag && !Quoted) return new Setting(Value, "true", false);
            throw SceneLoadException.At(file, line, $"expected key=value, found '{Value}'");
        }
    }

    /// <summary>
    /// Splits on spaces outside quotes and drops the quotes: label="Go = now" is one token,
    /// label=Go = now, with EqAt 5.
    /// </summary>
    internal static List<Token> Tokenize(string s, string file, int line)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == ' ') { i++; continue; }
            var sb = new StringBuilder();
            var quoted = false;
            var eq = -1;
            while (i < s.Length && s[i] != ' ')
            {
                if (s[i] == '"')
                {
                    quoted = true;
                    i++;
                    while (true)
                    {
                        if (i >= s.Length) throw SceneLoadException.At(file, line, "unterminated quoted text");
                        var ch = s[i++];
                        if (ch == '"') break;
                        if (ch == '\\' && i < s.Length)
                        {
                            var esc = s[i++];
                            // Other escaped characters stand for themselves, which is how a quote
                            // or backslash is written.
                            sb.Append(esc switch { 'n' => '\n', 't' => '\t', _ => esc });
                        }
                        else sb.Append(ch);
                    }
                    continue;
                }
                // Counts in the built text, not in the line, and only the first = before any
                // quote: a=b=c has key a and value b=c.
                if (s[i] == '=' && eq < 0 && !quoted) eq = sb.Length;
                sb.Append(s[i++]);
            }
            tokens.Add(new Token(sb.ToString(), quoted, eq));
        }
        return tokens;
    }
}
