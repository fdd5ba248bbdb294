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

    /// <summary>
    /// The schedule's bound. The app keeps a handful pending (the CT scan's, one per chosen reminder), so a
    /// person never comes near it: a schedule past it is cut back (see <see cref="Trim"/>), and scheduling past it refused.
    /// </summary>
    public const int MaxPending = 1000, MaxShown = 1000;

    /// <summary>
    /// Far more than a schedule of the app's own can fill (its bound of reminders with their texts comes to well under
    /// a megabyte): a larger file is no schedule it wrote, and is set aside unread, so reading it never slows the start.
    /// </summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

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
            if (why is null && new FileInfo(path).Length > MaxFileBytes)
                why = $"it is {new FileInfo(path).Length} bytes, more than the {MaxFileBytes} a schedule of the app's own can come to";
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

    /// <summary>
    /// Cuts a schedule past its bound back to it: the reminders due first are kept (the rest are dropped), and
    /// the latest shown. Answers what was dropped, for the log, or null when nothing was.
    /// </summary>
    public string? Trim()
    {
        var dropped = new List<string>();
        if (Pending.Count > MaxPending)
        {
            dropped.Add($"the {Pending.Count - MaxPending} pending reminders due last of {Pending.Count}");
            Pending = Pending.OrderBy(p => p.FireAtUtcTicks).ThenBy(p => p.Id).Take(MaxPending).ToList();
        }
        if (Shown.Count > MaxShown)
        {
            dropped.Add($"the {Shown.Count - MaxShown} oldest shown of {Shown.Count}");
            Shown.RemoveRange(0, Shown.Count - MaxShown);
        }
        return dropped.Count == 0 ? null : $"the schedule keeps at most {MaxPending} pending and {MaxShown} shown reminders; dropped {string.Join(" and ", dropped)}";
    }

    public void Save(string path)
    {
        if (Writable) AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Options));
    }
}
