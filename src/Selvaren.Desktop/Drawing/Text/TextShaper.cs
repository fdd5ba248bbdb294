using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Selvaren.Desktop.Drawing.Text;

/// <summary>
/// Turns one line of text into positioned glyphs: FriBidi splits it into directional runs and
/// orders them, each character goes to the first font of the chain that has it, and HarfBuzz
/// shapes each run (Arabic joining, marks, ligatures, kerning).
/// </summary>
public sealed class TextShaper(FontChain chain) : IDisposable
{
    private readonly Buffer buffer = new();

    private readonly record struct Run(int Start, int End, sbyte Level, FontFace Face, Script Script, int VisualStart);

    public ShapedText Shape(string text, bool bold) => ShapeLine(text, 0, text.Length, bold);

    /// <summary>
    /// The line <paramref name="start"/> to <paramref name="start"/> + <paramref name="length"/> (UTF-16) of a
    /// paragraph: its direction and levels come from the whole paragraph, as a line broken out of it is drawn.
    /// </summary>
    public ShapedText ShapeLine(string paragraph, int start, int length, bool bold)
    {
        var faces = chain.For(bold);
        if (faces.Count == 0) throw new InvalidOperationException("No font was found to shape text with.");
        var text = paragraph.Substring(start, length);
        var (codepoints, starts) = Decode(text);
        var n = codepoints.Length;
        var levels = new sbyte[n];
        var visualToLogical = new int[n];
        var (whole, _) = Decode(paragraph);
        var before = Decode(paragraph[..start]).Codepoints.Length;
        // A break inside a surrogate pair leaves the counts apart: the line is then ordered on its own.
        var rightToLeft = before + n <= whole.Length && Decode(text).Codepoints.SequenceEqual(whole.AsSpan(before, n).ToArray())
            ? FriBidi.AnalyseLine(whole, before, n, levels, visualToLogical)
            : FriBidi.Analyse(codepoints, levels, visualToLogical);
        var runs = Runs(codepoints, levels, visualToLogical, faces);
        var glyphs = new List<ShapedGlyph>(n);
        var clusters = new List<TextCluster>(n);
        float pen = 0;
        foreach (var run in runs)
        {
            var from = starts[run.Start];
            var to = run.End < n ? starts[run.End] : text.Length;
            pen = ShapeRun(text, from, to, run, faces[0].Ascent, pen, glyphs, clusters);
        }
        return new ShapedText(text, rightToLeft, pen, glyphs.ToArray(), clusters.ToArray());
    }

