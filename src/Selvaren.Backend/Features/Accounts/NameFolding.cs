using System.Text;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>
/// What makes two user names one for people reading them: full case folding (STRASSE and straße, İst and ist),
/// and letters of Cyrillic or Greek that are drawn as a Latin one taken as that letter, so a name is not taken
/// twice in look-alike spellings. Only new names are held to it; names stored before keep working.
/// </summary>
public static class NameFolding
{
    private const int CombiningDotAbove = 0x0307;

    // Lower-case Cyrillic and Greek letters that are drawn as a Latin letter, and that letter.
    private static readonly Dictionary<int, char> LatinLooks = new()
    {
        [0x0430] = 'a',
        [0x0435] = 'e',
        [0x043E] = 'o',
        [0x0440] = 'p',
        [0x0441] = 'c',
        [0x0443] = 'y',
        [0x0445] = 'x',
        [0x0456] = 'i',
        [0x0458] = 'j',
        [0x0455] = 's',
        [0x04BB] = 'h',
        [0x0501] = 'd',
        [0x051B] = 'q',
        [0x051D] = 'w',
        [0x0475] = 'v',
        [0x04CF] = 'l',
        [0x03BF] = 'o',
        [0x03BD] = 'v',
        [0x03B9] = 'i',
        [0x03BA] = 'k',
        [0x03C1] = 'p',
        [0x03C7] = 'x',
        [0x03C5] = 'u',
        [0x03B1] = 'a',
        [0x03C4] = 't',
        [0x03F2] = 'c',
        [0x03F3] = 'j',
    };

    /// <summary>The key two names that must not both be registered share; the text is normalisable (checked before).</summary>
    public static string Key(string name)
    {
        var decomposed = name.Normalize(NormalizationForm.FormKD);
        var folded = new StringBuilder(decomposed.Length + 4);
        var previous = 0;
        foreach (var rune in decomposed.EnumerateRunes())
        {
            // A dot above an i or j is drawn as the letter's own dot.
            if (rune.Value == CombiningDotAbove && previous is 'i' or 'j') continue;
            var f = Fold(rune);
            folded.Append(f);
            previous = f[^1];
        }
        return folded.ToString().Normalize(NormalizationForm.FormKC);
    }

    private static string Fold(Rune rune) => rune.Value switch
    {
        0x00DF or 0x1E9E => "ss",
        0x0131 => "i",
        _ => LatinLooks.TryGetValue(Lower(rune).Value, out var latin) ? latin.ToString() : Lower(rune).ToString(),
    };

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

    /// <summary>Gives every stored name without a key its key; a name whose key an earlier one holds keeps its own.</summary>
    public static async Task BackfillAsync(Sql sql)
    {
        var missing = await sql.QueryAsync("SELECT id, username FROM users WHERE fold_key IS NULL ORDER BY id",
            r => (Id: Convert.ToInt64(r.GetValue(0)), Name: r.GetString(1)));
        if (missing.Count == 0) return;
        var taken = (await sql.QueryAsync("SELECT fold_key FROM users WHERE fold_key IS NOT NULL", r => r.GetString(0)))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var (id, name) in missing)
        {
            var key = Registration.CanNormalise(name) ? Key(name) : name;
            // An older look-alike keeps its account and its logon by its own name; only new names are held to the key.
            if (!taken.Add(key)) key += "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await sql.ExecAsync("UPDATE users SET fold_key = @key WHERE id = @id", ("key", key), ("id", id));
        }
    }
}
