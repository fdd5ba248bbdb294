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

    /// <summary>
    /// False when the file could neither be used nor moved aside: this run keeps its reminders in memory and
    /// never writes over what it could not read.
    /// </summary>
    [JsonIgnore]
    public bool Writable { get; private set; } = true;

    /// <summary>A missing file starts empty; one that cannot be used is set aside and the state starts empty.</summary>
    public static NotificationState Load(string path, DamagedFiles damaged)
    {
        var why = UnusablePath.AsFile(path);
        if (why is null && !File.Exists(path)) return new NotificationState();
        NotificationState? state = null;
        try
        {
            if (why is null)
            {
                state = JsonSerializer.Deserialize<NotificationState>(File.ReadAllBytes(path), Options);
                why = state is null ? "it holds null" : state.Fault();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        if (why is null) return state!;
        return new NotificationState { Writable = damaged.SetAside(path, "your reminders", why) is not null };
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

    public void Save(string path)
    {
        if (Writable) AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Options));
    }
}
