using System.Security.Cryptography;
using System.Text;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Security;

/// <summary>Random bearer tokens; the store keeps only their SHA-256 and an expiry.</summary>
public sealed class SessionTokens(Store store, TimeProvider time, BackendSettings settings)
{
    public const string Header = "X-Session-Token";
    public const int MaxLength = 256;
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);

    /// <summary>
    /// Creates a token for the user inside the caller's transaction (one that holds the user's write lock, or made the user); past
    /// <see cref="BackendSettings.MaxSessionsPerUser"/> their oldest sessions end.
    /// </summary>
    public async Task<string> IssueAsync(Sql sql, long userId)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var hash = HashOf(token);
        var now = time.GetUtcNow();
        await sql.ExecAsync("DELETE FROM sessions WHERE user_id = @user AND expires_at <= @now",
            ("user", userId), ("now", now.ToUnixTimeMilliseconds()));
        await sql.ExecAsync("INSERT INTO sessions (token_hash, user_id, expires_at) VALUES (@hash, @user, @expires)",
            ("hash", hash), ("user", userId), ("expires", (now + Lifetime).ToUnixTimeMilliseconds()));
        // A user's sessions are at most the bound and one, so this reads that many rows at most.
        await sql.ExecAsync(
            $"""
            DELETE FROM sessions WHERE user_id = @user AND token_hash NOT IN (
                SELECT token_hash FROM sessions WHERE user_id = @user
                ORDER BY token_hash = @hash DESC, expires_at DESC, token_hash {Sql.Limit("keep")})
            """,
            ("user", userId), ("hash", hash), ("keep", settings.MaxSessionsPerUser));
        return token;
    }

    /// <summary>The user a live token (given by its hash) belongs to, or 0.</summary>
    public async Task<long> OwnerOfHashAsync(string hash) =>
        hash.Length == 0 ? 0 : await store.ReadAsync(sql => OwnerOfHashAsync(sql, hash, Now));

    /// <summary>The owner of the live token whose hash is @hash at @now: one column, no row when there is none.</summary>
    public const string OwnerSql = "SELECT user_id FROM sessions WHERE token_hash = @hash AND expires_at > @now";

    /// <summary>The same, on a read's own connection: no second connection for a read that needs the owner too.</summary>
    public static async Task<long> OwnerOfHashAsync(Sql sql, string hash, long now)
    {
        if (hash.Length == 0) return 0;
        var owner = await sql.ScalarAsync(OwnerSql, ("hash", hash), ("now", now));
        return owner is null ? 0 : Convert.ToInt64(owner);
    }

    /// <summary>The clock a live token is judged by, for queries that join the sessions table themselves.</summary>
    public long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public static Task RevokeAllAsync(Sql sql, long userId) =>
        sql.ExecAsync("DELETE FROM sessions WHERE user_id = @user", ("user", userId));

    public static string HashOf(ReadOnlySpan<char> token)
    {
        Span<byte> utf8 = stackalloc byte[Encoding.UTF8.GetMaxByteCount(MaxLength)];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(utf8[..Encoding.UTF8.GetBytes(token, utf8)], hash);
        return Convert.ToHexStringLower(hash);
    }
}
