/*
 * Expands a scene file's blocks into plain lines before the file is parsed further. Expand first
 * separates define blocks from the other lines, so a block may be placed above its definition.
 * Place then walks the remaining lines recursively, using Resolve to match a place line with its
 * block and Fill to put in the values. Each output line keeps the number of the line it was
 * written on, and lines from blocks also carry the place line in their context, so errors can name
 * both.
 */
using System.Text;

namespace Selvaren.Engine;

/// <summary>A line of a scene file after blocks are placed; lines of a block carry where they were placed.</summary>
internal readonly record struct SourceLine(string Text, int Line, string Context)
{
    public SceneLoadException Error(string file, string what) => SceneLoadException.At(file, Line, what + Context);
}

/// <summary>
/// "define NAME PARAM PARAM=default" blocks and "place NAME PARAM=value" lines: each place line is replaced by the
/// block's lines at its indentation, with $PARAM (or ${PARAM}) filled in and "..." filled by the lines under it.
/// </summary>
internal static class SceneBlocks
{
    private const string Slot = "...";

    /// <summary>
    /// A parameter mapped to null has no default and must be given. Quoted remembers how the value
    /// was written, so that Fill can put the quotes back.
    /// </summary>
    private sealed record Block(string Name, int Line, Dictionary<string, (string Value, bool Quoted)?> Parameters, List<(string Text, int Line)> Body);

    public static List<SourceLine> Expand(string text, string file)
    {
        var lines = text.Split('\n').Select((raw, i) => (Text: raw.TrimEnd('\r', ' ', '\t'), Line: i + 1)).ToList();
        var blocks = new Dictionary<string, Block>(StringComparer.Ordinal);
        var rest = new List<(string Text, int Line)>();
        Block? open = null;
        foreach (var (line, no) in lines)
        {
            var trimmed = line.TrimStart(' ');
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            if (line.Contains('\t')) throw SceneLoadException.At(file, no, "tabs are not allowed; indent with two spaces");
            var indent = line.Length - trimmed.Length;
            // Any line at the left margin ends the open block; blank lines and comments were
            // skipped above and do not.
            if (indent == 0) open = null;
            // Two spaces are cut off, so a body's top level starts at column 0 and can be shifted
            // to wherever it is placed.
            if (open is not null) { open.Body.Add((line[2..], no)); continue; }
            if (!trimmed.StartsWith("define ", StringComparison.Ordinal) && trimmed != "define") { rest.Add((line, no)); continue; }
            var here = new SourceLine(line, no, "");
            if (indent != 0) throw here.Error(file, "'define' must start at the beginning of a line");
            open = Define(SceneFileParser.Tokenize(trimmed, file, no), file, here);
            if (!blocks.TryAdd(open.Name, open)) throw here.Error(file, $"block '{open.Name}' is already defined at line {blocks[open.Name].Line}");
        }
        foreach (var b in blocks.Values)
            if (b.Body.Count == 0) throw SceneLoadException.At(file, b.Line, $"block '{b.Name}' has no lines under it");

        var output = new List<SourceLine>();
        // Null values mean that '$' is left untouched in lines outside blocks.
        Place(rest, 0, null, "", [], null, blocks, file, output);
        return output;
    }

    private static Block Define(List<SceneFileParser.Token> tokens, string file, SourceLine here)
    {
        if (tokens.Count < 2 || tokens[1].EqAt >= 0) throw here.Error(file, "expected 'define NAME [PARAMETER | PARAMETER=default]...'");
        var parameters = new Dictionary<string, (string, bool)?>(StringComparer.Ordinal);
        foreach (var t in tokens.Skip(2))
        {
            // EqAt is the position of '=' in the token, negative when there is none; the name is
            // what stands before it.
            var name = t.EqAt >= 0 ? t.Value[..t.EqAt] : t.Value;
            if (!IsName(name)) throw here.Error(file, $"bad parameter name '{name}'");
            if (!parameters.TryAdd(name, t.EqAt >= 0 ? (t.Value[(t.EqAt + 1)..], t.Quoted) : null))
                throw here.Error(file, $"parameter '{name}' is named twice");
        }
        return new Block(tokens[1].Value, here.Line, parameters, new());
    }

    /// <summary>Where a place line stood: its lines, shift and values, which fill the block's "..." line.</summary>
    private sealed record Filling(List<(string Text, int Line)> Lines, int Shift, Dictionary<string, (string, bool)>? Values, string Context, List<string> Placing);

    /// <summary>Copies lines to the output under <paramref name="shift"/> more spaces, replacing every place line by its block.</summary>
    private static void Place(List<(string Text, int Line)> lines, int shift, Dictionary<string, (string, bool)>? values, string context,
        List<string> placing, Filling? slot, Dictionary<string, Block> blocks, string file, List<SourceLine> output)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var (raw, no) = lines[i];
            var here = new SourceLine(raw, no, context);
            // Filled before the line is examined, so "place Inner T=$X" passes on the surrounding
            // block's value. Values are set only for lines inside a block, where placing has at
            // least one name.
            var text = values is null ? raw : Fill(raw, values, here, file, placing[^1]);
            var trimmed = text.TrimStart(' ');
            var indent = text.Length - trimmed.Length;
            var under = new List<(string, int)>();
            while (i + 1 < lines.Count && Indent(lines[i + 1].Text) > indent) under.Add(lines[++i]);

