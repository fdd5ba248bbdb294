using System.Collections.Concurrent;
using System.Text.Json;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.Crash;

/// <summary>
/// The notification schedule under kills: the worker registers, schedules, delivers and cancels (each a whole
/// write of notifications.json); the check says the file is always a whole schedule and its next id never goes
/// back (that no start had to set it aside is checked with every other path the start reads).
/// </summary>
internal static class ScheduleWrites
{
    public const string Phase = "schedule";
    private const string ChannelId = "channel_id";
    private const int Padding = 16 * 1024;
    private static readonly ConcurrentDictionary<string, int> LastNextId = new();

    /// <summary>Large enough that a kill can land while the file is being written.</summary>
    private static string Text(int n) => $"reminder {n} " + new string('x', Padding);

    /// <summary>One round of writes: a channel, four reminders (two due at once), a delivery and a cancel.</summary>
    public static void Round(TestWorld w)
    {
        var notifications = w.Platform.Notifications;
        notifications.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "CT scan", 3));
        for (var i = 0; i < 4; i++)
            notifications.Schedule(ChannelId, "Selvaren Alert", Text(i), i % 2 == 0 ? w.Platform.Clock.UtcNow.AddDays(-1) : w.Platform.Clock.UtcNow.AddDays(1));
        notifications.Poll();
        notifications.CancelAll();
    }

    public static int Swept(TestWorld w) => ((LocalNotifications)w.Platform.Notifications).RemovedStaleTemps;

    public static void Check(string dataDir, List<string> problems)
    {
        var file = Path.Combine(dataDir, "notifications.json");
        if (!File.Exists(file))
        {
            if (LastNextId.ContainsKey(dataDir)) problems.Add("the schedule is gone");
            return;
        }
        try
        {
            using var schedule = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = schedule.RootElement;
            var nextId = root.GetProperty("NextId").GetInt32();
            foreach (var list in new[] { "Channels", "Pending", "Shown" })
                if (root.GetProperty(list).ValueKind != JsonValueKind.Array) problems.Add($"the schedule's {list} is not a list");
            foreach (var pending in root.GetProperty("Pending").EnumerateArray())
            {
                var text = pending.GetProperty("Text").GetString() ?? "";
                if (!text.StartsWith("reminder ", StringComparison.Ordinal) || !text.EndsWith(new string('x', Padding), StringComparison.Ordinal))
                    problems.Add($"a pending reminder's text is torn ({text.Length} characters)");
                if (pending.GetProperty("Id").GetInt32() >= nextId) problems.Add("a pending reminder's id is not below the next id");
            }
            var last = LastNextId.GetValueOrDefault(dataDir);
            if (nextId < last) problems.Add($"the schedule went back from next id {last} to {nextId}");
            LastNextId[dataDir] = nextId;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problems.Add($"the schedule is not a whole file ({new FileInfo(file).Length} bytes): {e.Message}");
        }
    }
}
