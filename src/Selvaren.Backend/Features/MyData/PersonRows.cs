using System.Data.Common;
using System.Globalization;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.MyData;

/// <summary>
/// Every table that holds rows of one person, by the column that names them; the export reads these and
/// the deletion erases them, so a table added here is both exported and erased.
/// </summary>
public static class PersonRows
{
    public sealed record Table(string Name, string UserColumn, string Order);

    /// <summary>Rows that point at the account come before the account itself.</summary>
    public static readonly IReadOnlyList<Table> Tables =
    [
        new("sessions", "user_id", "expires_at"),
        new("reset_codes", "user_id", "id"),
        new("user_fields", "user_id", "name"),
        new("feedback", "user_id", "id"),
        new("ledger_entries", "user_id", "id"),
        new("ledger_totals", "user_id", "user_id"),
        new("smoking_profiles", "user_id", "user_id"),
        new("habit_answers", "user_id", "habit_id"),
        new("user_behaviours", "user_id", "behaviour_id"),
        new("drink_counts", "user_id", "day, drink_id"),
        new("drink_days", "user_id", "day"),
        new("drink_totals", "user_id", "user_id"),
        new("film_votes", "user_id", "film_url"),
        new("favourites", "user_id", "film_url"),
        new("users", "id", "id"),
    ];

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
            all[t.Name] = await sql.QueryAsync($"SELECT * FROM {t.Name} WHERE {t.UserColumn} = @user ORDER BY {t.Order}", Row,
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
            erased += await sql.ExecAsync($"DELETE FROM {t.Name} WHERE {t.UserColumn} = @user", ("user", userId));
        return erased;
    }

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
