using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>Look-ups of accounts by name, shared by logon and reset.</summary>
public static class Users
{
    public sealed record Account(long Id, string PasswordHash, string Email);

    /// <summary>
    /// The account of exactly this name, else the one whose name matches in NFKC form without regard to case,
    /// else the one whose folded name matches read in small letters (straße for STRASSE), else read in capitals
    /// (ΝΙΝΑ for NINA); the name was checked to be normalisable. The exact name comes first so that an older
    /// account its case alone sets apart (kept with a numbered key) still logs on by its name.
    /// </summary>
    public static async Task<Account?> FindByNameAsync(Store store, string userName)
    {
        var rows = await store.ReadAsync(sql => sql.QueryAsync(
            """
            SELECT id, password_hash, email FROM users
            WHERE username = @name OR name_key = @key OR fold_key = @fold OR capital_key = @capital
            ORDER BY CASE WHEN username = @name THEN 0 WHEN name_key = @key THEN 1 WHEN fold_key = @fold THEN 2 ELSE 3 END
            LIMIT 1
            """,
            r => new Account(Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.GetString(2)),
            ("name", userName), ("key", Registration.NameKey(userName)), ("fold", NameFolding.Key(userName)),
            ("capital", NameFolding.CapitalKey(userName))));
        return rows.Count == 0 ? null : rows[0];
    }

    public static Task SetPasswordAsync(Sql sql, long userId, string passwordHash) =>
        sql.ExecAsync("UPDATE users SET password_hash = @hash WHERE id = @user",
            ("hash", passwordHash), ("user", userId));
}
