/*
 * Tests how habit1insert.php stores a smoking profile that arrives from three different forms,
 * each carrying some or all of the columns. QuitStage, Sliders and WholeFile build those forms,
 * the tests post them to a fresh backend, and the result is read straight from smoking_profiles
 * and habit_answers with SQL. The rules under test are that a form changes only the columns it
 * carries, that both tables agree, and that a refused form changes nothing.
 */
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class SmokingProfileTests
{
    /// <summary>
    /// The column order here fixes the order in the expected strings: "20|12|3|0|1|0|1|1" means 20
    /// cigarettes, 12 years, 3 quits, then prequit 0, quitting 1, nodate 0, ttfcless 1 and nrt 1.
    /// </summary>
    private const string Row =
        "SELECT cigsperday, yearssmoked, previousquits, prequit, quitting, nodate, ttfcless, nrt FROM smoking_profiles WHERE user_id = @u";

    public static TheoryData<StoreKind> Stores_ => Stores.All;

    // The three senders' forms, fields in the order the app adds them.
    private static (string, string)[] QuitStage(Session u, int prequit, int quitting, int nodate, int ttfc, int nrt) =>
        [("screen", "2"), ("user", u.IdText), ("prequit", $"{prequit}"), ("quitting", $"{quitting}"), ("nodate", $"{nodate}"),
            ("ttfcless", $"{ttfc}"), ("nrt", $"{nrt}")];

    /// <summary>
    /// The arguments run cigarettes, years, quits; all are plain ints, so swapped values compile
    /// and only show in the rows.
    /// </summary>
    private static (string, string)[] Sliders(Session u, int cigs, int years, int quits) =>
        [("user", u.IdText), ("cigsPerDay", $"{cigs}"), ("yearsSmoked", $"{years}"), ("previousQuits", $"{quits}")];

    private static (string, string)[] WholeFile(Session u, int cigs, int years, int quits, int prequit, int quitting,
        int nodate, int ttfc, int nrt) =>
        [("cigsPerDay", $"{cigs}"), ("yearsSmoked", $"{years}"), ("previousQuits", $"{quits}"), ("prequit", $"{prequit}"),
            ("quitting", $"{quitting}"), ("nodate", $"{nodate}"), ("ttfcless", $"{ttfc}"), ("nrt", $"{nrt}"), ("user", u.IdText)];

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Each_sender_writes_its_own_columns_and_keeps_the_others(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var ann = await backend.RegisterAsync("smoker01");
        var bob = await backend.RegisterAsync("smoker02");

        // The slider form comes first and creates the row; the stage form then fills its five
        // columns without touching the first three.
        Assert.Equal("Smoking profile saved", await backend.PostTextAsync("habit1insert.php", ann.Token, Sliders(ann, 20, 12, 3)));
        await backend.PostTextAsync("habit1insert.php", ann.Token, QuitStage(ann, 0, 1, 0, 1, 1));
        Assert.Equal(["20|12|3|0|1|0|1|1"], await backend.RowsAsync(Row, ("u", ann.Id)));

        // Sending the sliders again replaces 20|12|3 by 5|13|4 and must leave the stage answers as
        // they were.
        await backend.PostTextAsync("habit1insert.php", ann.Token, Sliders(ann, 5, 13, 4));
        Assert.Equal(["5|13|4|0|1|0|1|1"], await backend.RowsAsync(Row, ("u", ann.Id)));

        await backend.PostTextAsync("habit1insert.php", bob.Token, WholeFile(bob, 40, 15, 0, 1, 0, 0, 1, 0));
        Assert.Equal(["40|15|0|1|0|0|1|0"], await backend.RowsAsync(Row, ("u", bob.Id)));
        Assert.Equal(["5|13|4|0|1|0|1|1"], await backend.RowsAsync(Row, ("u", ann.Id)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task What_a_sender_saves_is_what_the_consultation_reloads_from_the_habit_records(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var ann = await backend.RegisterAsync("smoker06");
        const string Answers = "SELECT habit_id, label, amount FROM habit_answers WHERE user_id = @u ORDER BY habit_id";

        await backend.PostTextAsync("habit1insert.php", ann.Token, Sliders(ann, 20, 12, 3));
        // The records are not in argument order: the 3 quits land in habit 17 and the 12 years in
        // habit 18.
        Assert.Equal(["16|value|20", "17|value|3", "18|value|12"], await backend.RowsAsync(Answers, ("u", ann.Id)));

        // The stage screen's "no" answers, sent beside the table's columns, reach the records only.
        await backend.PostTextAsync("habit1insert.php", ann.Token, [.. QuitStage(ann, 1, 0, 0, 0, 0), ("nrtno", "1"), ("ttfcmore", "1")]);
        // The form's three ones (prequit, nrtno, ttfcmore) come back as three ones, and its four
        // zeros are stored as rows with 0 rather than left out.
        Assert.Equal(["16|value|20", "17|value|3", "18|value|12", "19|binary|0", "20|binary|1", "21|binary|0", "22|binary|0",
            "23|binary|1", "24|binary|0", "25|binary|1"], await backend.RowsAsync(Answers, ("u", ann.Id)));
        Assert.Equal(["20|12|3|1|0|0|0|0"], await backend.RowsAsync(Row, ("u", ann.Id)));

        // A yes/no answer of 2 refuses the whole form, so the records saved before must still be
        // there.
        using var bad = await backend.PostAsync("habit1insert.php", ann.Token, [.. QuitStage(ann, 1, 0, 0, 0, 0), ("nrtno", "2")]);
        Assert.Equal(400, (int)bad.StatusCode);
        Assert.Contains("23|binary|1", await backend.RowsAsync(Answers, ("u", ann.Id)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Another_users_token_or_none_is_refused_and_writes_nothing(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var ann = await backend.RegisterAsync("smoker03");
        var eve = await backend.RegisterAsync("smoker04");

        using var foreign = await backend.PostAsync("habit1insert.php", eve.Token, Sliders(ann, 1, 1, 1));
        using var anonymous = await backend.PostAsync("habit1insert.php", null, Sliders(ann, 1, 1, 1));
        using var nobody = await backend.PostAsync("habit1insert.php", null,
            [("user", "0"), ("cigsPerDay", "1"), ("yearsSmoked", "1"), ("previousQuits", "1")]);

        // No token at all is a missing session (401); a token of someone else, or user 0, is forbidden (403).
        Assert.Equal([403, 401, 403], new[] { (int)foreign.StatusCode, (int)anonymous.StatusCode, (int)nobody.StatusCode });
        // The query has no user filter, so a row written under any id, be it ann's, eve's or 0,
        // would be found.
        Assert.Empty(await backend.RowsAsync("SELECT user_id FROM smoking_profiles"));
    }

    /// <summary>
    /// Each pair breaks one field: below zero, not whole, above the range, not a number, a flag
    /// other than 0 or 1, empty, and a screen number that is not accepted.
    /// </summary>
    public static TheoryData<StoreKind, string, string> BadFields => Cross(
        ("cigsPerDay", "-1"), ("cigsPerDay", "2.5"), ("yearsSmoked", "1001"), ("previousQuits", "many"), ("nrt", "2"),
        ("prequit", ""), ("screen", "3"));

    /// <summary>
    /// Needed because Stores.Cross yields one string per case and these cases need two. Two kinds
    /// and seven pairs give 14 rows.
    /// </summary>
    private static TheoryData<StoreKind, string, string> Cross(params (string, string)[] cases)
    {
        var data = new TheoryData<StoreKind, string, string>();
        foreach (var kind in Stores.Available)
            foreach (var (field, value) in cases) data.Add(kind, field, value);
        return data;
    }

    [SkippableTheory, MemberData(nameof(BadFields))]
    public async Task A_field_outside_its_rule_is_a_400_and_keeps_the_stored_profile(StoreKind kind, string field, string value)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var ann = await backend.RegisterAsync("smoker05");
        await backend.PostTextAsync("habit1insert.php", ann.Token, WholeFile(ann, 10, 5, 1, 0, 0, 1, 0, 0));

        // The bad value replaces the valid one instead of joining it, so the refusal is not about
        // a repeated field. Seven of the eight columns sent differ from the stored profile, so
        // even a partial write would show.
        var form = WholeFile(ann, 30, 30, 3, 1, 1, 1, 1, 1).Where(f => f.Item1 != field).Append((field, value)).ToArray();
        // WholeFile carries no screen field, so this case starts from the stage form that does.
        if (field == "screen") form = QuitStage(ann, 1, 1, 1, 1, 1).Where(f => f.Item1 != "screen").Append(("screen", value)).ToArray();
        using var response = await backend.PostAsync("habit1insert.php", ann.Token, form);

        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(["10|5|1|0|0|1|0|0"], await backend.RowsAsync(Row, ("u", ann.Id)));
    }
}