    private float ShapeRun(string text, int from, int to, Run run, float baseline, float pen, List<ShapedGlyph> glyphs, List<TextCluster> clusters)
    {
        buffer.ClearContents();
        // The whole line goes in as context, so letters join across a change of font.
        buffer.AddUtf16(text, from, to - from);
        var rtl = (run.Level & 1) == 1;
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = run.Script;
        buffer.GuessSegmentProperties();
        run.Face.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var face = run.Face;
        var k = face.UnitsPerSize / face.SizeFactor;
        var top = baseline - face.Ascent * face.SizeFactor;
        var ends = ClusterEnds(infos, to);
        var first = 0;
        var left = pen;
        for (var i = 0; i < infos.Length; i++)
        {
            var cluster = (int)infos[i].Cluster;
            var glyph = infos[i].Codepoint;
            var own = Rune.DecodeFromUtf16(text.AsSpan(cluster), out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
            // Most glyphs are their own character's; only joined forms, ligatures and mirrored brackets need the font's reverse map.
            var character = face.GlyphOf((uint)own) == glyph ? own : face.CharacterOf(glyph);
            if (character < 0) character = own;
            glyphs.Add(new ShapedGlyph(face, glyph, character, pen + positions[i].XOffset / k, top - positions[i].YOffset / k, cluster));
            pen += positions[i].XAdvance / k;
            if (i + 1 < infos.Length && infos[i + 1].Cluster == infos[first].Cluster) continue;
            var start = (int)infos[first].Cluster;
            clusters.Add(new TextCluster(start, ends[start], left, pen, rtl));
            first = i + 1;
            left = pen;
        }
        return pen;
    }

    // Where each cluster of a run ends: at the next cluster that starts after it, or the run's end.
    private static Dictionary<int, int> ClusterEnds(ReadOnlySpan<GlyphInfo> infos, int runEnd)
    {
        var startsAt = new SortedSet<int>();
        foreach (var info in infos) startsAt.Add((int)info.Cluster);
        var ends = new Dictionary<int, int>();
        int? previous = null;
        foreach (var s in startsAt.Reverse())
        {
            ends[s] = previous ?? runEnd;
            previous = s;
        }
        return ends;
    }

    /// <summary>Logical runs of one level and one font, in the order they are drawn.</summary>
    private static List<Run> Runs(uint[] codepoints, sbyte[] levels, int[] visualToLogical, IReadOnlyList<FontFace> faces)
    {
        var n = codepoints.Length;
        var visualOf = new int[n];
        for (var v = 0; v < n; v++) visualOf[visualToLogical[v]] = v;
        var scripts = Scripts(codepoints);
        var runs = new List<Run>();
        var start = 0;
        FontFace? face = null;
        for (var i = 0; i <= n; i++)
        {
            var next = i < n ? FaceFor(codepoints[i], face, faces) : null;
            if (i > 0 && (i == n || next != face || levels[i] != levels[start] || scripts[i] != scripts[start]))
            {
                var visual = int.MaxValue;
                for (var j = start; j < i; j++) visual = Math.Min(visual, visualOf[j]);
                runs.Add(new Run(start, i, levels[start], face!, scripts[start], visual));
                start = i;
            }
            face = next;
        }
        runs.Sort((a, b) => a.VisualStart.CompareTo(b.VisualStart));
        return runs;
    }

    /// <summary>
    /// The script of each character, spaces, digits and marks taking the one before them (or,
    /// at the start, the first one after), so Hebrew and Arabic in one line are shaped each as itself.
    /// </summary>
    private static Script[] Scripts(uint[] codepoints)
    {
        var unicode = UnicodeFunctions.Default;
        var scripts = new Script[codepoints.Length];
        var current = Script.Unknown;
        for (var i = 0; i < codepoints.Length; i++)
        {
            var s = unicode.GetScript(codepoints[i]);
            if (s != Script.Common && s != Script.Inherited && s != Script.Unknown) current = s;
            scripts[i] = current;
        }
        var firstReal = Array.FindIndex(scripts, s => s != Script.Unknown);
        var fill = firstReal < 0 ? Script.Common : scripts[firstReal];
        for (var i = 0; i < codepoints.Length && scripts[i] == Script.Unknown; i++) scripts[i] = fill;
        return scripts;
    }

    /// <summary>
    /// Joiners and variation selectors stay with the character before them, and so do marks the
    /// same font has; anything else goes to the first font that has it.
    /// </summary>
    private static FontFace FaceFor(uint codepoint, FontFace? previous, IReadOnlyList<FontFace> faces)
    {
        if (previous is not null)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory((int)codepoint);
            if (category == UnicodeCategory.Format || IsVariationSelector(codepoint) || IsEmojiModifier(codepoint)) return previous;
            if ((category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark) && previous.Has(codepoint))
                return previous;
        }
        foreach (var f in faces)
            if (f.Has(codepoint)) return f;
        return faces[0];
    }

    private static bool IsVariationSelector(uint c) => c is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF;
    private static bool IsEmojiModifier(uint c) => c is >= 0x1F3FB and <= 0x1F3FF;

    private static (uint[] Codepoints, int[] Starts) Decode(string text)
    {
        var codepoints = new List<uint>(text.Length);
        var starts = new List<int>(text.Length);
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            codepoints.Add((uint)rune.Value);
            starts.Add(i);
            i += Math.Max(1, used);
        }
        return (codepoints.ToArray(), starts.ToArray());
    }

    public void Dispose() => buffer.Dispose();
}
