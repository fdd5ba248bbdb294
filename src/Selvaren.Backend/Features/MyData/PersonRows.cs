using System.Data.Common;
using System.Globalization;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.MyData;

/// <summary>
/// Every table that holds rows of one person, by the condition that picks theirs; the export reads these and
/// the deletion erases them, so a table added here is both exported and erased. Every other table is in
/// <see cref="NotAboutPeople"/>, with the reason.
/// </summary>
public static class PersonRows
{
    /// <param name="Where">Picks the person's rows by the parameter @user, their account number.</param>
    public sealed record Table(string Name, string Where, string Order)
    {
        public Table(string name, string order) : this(name, "user_id = @user", order) { }
    }

    /// <summary>Rows that point at the account come before the account itself.</summary>
    public static readonly IReadOnlyList<Table> Tables =
    [
        new("sessions", "expires_at"),
        new("reset_codes", "id"),
        new("user_fields", "name"),
        new("feedback", "id"),
        new("ledger_entries", "id"),
        new("ledger_totals", "user_id"),
        new("smoking_profiles", "user_id"),
        new("habit_answers", "habit_id"),
        new("user_behaviours", "behaviour_id"),
        new("drink_counts", "day, drink_id"),
        new("drink_days", "day"),
        new("drink_totals", "user_id"),
        new("film_votes", "film_url"),
        new("favourites", "film_url"),
        // Kept by the folded name the person logs on with; left behind, it would let whoever registers the
        // name next skip the logon delay from the old owner's addresses.
        new("logon_addresses", $"name_key = ({OwnKey})", "address"),
        new("users", "id = @user", "id"),
    ];

    // The key a person's own logons are remembered by; an older look-alike's key holds no one's logons alone.
    private const string OwnKey = "SELECT fold_key FROM users WHERE id = @user";

    /// <summary>The tables that hold nothing about one person, and why.</summary>
    public static readonly IReadOnlyDictionary<string, string> NotAboutPeople = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["schema_version"] = "the store's own migrations",
        ["attempt_counters"] = "counts of tries per minute by name and address, swept once their minute is of no use",
        ["drink_kinds"] = "the drinks the app knows",
        ["films"] = "the theatre's films",
        ["film_scores"] = "every person's votes counted together per film; a deletion takes its votes out",
        ["tips"] = "tips seeded for everyone",
        ["dashboard_tips"] = "tips seeded for everyone",
        ["content_items"] = "content seeded for everyone",
    };

    /// <summary>Hashes of secrets and lookup keys: never part of an export.</summary>
    public static readonly IReadOnlySet<string> Withheld = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "password_hash", "token_hash", "code_hash", "name_key", "capital_key",
    };

    /// <summary>One person's rows of every table, secrets left out; table and column names are constants.</summary>
    public static async Task<Dictionary<string, List<Dictionary<string, object?>>>> ReadAsync(Sql sql, long userId)
    {
        var all = new Dictionary<string, List<Dictionary<string, object?>>>(StringComparer.Ordinal);
        foreach (var t in Tables)
            all[t.Name] = await sql.QueryAsync($"SELECT * FROM {t.Name} WHERE {t.Where} ORDER BY {t.Order}", Row,
                ("user", userId));
        return all;
    }

    /// <summary>Erases every row of the person inside the caller's transaction; the number of rows erased.</summary>
    public static async Task<int> EraseAsync(Sql sql, long userId)
    {
        // The person's votes leave the films' kept scores before the votes themselves go.
        await Content.FilmScores.UncountUserAsync(sql, userId);
        var erased = 0;
        foreach (var t in Tables)
            erased += await sql.ExecAsync($"DELETE FROM {t.Name} WHERE {t.Where}", ("user", userId));
        return erased;
    }

    /// <summary>
    /// Forgets the addresses remembered for a name no account holds: a logon remembers its address before it
    /// issues its session, and one whose account was deleted in between takes the address back.
    /// </summary>
    public static Task<int> ForgetAddressesOfNoOneAsync(Store store, string nameKey) => store.WriteAsync(sql => sql.ExecAsync(
        """
        DELETE FROM logon_addresses WHERE name_key = @key
            AND NOT EXISTS (SELECT 1 FROM users WHERE fold_key = @key)
        """, ("key", nameKey)));

    private static Dictionary<string, object?> Row(DbDataReader r)
    {
        var row = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (var i = 0; i < r.FieldCount; i++)
        {
            var name = r.GetName(i);
            if (Withheld.Contains(name)) continue;
            row[name] = r.IsDBNull(i) ? null : Plain(r.GetValue(i));
        }
        return row;
    }

    // SQLite and PostgreSQL hand back different integer widths; the export reads the same on both.
    private static object Plain(object value) => value switch
    {
        int or long or short or byte => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        _ => value,
    };
}
