using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Platform;

namespace Selvaren.App.MyData;

/// <summary>
/// Everything the app and the backend keep about the person on this device, as one JSON document: every
/// preference, every file of the data folder, and the backend's rows fetched with the person's session.
/// Secrets stay out: the session token is not a preference, and the backend leaves out its hashes.
/// </summary>
public static class PersonalData
{
    public const string Format = "selvaren-personal-data/1";

    /// <summary>The document, or the reason there is none (a backend that could not be asked fails the whole export).</summary>
    public sealed record Outcome(JsonObject? Document, string? Failure);

    public static async Task<Outcome> CollectAsync(PlatformServices platform, AppSettings settings)
    {
        var doc = new JsonObject
        {
            ["format"] = Format,
            ["exportedAtUtc"] = platform.Clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["device"] = new JsonObject { ["preferences"] = Preferences(platform.Prefs), ["files"] = Files(platform.Files) },
        };
        if (!Registered.Is(platform.Prefs))
        {
            doc["backend"] = null;
            doc["backendNote"] = "No account on this device, so the backend keeps nothing about you.";
            return new Outcome(doc, null);
        }
        var reply = await AskAsync(platform, settings, Endpoints.ExportData);
        if (reply.Failure is not null) return new Outcome(null, reply.Failure);
        doc["backend"] = reply.Node;
        return new Outcome(doc, null);
    }

    /// <summary>One session-checked question about the person; its JSON, or why it could not be had.</summary>
    public static async Task<(JsonNode? Node, string? Failure)> AskAsync(PlatformServices platform, AppSettings settings, string endpoint,
        string userField = "user")
    {
        var user = Registered.UserId(platform.Prefs);
        var reply = await platform.Http.PostAsync(settings.backendBaseUrl.TrimEnd('/') + endpoint,
            new Form().Add(userField, user).Fields).ConfigureAwait(false);
        if (reply.SessionEnded) return (null, "Your session has ended, so the backend gave nothing and nothing was written. Log on again and retry.");
        if (reply.Failed) return (null, $"The backend could not be asked ({reply.Error}), so nothing was written.");
        try
        {
            return (JsonNode.Parse(reply.Text), null);
        }
        catch (JsonException)
        {
            return (null, "The backend's answer was not readable, so nothing was written.");
        }
    }

    private static JsonObject Preferences(IPreferences prefs)
    {
        var all = new JsonObject();
        foreach (var e in prefs.Entries())
            all[e.Key] = e.Type switch
            {
                PreferenceType.Int => JsonValue.Create(int.Parse(e.Value, CultureInfo.InvariantCulture)),
                PreferenceType.Float => JsonValue.Create(float.Parse(e.Value, CultureInfo.InvariantCulture)),
                _ => JsonValue.Create(e.Value),
            };
        return all;
    }

    /// <summary>Each file as its JSON when it reads as JSON, else as its text.</summary>
    private static JsonObject Files(IDataFolder files)
    {
        var all = new JsonObject();
        if (!Directory.Exists(files.Path)) return all;
        foreach (var path in Directory.EnumerateFiles(files.Path).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            // Temporary files of writes in flight are nobody's content yet.
            if (name.StartsWith('.')) continue;
            string text;
            try { text = files.ReadText("/" + name); }
            catch (IOException) { continue; }
            try { all[name] = JsonNode.Parse(text); }
            catch (JsonException) { all[name] = text; }
        }
        return all;
    }

    public static byte[] Bytes(JsonObject doc) =>
        JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
}
