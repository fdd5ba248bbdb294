using System.Text.Json;
using System.Text.Json.Serialization;

namespace Selvaren.Platform;

/// <summary>The notification service's file in the data folder: channels, pending and shown notifications.</summary>
internal sealed class NotificationState
{
    public int NextId { get; set; } = 1;
    public List<NotificationChannel> Channels { get; set; } = new();
    public List<PendingNotification> Pending { get; set; } = new();
    public List<ShownNotification> Shown { get; set; } = new();

    internal sealed record PendingNotification(int Id, string ChannelId, string Title, string Text, long FireAtUtcTicks);

    internal sealed record ShownNotification(int Id, uint Handle);

    private static readonly JsonSerializerOptions Options = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>A missing or damaged file starts empty, and the damaged one is kept aside for a look.</summary>
    public static NotificationState Load(string path, IDiagnosticLog log)
    {
        if (!File.Exists(path)) return new NotificationState();
        try
        {
            return JsonSerializer.Deserialize<NotificationState>(File.ReadAllBytes(path), Options) ?? new NotificationState();
        }
        catch (JsonException e)
        {
            log.Log($"notifications file unreadable, starting empty: {e.Message}");
            File.Move(path, path + ".damaged", overwrite: true);
            return new NotificationState();
        }
    }

    public void Save(string path) =>
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Options));
}
