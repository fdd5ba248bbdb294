using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;

namespace Selvaren.Backend;

/// <summary>
/// Lets a host tell its own backend from whatever else listens on a port: the backend answers a
/// random challenge with an HMAC under a key kept in its data folder, which only the same user's
/// processes can read.
/// </summary>
public static class InstanceProof
{
    public const string Route = "/instance-proof";
    public const string KeyFile = "instance.key";
    private const int MaxChallengeLength = 128;

    /// <summary>
    /// HMAC-SHA256 pads its key with zeros to the hash's 64-byte block (and hashes a longer one down to 32), so a
    /// key of one whole block is all secret, the length HMACSHA256 gives its own random keys.
    /// </summary>
    public const int KeyBytes = 64;

    /// <summary>
    /// Shorter than this is no key this backend wrote (older ones wrote 32 bytes, still used as they are): a
    /// file a crash left empty or cut short, which would let anyone answer the challenge.
    /// </summary>
    private const int ShortestKept = 32;

    /// <summary>The folder's key, made on first use (and again when the file is damaged); the file is 0600.</summary>
    public static byte[] KeyFor(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, KeyFile);
        // A second try covers a temp swept by another process starting at the same moment.
        for (var tries = 0; !Readable(path); tries++)
        {
            if (tries == 2) throw new IOException($"{path} could not be written");
            Write(path, overwrite: File.Exists(path));
        }
        SweepTemps(dataDir);
        return File.ReadAllBytes(path);
    }

    private static bool Readable(string path) => File.Exists(path) && new FileInfo(path).Length >= ShortestKept;

    private static void Write(string path, bool overwrite)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        {
            f.Write(RandomNumberGenerator.GetBytes(KeyBytes));
            // On the disk before the name points at it, so a power loss leaves the old file or the whole new one.
            f.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temp, path, overwrite);
        }
        catch (IOException)
        {
            // Another process made it first; its key is the one.
            File.Delete(temp);
        }
    }

    /// <summary>
    /// Temps a killed process left. Swept only once the key exists: a process still writing one then loses its
    /// move (the key is there) and reads the key as well.
    /// </summary>
    private static void SweepTemps(string dataDir)
    {
        foreach (var temp in Directory.EnumerateFiles(dataDir, KeyFile + ".*.tmp"))
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static string Answer(byte[] key, string challenge) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(challenge)));

    public static IEndpointRouteBuilder MapInstanceProof(this IEndpointRouteBuilder app, string dataDir)
    {
        var key = KeyFor(dataDir);
        app.MapPost(Route, (PostedForm form) => TypedResults.Text(Answer(key, form.Text("challenge", MaxChallengeLength))))
            .DisableAntiforgery().ExcludeFromDescription();
        return app;
    }
}
