/*
 * Pins the exact strings that Formats and AppCulture give for numbers, units, money, day counts,
 * relative days and moments in several cultures. Formats takes no culture argument, so a
 * formatting test opens a CultureScope first and makes its calls inside it. NoNarrowSpaces evens
 * out the special spaces of the culture data before a comparison. The last test leaves formatting
 * aside: it reads the German resource file as XML and uses Holes to compare the placeholders of
 * each text with those of its English key.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Selvaren.App.Core;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Core;

/// <summary>The one formatting layer: each kind of value written one way, from the culture, in the language.</summary>
public partial class FormatsTests
{
    /// <summary>
    /// The offsets in Relative count from this day, so the dates expected there depend on it: -7
    /// gives Monday 28 December 2026 and -9 gives Saturday 26 December.
    /// </summary>
    private static readonly DateOnly Monday = new(2027, 1, 4);

    // Culture "" is the invariant one a system with LANG=C gets.
    [Theory]
    [InlineData("", "10,000", "24.9", "1 unit", "2.5 units", "1 Pluvo", "10,000 Pluvos", "319.50")]
    [InlineData("en-GB", "10,000", "24.9", "1 unit", "2.5 units", "1 Pluvo", "10,000 Pluvos", "£319.50")]
    [InlineData("de-DE", "10.000", "24,9", "1 Einheit", "2,5 Einheiten", "1 Pluvo", "10.000 Pluvos", "319,50 €")]
    public void Numbers_units_Pluvos_and_money_are_written_as_the_culture_writes_them(string culture, string whole, string amount,
        string oneUnit, string units, string onePluvo, string pluvos, string money)
    {
        using var scope = new CultureScope(culture);
        // 24.94 shows the rounding to one decimal (24.9), and 1 beside 2.5 shows singular and
        // plural. The space replacement runs on the actual values, so the expected texts can be
        // typed with ordinary spaces.
        Assert.Equal(
            [whole, amount, oneUnit, units, onePluvo, pluvos, money],
            new[] { Formats.Whole(10000), Formats.Amount(24.94), Formats.Units(1), Formats.Units(2.5), Formats.Pluvos(1), Formats.Pluvos(10000), Formats.Money(319.5m) }
                .Select(NoNarrowSpaces));
    }

    [Theory]
    [InlineData("en-GB", 1, "1 day")]
    [InlineData("en-GB", 2, "2 days")]
    [InlineData("en-GB", 0, "0 days")]
    [InlineData("de-DE", 1, "1 Tag")]
    [InlineData("de-DE", 2, "2 Tage")]
    [InlineData("de-DE", 1000, "1.000 Tage")]
    public void Counts_take_the_plural_of_their_language(string culture, int n, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, Formats.Days(n));
    }

    /// <summary>
    /// A row holds the culture, the offset in days from Monday, the text that starts a line and the
    /// text within a sentence. The two texts differ at most in the case of the first letter, as in
    /// "Heute" and "heute".
    /// </summary>
    public static TheoryData<string, int, string, string> Relative => new()
    {
        { "en-GB", 0, "Today", "today" },
        { "en-GB", -1, "Yesterday", "yesterday" },
        { "en-GB", -2, "2 days ago", "2 days ago" },
        { "en-GB", -6, "6 days ago", "6 days ago" },
        { "en-GB", 1, "Tomorrow", "tomorrow" },
        { "en-GB", 3, "3 days from now", "3 days from now" },
        // A week or more away reads better as its date.
        { "en-GB", -7, "Monday, 28 December 2026", "Monday, 28 December 2026" },
        { "de-DE", 0, "Heute", "heute" },
        { "de-DE", -1, "Gestern", "gestern" },
        { "de-DE", -2, "Vor 2 Tagen", "vor 2 Tagen" },
        { "de-DE", 1, "Morgen", "morgen" },
        // A language without a resource file gets English words and its own dates.
        { "fr-FR", -1, "Yesterday", "yesterday" },
        { "fr-FR", -9, "Samedi 26 décembre 2026", "samedi 26 décembre 2026" },
    };

    [Theory, MemberData(nameof(Relative))]
    public void Relative_days_follow_one_rule_at_the_start_of_a_line_and_within_a_sentence(string culture, int offset, string line, string inSentence)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal((line, inSentence), (Formats.RelativeDay(Monday.AddDays(offset), Monday), Formats.RelativeDayInSentence(Monday.AddDays(offset), Monday)));
    }

    [Fact]
    public void A_moment_near_now_reads_as_its_relative_day_and_local_time()
    {
        using var scope = new CultureScope("en-GB");
        // Berlin is one hour ahead of UTC in January, so the noon UTC below is 13:00 there.
        var zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var now = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        // 23:30 UTC on Sunday is already Monday in Berlin.
        Assert.Equal("Today, 00:30", Formats.When(new DateTime(2027, 1, 3, 23, 30, 0, DateTimeKind.Utc), now, zone));
        // 21:30 UTC on Sunday is 22:30 on Sunday in Berlin, still the day before. The two hours
        // between this case and the one above carry the moment over local midnight.
        Assert.Equal("yesterday, 22:30", Formats.WhenInSentence(new DateTime(2027, 1, 3, 21, 30, 0, DateTimeKind.Utc), now, zone));
        Assert.Equal("Monday, 4 January 2027, 13:00", Formats.Moment(now, zone));
    }

    [Fact]
    public void A_system_without_a_currency_uses_the_one_chosen_and_a_system_with_one_keeps_its_own()
    {
        // The invariant culture names no real currency, so the given sign is taken and HasCurrency
        // turns true. Without it the amount is written bare, as "319.50".
        var none = AppCulture.WithCurrency(CultureInfo.InvariantCulture, "€");
        using (new CultureScope(none)) Assert.Equal(("€319.50", true), (Formats.Money(319.5m), Formats.HasCurrency));
        using (new CultureScope(CultureInfo.InvariantCulture)) Assert.Equal(("319.50", false), (Formats.Money(319.5m), Formats.HasCurrency));
        // German already has the euro, so the "£" passed here must not replace it.
        var german = AppCulture.WithCurrency(CultureInfo.GetCultureInfo("de-DE"), "£");
        using (new CultureScope(german)) Assert.Equal("319,50 €", NoNarrowSpaces(Formats.Money(319.5m)));
    }

    /// <summary>
    /// A bare language gains a region ("de" becomes "de-DE"), and a system locale loses its
    /// encoding and has its underscore turned into a hyphen.
    /// </summary>
    [Theory]
    [InlineData("de", "de-DE")]
    [InlineData("de_AT.UTF-8", "de-AT")]
    [InlineData("en-GB", "en-GB")]
    public void A_language_name_from_the_command_line_or_the_system_becomes_a_specific_culture(string name, string culture) =>
        Assert.Equal(culture, AppCulture.Specific(name).Name);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    // A translation that drops or adds a {n} would throw when the app fills it in.
    [Fact]
    public void Every_German_text_fills_in_the_same_values_as_its_English_key()
    {
        // The file is read from the source tree, found from the folder that holds the repository's
        // scenes, so moving either one breaks this path.
        var file = Path.Combine(Path.GetDirectoryName(TestWorld.RepoScenes)!, "src/Selvaren.App/core/text/Strings.de.resx");
        // The name attribute of an entry is the English text itself, which is why the key has
        // placeholders to compare.
        var entries = XDocument.Load(file).Root!.Elements("data").Select(d => (Key: (string)d.Attribute("name")!, Value: (string)d.Element("value")!)).ToList();
        // Assert.All passes on an empty list, so a wrong element name would go unnoticed without
        // this check.
        Assert.NotEmpty(entries);
        Assert.All(entries, e => Assert.Equal(Holes(e.Key), Holes(e.Value)));
        Assert.Equal(entries.Count, entries.Select(e => e.Key).Distinct().Count());
    }

    /// <summary>
    /// Sorting lets a translation change the word order: "{1} of {0}" and "{0} of {1}" both give
    /// {0}, {1}. Repeats are kept, so a value used twice in the key must be used twice in the
    /// translation.
    /// </summary>
    private static string[] Holes(string text) => Placeholder().Matches(text).Select(m => m.Value).Order().ToArray();

    private static string NoNarrowSpaces(string text) => text.Replace('\u00a0', ' ').Replace('\u202f', ' ');
}
