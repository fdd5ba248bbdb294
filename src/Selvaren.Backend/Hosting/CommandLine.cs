namespace Selvaren.Backend;

/// <summary>Reads the standalone command line into settings.</summary>
public static class CommandLine
{
    public static BackendSettings? Parse(IReadOnlyList<string> args, string? postgresFromEnvironment)
    {
        var settings = new BackendSettings { PostgresConnectionString = NullIfEmpty(postgresFromEnvironment) };
        for (var i = 0; i < args.Count; i++)
        {
            if (i + 1 >= args.Count) return null;
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--urls": settings.Urls = value; break;
                case "--data-dir": settings.DataDir = Path.GetFullPath(value); break;
                case "--postgres": settings.PostgresConnectionString = NullIfEmpty(value); break;
                case "--smtp-host": settings.SmtpHost = NullIfEmpty(value); break;
                case "--trusted-proxy" when System.Net.IPAddress.TryParse(value, out _):
                    settings.TrustedProxies.Add(value);
                    break;
                default: return null;
            }
        }
        return settings;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
