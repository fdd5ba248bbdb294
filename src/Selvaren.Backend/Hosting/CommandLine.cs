/*
 * Walks the arguments once from left to right, starting from settings that hold the environment's
 * connection string and overwriting them option by option. Any unknown option, missing value or
 * unacceptable value ends the walk with null instead of partly filled settings. A repeated option
 * keeps its last value, except trusted proxies, which add up.
 */
using System.Globalization;

namespace Selvaren.Backend;

/// <summary>Reads the standalone command line into settings.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Selvaren.Backend [--urls URL] [--data-dir DIR] [--postgres CONNECTION] [--postgres-pool N]\n" +
        "                        [--postgres-write-batches N] [--postgres-write-batch-size N]\n" +
        "                        [--smtp-host HOST] [--trusted-proxy ADDRESS] [--request-log] [--check-totals]";

    /// <summary>The exit code when the store was written by a newer version (2 is a bad command line, 3 an unreadable store).</summary>
    public const int NewerStoreExit = 4;

    public static BackendSettings? Parse(IReadOnlyList<string> args, string? postgresFromEnvironment)
    {
        // Set before the loop, so --postgres replaces the environment's connection string, and a
        // blank --postgres value clears it.
        var settings = new BackendSettings { PostgresConnectionString = NullIfEmpty(postgresFromEnvironment) };
        for (var i = 0; i < args.Count; i++)
        {
            // Flags take no value; continue moves the for loop on before the next argument could
            // be consumed as one.
            switch (args[i])
            {
                case "--request-log": settings.RequestLog = true; continue;
                case "--check-totals": settings.CheckTotals = true; continue;
            }
            if (i + 1 >= args.Count) return null;
            // Steps onto the value, so the option is now at i - 1 and the loop resumes after the
            // pair.
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--urls": settings.Urls = value; break;
                case "--data-dir": settings.DataDir = Path.GetFullPath(value); break;
                case "--postgres": settings.PostgresConnectionString = NullIfEmpty(value); break;
                // A failed guard falls through to default: "--postgres-pool 0" returns null.
                case "--postgres-pool" when Positive(value) is { } pool: settings.PostgresPoolSize = pool; break;
                case "--postgres-write-batches" when Positive(value) is { } lanes: settings.PostgresWriteBatches = lanes; break;
                case "--postgres-write-batch-size" when Positive(value) is { } size:
                    settings.PostgresWriteBatchSize = size;
                    break;
                case "--smtp-host": settings.SmtpHost = NullIfEmpty(value); break;
                // Checked here because NetworkEdge later calls IPAddress.Parse, which throws on a
                // malformed address.
                case "--trusted-proxy" when System.Net.IPAddress.TryParse(value, out _):
                    settings.TrustedProxies.Add(value);
                    break;
                default: return null;
            }
        }
        return settings;
    }

    // A count below one would quietly mean something else, so it is refused with the usage.
    private static int? Positive(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null;

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
