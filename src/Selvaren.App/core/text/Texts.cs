using System.Globalization;
using System.Resources;

namespace Selvaren.App.Core;

/// <summary>
/// The person's language for what the app writes: the English text is the key, the resource file of the
/// language holds its translation, and a text not translated yet stays English.
/// </summary>
public static class Texts
{
    /// <summary>The languages with a resource file; any other falls back to English.</summary>
    public static readonly string[] Shipped = ["en", "de"];

    private static readonly ResourceManager Resources = new("Selvaren.App.core.text.Strings", typeof(Texts).Assembly);

    /// <summary>The UI language when there is a resource file for it, otherwise English.</summary>
    public static CultureInfo Language =>
        Shipped.Contains(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName) && CultureInfo.CurrentUICulture.Name.Length > 0
            ? CultureInfo.CurrentUICulture
            : CultureInfo.GetCultureInfo("en");

    public static string T(string english)
    {
        if (english.Length == 0 || Language.TwoLetterISOLanguageName == "en") return english;
        return Resources.GetString(english, Language) ?? english;
    }

    /// <summary>A translated pattern filled in with the culture's numbers and dates.</summary>
    public static string T(string english, params object[] values) =>
        string.Format(CultureInfo.CurrentCulture, T(english), values);

    /// <summary>"{0} day" or "{0} days" by the number; both forms are keys, so each language words its own.</summary>
    public static string Plural(long n, string one, string other) =>
        string.Format(CultureInfo.CurrentCulture, T(PluralRule.IsOne(n, Language) ? one : other), Formats.Whole(n));
}

/// <summary>Which plural form a number takes; English and German both have one for 1 and another for the rest.</summary>
public static class PluralRule
{
    public static bool IsOne(long n, CultureInfo language) => n == 1;
}
