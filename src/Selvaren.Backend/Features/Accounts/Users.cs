using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Look-ups of accounts by name, shared by logon and reset.</summary>
public static class Users
{
    public sealed record Account(long Id, string PasswordHash, string Email);

    /// <summary>
    /// The account whose name matches in NFKC form without regard to case, else the one whose folded name matches
    /// (straße for STRASSE); the name was checked to be normalisable.
    /// </summary>
    public static async Task<Account?> FindByNameAsync(Store store, string userName)
    {
        var rows = await store.ReadAsync(sql => sql.QueryAsync(
            """
            SELECT id, password_hash, email FROM users WHERE name_key = @key OR fold_key = @fold
            ORDER BY CASE WHEN name_key = @key THEN 0 ELSE 1 END LIMIT 1
            """,
            r => new Account(Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.GetString(2)),
            ("key", Registration.NameKey(userName)), ("fold", NameFolding.Key(userName))));
        return rows.Count == 0 ? null : rows[0];
    }

    public static Task SetPasswordAsync(Sql sql, long userId, string passwordHash) =>
        sql.ExecAsync("UPDATE users SET password_hash = @hash WHERE id = @user",
            ("hash", passwordHash), ("user", userId));
}