            if (trimmed == Slot)
            {
                if (slot is null) throw here.Error(file, "'...' may only stand in a block");
                if (under.Count > 0) throw here.Error(file, "'...' takes no lines under it");
                // The filling lines keep the values and the placing chain of the spot where they
                // were written, not those of this block. A block may therefore be placed again
                // among the lines under its own place line without counting as placing itself.
                Place(slot.Lines, slot.Shift + indent, slot.Values, slot.Context, slot.Placing, null, blocks, file, output);
                continue;
            }
            if (!trimmed.StartsWith("place ", StringComparison.Ordinal) && trimmed != "place")
            {
                output.Add(new SourceLine(new string(' ', shift) + text, no, context));
                // The same shift applies, because the lines still hold their own full indentation.
                Place(under, shift, values, context, placing, slot, blocks, file, output);
                continue;
            }
            var (block, given) = Resolve(SceneFileParser.Tokenize(trimmed, file, no), placing, blocks, here, file);
            // Lines under a place line fill the block's "..." line, two spaces less indented than they are written.
            if (under.Count > 0 && !block.Body.Any(b => b.Text.Trim() == Slot))
                throw here.Error(file, $"block '{block.Name}' has no '...' line for the lines under this place line");
            // In nested blocks the outermost place line stays in the context.
            var inner = context.Length > 0 ? context : $" (in block '{block.Name}' placed at line {no})";
            // With a place line at indent 2, the line under it is written at indent 4. If the
            // block's "..." has indent 2, the shift becomes 0 - 2 + 2 = 0, and the line comes out
            // at column 4, two deeper than the block's top level at column 2.
            var filling = new Filling(under, shift - 2, values, context, placing);
            Place(block.Body, shift + indent, given, inner, [.. placing, block.Name], filling, blocks, file, output);
        }
    }

    private static (Block, Dictionary<string, (string, bool)>) Resolve(List<SceneFileParser.Token> tokens, List<string> placing,
        Dictionary<string, Block> blocks, SourceLine here, string file)
    {
        if (tokens.Count < 2 || tokens[1].EqAt >= 0) throw here.Error(file, "expected 'place NAME [PARAMETER=value]...'");
        var name = tokens[1].Value;
        if (!blocks.TryGetValue(name, out var block)) throw here.Error(file, $"no block named '{name}' is defined in this file");
        // Without this check a block that places itself, directly or through others, would recurse
        // without end.
        if (placing.Contains(name)) throw here.Error(file, $"block '{name}' places itself: {string.Join(" -> ", placing.Append(name))}");
        var given = new Dictionary<string, (string, bool)>(StringComparer.Ordinal);
        foreach (var t in tokens.Skip(2))
        {
            if (t.EqAt < 0) throw here.Error(file, $"expected PARAMETER=value, found '{t.Value}'");
            var key = t.Value[..t.EqAt];
            if (!block.Parameters.ContainsKey(key)) throw here.Error(file, $"block '{name}' has no parameter '{key}'");
            if (!given.TryAdd(key, (t.Value[(t.EqAt + 1)..], t.Quoted))) throw here.Error(file, $"parameter '{key}' is given twice");
        }
        // An explicit empty value counts as given, so the default does not replace it.
        foreach (var (key, fallback) in block.Parameters)
            if (!given.ContainsKey(key))
                given[key] = fallback ?? throw here.Error(file, $"block '{name}' needs parameter '{key}'");
        return (block, given);
    }

    /// <summary>Fills $NAME and ${NAME}; inside quoted text the value is escaped, outside it is quoted when it was.</summary>
    private static string Fill(string line, Dictionary<string, (string Value, bool Quoted)> values, SourceLine here, string file, string block)
    {
        var sb = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var ch = line[i];
            // An escaped pair is copied whole, so \" does not end the quoted part and \$ is not
            // filled.
            if (quoted && ch == '\\' && i + 1 < line.Length) { sb.Append(ch).Append(line[++i]); continue; }
            if (ch == '"') quoted = !quoted;
            if (ch != '$') { sb.Append(ch); continue; }
            // "$$" yields a single '$'.
            if (i + 1 < line.Length && line[i + 1] == '$') { sb.Append('$'); i++; continue; }
            var braced = i + 1 < line.Length && line[i + 1] == '{';
            var start = braced ? i + 2 : i + 1;
            var end = start;
            while (end < line.Length && (char.IsAsciiLetterOrDigit(line[end]) || line[end] == '_')) end++;
            var name = line[start..end];
            // A '$' without a proper name, as in "$5" or an unclosed "${A", stays as plain text.
            if (!IsName(name) || (braced && (end >= line.Length || line[end] != '}'))) { sb.Append(ch); continue; }
            if (!values.TryGetValue(name, out var v)) throw here.Error(file, $"block '{block}' has no parameter '{name}'");
            // Backslashes must be doubled first, or those added for quotes and newlines would be
            // doubled too.
            var escaped = v.Value.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");
            if (quoted) sb.Append(escaped);
            else if (v.Quoted || v.Value.Length == 0 || v.Value.Contains(' ')) sb.Append('"').Append(escaped).Append('"');
            else sb.Append(v.Value);
            // Leaves i on the last character consumed, since the loop adds one: the closing brace,
            // or the final letter of the name. Braces separate a name from the text after it, so
            // "${W}px" reads W where "$Wpx" reads Wpx.
            i = braced ? end : end - 1;
        }
        return sb.ToString();
    }

    private static bool IsName(string s) => s.Length > 0 && char.IsAsciiLetter(s[0]) && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
    private static int Indent(string line) => line.Length - line.TrimStart(' ').Length;
}
