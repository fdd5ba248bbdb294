using System.Security.Cryptography;
using System.Text;
using Selvaren.Backend.Http;

namespace Selvaren.Backend.Security;

/// <summary>
/// Salted PBKDF2-SHA512; used for passwords and reset codes alike. At most a few hashes run at once,
/// so a burst of logons waits its turn without a thread and leaves cores for every other request.
/// </summary>
public sealed class PasswordHasher
{
    public const int Iterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const string Scheme = "pbkdf2-sha512";
    // Past this a queued logon is told to come back, rather than holding its connection open.
    private static readonly TimeSpan MaxQueueWait = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim _slots;
    private int _running;
    private int _peak;
    private long _iterationsRun;

    // Verified against when the user does not exist, so both paths cost the same.
    private readonly string _decoy;

    public PasswordHasher(BackendSettings settings)
    {
        Concurrency = settings.PasswordHashConcurrency;
        _slots = new SemaphoreSlim(Concurrency, Concurrency);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        _decoy = Format(salt, Derive("decoy-" + Guid.NewGuid(), salt, Iterations));
    }

    public int Concurrency { get; }

    /// <summary>The most hashes that ever ran at the same moment.</summary>
    public int PeakConcurrency => Volatile.Read(ref _peak);

    /// <summary>Key-derivation rounds run so far: the costly work, which no answer may skip.</summary>
    public long IterationsRun => Interlocked.Read(ref _iterationsRun);

    public async Task<string> HashAsync(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return Format(salt, await DeriveAsync(secret, salt, Iterations));
    }

    public async Task<bool> VerifyAsync(string secret, string? stored)
    {
        var parts = (stored ?? _decoy).Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var iterations)) return false;
        var expected = Convert.FromBase64String(parts[3]);
        var actual = await DeriveAsync(secret, Convert.FromBase64String(parts[2]), iterations);
        return CryptographicOperations.FixedTimeEquals(actual, expected) && stored is not null;
    }

    private async Task<byte[]> DeriveAsync(string secret, byte[] salt, int iterations)
    {
        if (!await _slots.WaitAsync(MaxQueueWait)) throw HttpFault.Unavailable();
        try
        {
            var running = Interlocked.Increment(ref _running);
            for (var peak = _peak; running > peak; peak = _peak) Interlocked.CompareExchange(ref _peak, running, peak);
            var derived = Derive(secret, salt, iterations);
            Interlocked.Add(ref _iterationsRun, iterations);
            return derived;
        }
        finally
        {
            Interlocked.Decrement(ref _running);
            _slots.Release();
        }
    }

    private static string Format(byte[] salt, byte[] hash) =>
        $"{Scheme}${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";

    private static byte[] Derive(string secret, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, iterations, HashAlgorithmName.SHA512, HashBytes);
}
