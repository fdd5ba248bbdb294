/*
 * Keeps small text values per user, one row for each user and name. SetAsync runs on the Sql it is
 * given, so it can share a write with other steps, as registration does; ReadAsync opens its own
 * read and returns a Values snapshot. SetAsync limits the number of fields but leaves checking the
 * name and length to its caller.
 */
using System.Globalization;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>
/// The profile values a user's devices push (preference key = field name), restored at logon.
/// </summary>
public static class UserFields
{
    public const int MaxNameLength = 64;
    public const int MaxValueLength = 1024;
    private const int MaxFieldsPerUser = 200;

    public static bool IsValidName(string name) => ProfileKeys.Pushable.Contains(name);

    public static async Task SetAsync(Sql sql, long userId, string name, string value)
    {
        // Leaves the name being set out of the count, so a user with 200 fields can still change
        // one (199 others) but cannot add another (200 others).
        var count = Convert.ToInt64(await sql.ScalarAsync(
            "SELECT COUNT(*) FROM user_fields WHERE user_id = @user AND name <> @name", ("user", userId), ("name", name)));
        if (count >= MaxFieldsPerUser) throw HttpFault.BadForm("too many profile fields");
        await sql.ExecAsync(
            """
            INSERT INTO user_fields (user_id, name, value) VALUES (@user, @name, @value)
            ON CONFLICT (user_id, name) DO UPDATE SET value = excluded.value
            """,
            ("user", userId), ("name", name), ("value", value));
    }

    public static async Task<Values> ReadAsync(Store store, long userId)
    {
        var rows = await store.ReadAsync(sql => sql.QueryAsync(
            "SELECT name, value FROM user_fields WHERE user_id = @user",
            r => (Name: r.GetString(0), Value: r.GetString(1)), ("user", userId)));
        return new Values(rows.ToDictionary(r => r.Name, r => r.Value, StringComparer.Ordinal));
    }

    public sealed class Values(IReadOnlyDictionary<string, string> map)
    {
        public string Text(string name) => map.GetValueOrDefault(name, "");

        /// <summary>
        /// Missing, non-numeric or out-of-range text gives 0. A leading sign is accepted but spaces
        /// are not: "-3" gives -3, " 3" gives 0.
        /// </summary>
        public int Int(string name) =>
            int.TryParse(Text(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

        /// <summary>
        /// Same rules over a wider range: "3000000000" is read here but gives 0 from Int.
        /// </summary>
        public long WholeLong(string name) =>
            long.TryParse(Text(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
