using System.Text;

namespace Selvaren.Platform;

/// <summary>Keeps the session token of the one origin that issued it.</summary>
public interface ISessionTokenStore
{
    /// <summary>The token for this address's origin, or null when the token belongs to another origin or there is none.</summary>
    string? TokenFor(Uri address);
    /// <summary>True while a token is kept, for whichever origin.</summary>
    bool Holds { get; }
    void Save(Uri address, string token);
    /// <summary>
    /// The app's own embedded backend serves its data folder on <paramref name="address"/> now, perhaps on
    /// another port than when it issued the token: a token kept for a plain-HTTP 127.0.0.1 origin follows it.
    /// </summary>
    void FollowEmbeddedBackend(Uri address);
    void Clear();
}

/// <summary>Scheme, host and port of an address; user info and path take no part.</summary>
internal static class SessionOrigin
{
    public static string Of(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri) throw new ArgumentException("The address must be absolute.", nameof(address));
        return $"{address.Scheme.ToLowerInvariant()}://{address.IdnHost.ToLowerInvariant()}:{address.Port}";
    }
}

/// <summary>
/// The token and its origin in one file that only the user can read. The token is secret: it is never
/// logged, and <see cref="object.ToString"/> does not show it.
/// </summary>
public sealed class FileSessionTokenStore : ISessionTokenStore
{
    private readonly object gate = new();
    private readonly string filePath;
    private string? origin;
    private string? token;

    public const string LogOnAgain = "Please log on again to use your account.";
    private const string What = "your saved sign-in";

    /// <param name="damaged">Where a file that cannot be used goes; by default a rule that only removes it.</param>
    public FileSessionTokenStore(string filePath, DamagedFiles? damaged = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        this.filePath = Path.GetFullPath(filePath);
        Load(damaged ?? new DamagedFiles());
    }

    /// <summary>How many temporary files of killed token writes the start removed.</summary>
    public int RemovedStaleTemps { get; private set; }

    public string? TokenFor(Uri address)
    {
        var wanted = SessionOrigin.Of(address);
        lock (gate) return origin == wanted ? token : null;
    }

    public bool Holds
    {
        get
        {
            lock (gate) return token is not null;
        }
    }

    public void Save(Uri address, string token)
    {
        var from = SessionOrigin.Of(address);
        if (string.IsNullOrWhiteSpace(token) || token.Any(char.IsControl))
            throw new ArgumentException("A session token must be non-empty printable text.", nameof(token));
        lock (gate)
        {
            if (origin == from && this.token == token) return;
            PrivatePaths.Folder(Path.GetDirectoryName(filePath)!);
            AtomicFile.Write(filePath, Encoding.UTF8.GetBytes(from + "\n" + token + "\n"));
            origin = from;
            this.token = token;
        }
    }

    public void FollowEmbeddedBackend(Uri address)
    {
        string? held;
        lock (gate)
        {
            if (token is null || origin is null || !origin.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)) return;
            held = token;
        }
        Save(address, held);
    }

    public void Clear()
    {
        lock (gate)
        {
            File.Delete(filePath);
            origin = null;
            token = null;
        }
    }

    public override string ToString() => $"session token file {filePath}";

    private void Load(DamagedFiles damaged)
    {
        RemovedStaleTemps = AtomicFile.RemoveStaleTemps(Path.GetDirectoryName(filePath)!, filePath);
        if (UnusablePath.AsFile(filePath) is { } why)
        {
            // A folder in its place holds no token of ours and is kept; a file that may not be read is still a secret.
            if (Directory.Exists(filePath)) damaged.SetAside(filePath, What, why);
            else damaged.Discard(filePath, What, why, LogOnAgain);
            return;
        }
        if (!File.Exists(filePath)) return;
        // A file left readable by others (copied in, or from an old version) is closed up before use.
        PrivatePaths.CloseUp(filePath);
        var lines = File.ReadAllLines(filePath, Encoding.UTF8);
        if (lines is [var from, var held] && IsOrigin(from) && IsToken(held))
        {
            origin = from;
            token = held;
            return;
        }
        // The token is a secret: a damaged file is not kept, and only its shape is logged.
        damaged.Discard(filePath, What, $"{lines.Length} lines, not an origin and a token", LogOnAgain);
    }

    private static bool IsOrigin(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && SessionOrigin.Of(uri) == text;

    private static bool IsToken(string text) =>
        !string.IsNullOrWhiteSpace(text) && !text.Any(c => char.IsControl(c) || c == '\uFFFD');
}
