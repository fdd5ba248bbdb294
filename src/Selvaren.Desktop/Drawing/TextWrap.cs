namespace Selvaren.Desktop.Drawing;

/// <summary>
/// One wrapped line and the paragraph it was broken from (as the lines join again), so its direction and order
/// come from the whole paragraph.
/// </summary>
public readonly record struct WrappedLine(string Text, string Paragraph, int Start)
{
    public static WrappedLine Whole(string text) => new(text, text, 0);
}

/// <summary>Greedy word wrap: breaks at spaces and newlines, and inside words longer than a line.</summary>
public static class TextWrap
{
    public static List<string> Lines(string text, float maxWidth, int size, bool bold, ITextMeasure measure) =>
        Wrap(text, maxWidth, size, bold, measure).ConvertAll(l => l.Text);

    public static List<WrappedLine> Wrap(string text, float maxWidth, int size, bool bold, ITextMeasure measure)
    {
        var wrapped = new List<WrappedLine>();
        var lines = new List<string>();
        var spaced = new List<bool>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            lines.Clear();
            spaced.Clear();
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure.Width(candidate, size, bold) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) Add(lines, spaced, line, true);
                line = BreakLongWord(word, maxWidth, size, bold, measure, lines, spaced);
            }
            Add(lines, spaced, line, false);
            Join(lines, spaced, wrapped);
        }
        return wrapped;
    }

    private static void Add(List<string> lines, List<bool> spaced, string line, bool spaceAfter)
    {
        lines.Add(line);
        spaced.Add(spaceAfter);
    }

    // The paragraph as its lines join again: a space where the break took one, nothing inside a broken word.
    private static void Join(List<string> lines, List<bool> spaced, List<WrappedLine> into)
    {
        var paragraph = string.Concat(lines.Select((l, i) => spaced[i] && i + 1 < lines.Count ? l + " " : l));
        var at = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            into.Add(new WrappedLine(lines[i], paragraph, at));
            at += lines[i].Length + (spaced[i] && i + 1 < lines.Count ? 1 : 0);
        }
    }

    // Puts whole chunks of a too-long word on their own lines and returns the rest.
    private static string BreakLongWord(string word, float maxWidth, int size, bool bold, ITextMeasure measure, List<string> lines, List<bool> spaced)
    {
        var rest = word;
        while (rest.Length > 1 && measure.Width(rest, size, bold) > maxWidth)
        {
            var take = rest.Length - 1;
            while (take > 1 && measure.Width(rest[..take], size, bold) > maxWidth) take--;
            Add(lines, spaced, rest[..take], false);
            rest = rest[take..];
        }
        return rest;
    }
}

/// <summary>Keeps the wrapped lines of each text until its text, width or size changes.</summary>
public sealed class WrapCache(ITextMeasure measure)
{
    private sealed class Entry
    {
        public string Text = "";
        public float Width;
        public int Size;
        public bool Bold;
        public List<string> Lines = new();
        public List<WrappedLine> Wrapped = new();
    }

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public ITextMeasure Measure => measure;

    public List<string> Get(object owner, string text, float width, int size, bool bold)
    {
        if (!entries.TryGetValue(owner, out var e)) entries[owner] = e = new Entry { Text = null! };
        if (e.Text != text || e.Width != width || e.Size != size || e.Bold != bold)
        {
            e.Text = text;
            e.Width = width;
            e.Size = size;
            e.Bold = bold;
            e.Wrapped = TextWrap.Wrap(text, width, size, bold, measure);
            e.Lines = e.Wrapped.ConvertAll(l => l.Text);
        }
        return e.Lines;
    }

    /// <summary>The same lines with their paragraphs, for drawing them in the paragraph's order.</summary>
    public List<WrappedLine> GetWrapped(object owner, string text, float width, int size, bool bold)
    {
        Get(owner, text, width, size, bold);
        return entries[owner].Wrapped;
    }

    /// <summary>Smallest size a text is made to fit its box at; below it the text is left as it is.</summary>
    public const int SmallestFitted = 10;

    private readonly Dictionary<object, (string Text, float Width, float Height, int Size, bool Bold, int Fitted)> fits =
        new(ReferenceEqualityComparer.Instance);

    /// <summary>The largest size up to <paramref name="size"/> at which the wrapped text fits the box, and its lines.</summary>
    public (List<string> Lines, int Size) Fitted(object owner, string text, float width, float height, int size, bool bold)
    {
        if (!fits.TryGetValue(owner, out var f) || f.Text != text || f.Width != width || f.Height != height || f.Size != size || f.Bold != bold)
        {
            var fitted = size;
            while (fitted > SmallestFitted && TextWrap.Lines(text, width, fitted, bold, measure).Count * measure.LineHeight(fitted) > height + 0.5f)
                fitted--;
            fits[owner] = f = (text, width, height, size, bold, fitted);
        }
        return (Get(owner, text, width, f.Fitted, bold), f.Fitted);
    }

    public void Clear()
    {
        entries.Clear();
        fits.Clear();
    }
}
