/*
 * Holds the starting films, tips, dashboard tips and content items, and turns them into INSERT
 * statements. ContentSeedSql.Statements goes through the four arrays in turn and yields one
 * statement per entry, passing each text through Q. Table and column names are written out there,
 * so a change to those tables has to be matched in it. The statements do not look for existing
 * rows, so the sequence is meant to run once on empty tables.
 */
namespace Selvaren.Backend.Features.Content;

/// <summary>
/// The content written for this app, seeded when the content tables are made. Topic numbers
/// (`contenttype`): 1 smoking, 2 alcohol, 3 food, 4 stress.
/// </summary>
public static class ContentSeed
{
    /// <summary>
    /// Both parts are strings, so swapping an address and a title would still compile and be seeded
    /// that way round.
    /// </summary>
    public static readonly (string Url, string Title)[] Films =
    [
        ("https://films.selvaren.app/theatre/breathing-easy", "Breathing easy"),
        ("https://films.selvaren.app/theatre/calm-without-smoking", "Calm without smoking"),
        ("https://films.selvaren.app/outcome/smoking-good", "Smoking: the good outcome"),
        ("https://films.selvaren.app/outcome/smoking-bad", "Smoking: the bad outcome"),
        ("https://films.selvaren.app/alcohol/low-risk", "Drinking: low risk"),
        ("https://films.selvaren.app/alcohol/increasing-risk", "Drinking: increasing risk"),
        ("https://films.selvaren.app/alcohol/high-risk", "Drinking: high risk"),
        ("https://films.selvaren.app/ct/results-good", "CT results: all clear"),
        ("https://films.selvaren.app/ct/results-bad", "CT results: a shadow on the lung"),
    ];

    /// <summary>
    /// Type is written to content_type and follows the topic numbers above, so "Water in between"
    /// with 2 is an alcohol tip. Nothing here checks the number, so a new tip needs its topic
    /// chosen with care.
    /// </summary>
    public static readonly (int Type, string Title, string Body)[] Tips =
    [
        (1, "Delay the first one", "When you wake up, wait ten minutes before your first cigarette. Tomorrow, try fifteen."),
        (1, "Know your triggers", "Write down the three moments a day you most want to smoke, and plan something else for one of them."),
        (1, "Count what you save", "A pack a day adds up to thousands a year. Put the money for one pack aside each week and watch it grow."),
        (1, "Ask for support", "People who tell a friend they are quitting are more likely to stay quit. Choose one person to tell today."),
        (2, "Alcohol-free days", "Pick two days this week with no alcohol at all, and put them in your calendar."),
        (2, "Smaller measures", "Choose a small glass or a half pint; you will drink less without feeling you have missed out."),
        (2, "Water in between", "Have a glass of water between drinks. It slows you down and helps the next morning."),
        (3, "Half a plate of vegetables", "Fill half your plate with vegetables or salad at your main meal."),
        (3, "Plan a snack", "Keep fruit or nuts to hand for the moment a craving hits, instead of reaching for a cigarette."),
        (4, "Breathe out slowly", "Breathe in for four counts and out for six, five times. A longer out-breath calms the body."),
        (4, "A short walk", "Ten minutes of walking eases stress and cravings alike."),
    ];

    /// <summary>
    /// These carry no topic number and go into a table of their own, which is filled without a
    /// content_type.
    /// </summary>
    public static readonly (string Title, string Body)[] DashboardTips =
    [
        ("Every day counts", "Each day without smoking lets your lungs clear a little more."),
        ("Drink water", "Thirst is often mistaken for a craving. Have a glass of water first."),
        ("Move a little", "A short walk after a meal helps with cravings and with digestion."),
        ("Sleep well", "Going to bed at the same time each night makes stress easier to handle."),
        ("Celebrate", "Mark your milestones: one day, one week, one month. You earned them."),
        ("Plan ahead", "Think of one tricky moment tomorrow and decide now what you will do instead."),
    ];

    /// <summary>
    /// The second text goes into a description column here, where both kinds of tip use body.
    /// </summary>
    public static readonly (string Title, string Description)[] ContentItems =
    [
        ("Your journey", "Tell us more about your habits on the dashboard, and the tips you see here will follow what matters to you."),
    ];
}

/// <summary>The seed as SQL statements for the content migration; the texts are ours, quoted as SQL literals.</summary>
public static class ContentSeedSql
{
    /// <summary>
    /// Doubles each single quote and wraps the text in quotes, so it's becomes 'it''s'. This relies
    /// on the database reading a backslash as an ordinary character, and it suits constants like
    /// the ones above; values from requests are passed as parameters instead.
    /// </summary>
    private static string Q(string text) => "'" + text.Replace("'", "''") + "'";

    /// <summary>
    /// The sequence is lazy: statements are built as the caller enumerates them, and built again on
    /// a second pass. t.Type is an int and goes in unquoted, giving VALUES (4, 'A short walk', …).
    /// </summary>
    public static IEnumerable<string> Statements() =>
        ContentSeed.Films.Select(f => $"INSERT INTO films (url, title) VALUES ({Q(f.Url)}, {Q(f.Title)})")
            .Concat(ContentSeed.Tips.Select(t => $"INSERT INTO tips (content_type, title, body) VALUES ({t.Type}, {Q(t.Title)}, {Q(t.Body)})"))
            .Concat(ContentSeed.DashboardTips.Select(t => $"INSERT INTO dashboard_tips (title, body) VALUES ({Q(t.Title)}, {Q(t.Body)})"))
            .Concat(ContentSeed.ContentItems.Select(c => $"INSERT INTO content_items (title, description) VALUES ({Q(c.Title)}, {Q(c.Description)})"));
}
