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

    /// <summary>
    /// The document, or the reason there is none (a backend that could not be asked fails the whole export);
    /// <paramref name="LeftOut"/> names the data-folder files it holds only as the reason they could not be read.
    /// </summary>
    public sealed record Outcome(JsonObject? Document, string? Failure, string? LeftOut = null);

    public static async Task<Outcome> CollectAsync(PlatformServices platform, AppSettings settings)
    {
        var leftOut = new JsonObject();
        var doc = new JsonObject
        {
            ["format"] = Format,
            ["exportedAtUtc"] = platform.Clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["device"] = new JsonObject { ["preferences"] = Preferences(platform.Prefs), ["files"] = Files(platform.Files, leftOut), ["filesLeftOut"] = leftOut },
        };
        var note = leftOut.Count == 0 ? null
            : "Left out: " + string.Join("; ", leftOut.Select(f => (string)f.Value!)) + ". The file lists them under device.filesLeftOut.";
        if (!Registered.Is(platform.Prefs))
        {
            doc["backend"] = null;
            doc["backendNote"] = "No account on this device, so the backend keeps nothing about you.";
            return new Outcome(doc, null, note);
        }
        var reply = await AskAsync(platform, settings, Endpoints.ExportData);
        if (reply.Failure is not null) return new Outcome(null, reply.Failure);
        doc["backend"] = reply.Node;
        return new Outcome(doc, null, note);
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

    /// <summary>
    /// Each file as its JSON when it reads as JSON, else as its text; one that cannot be read (or is too large
    /// to be one of the app's) goes into <paramref name="leftOut"/> with the reason, and the rest are still taken.
    /// </summary>
    private static JsonObject Files(IDataFolder files, JsonObject leftOut)
    {
        var all = new JsonObject();
        if (!Directory.Exists(files.Path)) return all;
        foreach (var path in Directory.EnumerateFiles(files.Path).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            // Temporary files of writes in flight are nobody's content yet.
            if (name.StartsWith('.')) continue;
            if (files.TryReadText("/" + name, out var text) is { } why)
            {
                // A file gone since the listing was never part of this export.
                if (files.Exists("/" + name)) leftOut[name] = why;
                continue;
            }
            try { all[name] = JsonNode.Parse(text); }
            catch (JsonException) { all[name] = text; }
        }
        return all;
    }

    public static byte[] Bytes(JsonObject doc) =>
        JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
}
