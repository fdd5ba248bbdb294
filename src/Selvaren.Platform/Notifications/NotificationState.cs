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

    /// <summary>A missing file starts empty; one that cannot be used is set aside and the state starts empty.</summary>
    public static NotificationState Load(string path, DamagedFiles damaged)
    {
        if (!File.Exists(path)) return new NotificationState();
        string? why;
        NotificationState? state = null;
        try
        {
            state = JsonSerializer.Deserialize<NotificationState>(File.ReadAllBytes(path), Options);
            why = state is null ? "it holds null" : state.Fault();
        }
        catch (JsonException e)
        {
            why = e.Message;
        }
        if (why is null) return state!;
        damaged.SetAside(path, "your reminders", why);
        return new NotificationState();
    }

    /// <summary>What makes a parsed file unusable, or null: every list and every text the service reads must be there.</summary>
    private string? Fault()
    {
        if (Channels is null || Pending is null || Shown is null) return "a list is null";
        if (NextId < 1) return $"the next id is {NextId}";
        if (Channels.Any(c => c is null || c.Id is null || c.Name is null || c.Description is null)) return "a channel is null or lacks a text";
        if (Pending.Any(p => p is null || p.ChannelId is null || p.Title is null || p.Text is null)) return "a pending notification is null or lacks a text";
        if (Shown.Any(s => s is null)) return "a shown notification is null";
        return null;
    }

    public void Save(string path) =>
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Options));
}
