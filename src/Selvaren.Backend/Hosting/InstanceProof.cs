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

    /// <summary>The folder's key, made on first use; the file is 0600.</summary>
    public static byte[] KeyFor(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, KeyFile);
        if (File.Exists(path)) return File.ReadAllBytes(path);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options)) f.Write(RandomNumberGenerator.GetBytes(32));
        try
        {
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException)
        {
            // Another process made it first; its key is the one.
            File.Delete(temp);
        }
        return File.ReadAllBytes(path);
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
