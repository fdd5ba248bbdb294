using System.Text.RegularExpressions;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys.Roads;

/// <summary>
/// The words a person reads, held to two rules: a count of one is singular and no day is "0 days ago"; an
/// instruction that quotes a control's caption ("press \"Later\"") names a control that is there. Only quoted
/// captions are held to the controls: an instruction naming a control without quotes is not checked.
/// </summary>
public static partial class SeenWords
{
    /// <summary>Every text shown: labels, captions, placeholders, the chosen options and the status line.</summary>
    public static List<string> Of(TestWorld w)
    {
        var texts = new List<string>();
        foreach (var o in w.Runtime.Scene!.Objects.Where(o => o.ActiveInHierarchy))
            foreach (var c in o.Components)
                texts.Add(c switch
                {
                    Label l => l.text,
                    Button b => b.text,
                    Toggle t => t.text,
                    InputField f => f.placeholder,
                    Dropdown d => d.SelectedText,
                    _ => "",
                });
        texts.Add(w.Runtime.Status.Message);
        return texts.Where(t => t.Length > 0).Distinct().ToList();
    }

    /// <summary>
    /// The captions an instruction can name: on a screen those of the controls shown (usable or not) and their
    /// options; in a world those of every sign and control of the scene, as a board speaks of the whole world.
    /// </summary>
    public static HashSet<string> Captions(TestWorld w)
    {
        var scene = w.Runtime.Scene!;
        var world = scene.Mode != "2d";
        var captions = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var o in scene.Objects.Where(o => world || o.ActiveInHierarchy))
        {
            if (o.GetComponent<Button>() is { } b) captions.Add(Plain(b.text));
            if (o.GetComponent<Toggle>() is { } t) captions.Add(Plain(t.text));
            if (o.GetComponent<Dropdown>() is { } d) captions.UnionWith(d.options.Select(Plain));
            if (world && o.GetComponent<Collider>() is not null && o.Components.Any(c => c is IClickSelectable)
                && o.GetComponentInChildren<Label>() is { } l) captions.Add(Plain(l.text));
        }
        return captions;
    }

    /// <summary>A text and what is wrong with it; what is wrong is the same wherever the text is shown, the help may differ.</summary>
    public sealed record Fault(string Text, string Wrong, string Help = "")
    {
        public override string ToString() => $"\"{Text}\" {Wrong}{Help}";
    }

    /// <summary>What is wrong with the texts, one fault each, against the captions of where they are shown.</summary>
    public static IEnumerable<Fault> Faults(IEnumerable<string> texts, IReadOnlySet<string> captions)
    {
        foreach (var text in texts.Distinct())
        {
            foreach (Match m in NoDaysAgoRx().Matches(text)) yield return new(text, $"says \"{m.Value}\"");
            foreach (Match m in OneOfManyRx().Matches(text))
                if (!NotPlural.Contains(m.Groups[1].Value)) yield return new(text, $"says \"{m.Value}\", a plural for one");
            foreach (var named in Named(text).Where(n => !captions.Contains(n)))
                yield return new(text, $"names \"{named}\", but no control here says so", $" ({Listed(captions)})");
        }
    }

    /// <summary>The captions an instruction quotes after a verb of using ("press \"A\" or \"B\"").</summary>
    public static IEnumerable<string> Named(string text) =>
        InstructionRx().Matches(text).SelectMany(m => QuotedRx().Matches(m.Groups[1].Value)).Select(q => Plain(q.Groups[1].Value));

    // A world has too many signs to list in a fault line; a screen's few controls show what the text should have said.
    private static string Listed(IReadOnlySet<string> captions)
    {
        var shown = captions.Where(c => c.Length > 0).Order(StringComparer.Ordinal).ToList();
        return shown.Count > 15 ? $"none of its {shown.Count} captions" : "there are: " + string.Join(", ", shown.Select(c => $"\"{c}\""));
    }

    private static string Plain(string caption) => WhitespaceRx().Replace(caption, " ").Trim();

    // Words after "1 " that end in s without being a plural.
    private static readonly HashSet<string> NotPlural = new(StringComparer.OrdinalIgnoreCase) { "is", "has", "was", "does", "as", "its", "this", "thus", "yes" };

    [GeneratedRegex(@"(?i)(?<![\d.,])0 (?:days?|weeks?|months?|years?|hours?|minutes?) ago\b")]
    private static partial Regex NoDaysAgoRx();

    // A plural after a lone 1: "1 days", "1 cigarettes"; not "11 days", "2.1 units", "1 class" or "1 bonus".
    [GeneratedRegex(@"(?<![\d.,])\b1 ([A-Za-z]+(?<![su])s)\b")]
    private static partial Regex OneOfManyRx();

    [GeneratedRegex(@"(?i)\b(?:press|tap|click|choose|select|pick|touch|look at|use)\s+(?:on\s+)?(?:the\s+)?((?:[""“][^""”]+[""”](?:\s*(?:,|or|and)\s*)?)+)")]
    private static partial Regex InstructionRx();

    [GeneratedRegex(@"[""“]([^""”]+)[""”]")]
    private static partial Regex QuotedRx();

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhitespaceRx();
}
