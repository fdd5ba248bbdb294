using System.Security.Cryptography;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Security;

/// <summary>Password reset codes: random digits, stored hashed, single use, 10 minutes, 5 tries.</summary>
public sealed class ResetCodes(Store store, PasswordHasher hasher, TimeProvider time)
{
    public const int Digits = 8;
    public const int MaxTries = 5;
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    /// <summary>Replaces any open code of the user with a new one and returns it in clear, for the mail only.</summary>
    public async Task<string> CreateAsync(long userId)
    {
        var code = RandomNumberGenerator.GetString("0123456789", Digits);
        var hash = await hasher.HashAsync(code);
        var expires = (time.GetUtcNow() + Lifetime).ToUnixTimeMilliseconds();
        await store.WriteForUserAsync(userId, async sql =>
        {
            await sql.ExecAsync("UPDATE reset_codes SET used = 1 WHERE user_id = @user AND used = 0", ("user", userId));
            return await sql.ExecAsync(
                """
                INSERT INTO reset_codes (user_id, code_hash, expires_at, tries, used)
                VALUES (@user, @hash, @expires, 0, 0)
                """,
                ("user", userId), ("hash", hash), ("expires", expires));
        });
        return code;
    }

    /// <summary>
    /// True once for the right code while it is open; a wrong one uses up a try. Without an account or an open
    /// code it checks against a decoy, so the answer takes as long and does not tell whether a code is open.
    /// </summary>
    public async Task<bool> RedeemAsync(long? userId, string code)
    {
        var open = userId is null ? [] : await store.ReadAsync(sql => sql.QueryAsync(
            """
            SELECT id, code_hash FROM reset_codes
            WHERE user_id = @user AND used = 0 AND tries < @max AND expires_at > @now
            ORDER BY id DESC
            """,
            r => (Id: Convert.ToInt64(r.GetValue(0)), Hash: r.GetString(1)),
            ("user", userId), ("max", MaxTries), ("now", time.GetUtcNow().ToUnixTimeMilliseconds())));
        if (open.Count == 0)
        {
            await hasher.VerifyAsync(code, null);
            return false;
        }
        var (id, stored) = open[0];

        var right = await hasher.VerifyAsync(code, stored);
        // The guarded update decides, so two racing submissions of one code cannot both win.
        var changed = await store.WriteAsync(sql => sql.ExecAsync(
            right
                ? "UPDATE reset_codes SET used = 1 WHERE id = @id AND used = 0 AND tries < @max"
                : "UPDATE reset_codes SET tries = tries + 1 WHERE id = @id",
            ("id", id), ("max", MaxTries)));
        return right && changed == 1;
    }
}
