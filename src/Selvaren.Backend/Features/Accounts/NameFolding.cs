using System.Text;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>
/// What makes two user names one for people reading them: full case folding (STRASSE and straße, İst and ist),
/// and letters of Cyrillic, Greek or the phonetic alphabet that are drawn as a Latin one taken as that letter
/// (<see cref="LatinLookAlikes"/>), so a name is not taken twice in look-alike spellings. A name is read twice,
/// in small letters (<see cref="Key"/>) and in capitals (<see cref="CapitalKey"/>), as νονα and ΝΟΝΑ look like
/// different Latin names; either key taken takes the name. Only new names are held to them; names stored before
/// keep working.
/// </summary>
public static class NameFolding
{
    private const int CombiningDotAbove = 0x0307;

    /// <summary>The name read in small letters; the text is normalisable (checked before).</summary>
    public static string Key(string name) => Fold(name, capitals: false);

    /// <summary>The name read in capitals: МАМА for MAMA, ΝΙΝΑ for NINA.</summary>
    public static string CapitalKey(string name) => Fold(name, capitals: true);

    private static string Fold(string name, bool capitals)
    {
        var decomposed = name.Normalize(NormalizationForm.FormKD);
        var folded = new StringBuilder(decomposed.Length + 4);
        var previous = 0;
        foreach (var rune in decomposed.EnumerateRunes())
        {
            // A dot above an i or j is drawn as the letter's own dot.
            if (rune.Value == CombiningDotAbove && previous is 'i' or 'j') continue;
            var f = Fold(rune, capitals);
            folded.Append(f);
            previous = f[^1];
        }
        return folded.ToString().Normalize(NormalizationForm.FormKC);
    }

    // Either case of a letter folds alike: a form that looks like no Latin letter in the case read takes the
    // other case's look (м reads as М, so as m).
    private static string Fold(Rune rune, bool capitals)
    {
        if (rune.Value is 0x00DF or 0x1E9E) return "ss";
        if (rune.Value == 0x0131) return "i";
        var small = Lower(rune);
        var capital = Rune.ToUpperInvariant(rune).Value;
        char latin;
        var found = capitals
            ? LatinLookAlikes.Capital.TryGetValue(capital, out latin) || LatinLookAlikes.Small.TryGetValue(small.Value, out latin)
            : LatinLookAlikes.Small.TryGetValue(small.Value, out latin) || LatinLookAlikes.Capital.TryGetValue(capital, out latin);
        return found ? latin.ToString() : small.ToString();
    }

    // Upper then lower also folds the forms that only have an upper case in common (ς, ſ, ϐ and the iota below).
    private static Rune Lower(Rune rune) => Rune.ToLowerInvariant(Rune.ToUpperInvariant(rune));

    public enum Script { None, Latin, Greek, Cyrillic }

    /// <summary>True when the letters of <paramref name="name"/> come from more than one of Latin, Greek and Cyrillic.</summary>
    public static bool MixesScripts(string name)
    {
        var seen = Script.None;
        foreach (var rune in name.Normalize(NormalizationForm.FormKC).EnumerateRunes())
        {
            var script = ScriptOf(rune);
            if (script == Script.None) continue;
            if (seen != Script.None && seen != script) return true;
            seen = script;
        }
        return false;
    }

    public static Script ScriptOf(Rune rune)
    {
        if (!Rune.IsLetter(rune)) return Script.None;
        return rune.Value switch
        {
            <= 0x024F or (>= 0x0250 and <= 0x02AF) or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F)
                or (>= 0xA720 and <= 0xA7FF) or (>= 0xAB30 and <= 0xAB6F) => Script.Latin,
            (>= 0x0370 and <= 0x03FF) or (>= 0x1F00 and <= 0x1FFF) => Script.Greek,
            (>= 0x0400 and <= 0x052F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF)
                or (>= 0xA640 and <= 0xA69F) => Script.Cyrillic,
            _ => Script.None,
        };
    }
}
