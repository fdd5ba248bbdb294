/*
 * Shows and closes desktop notifications by calling the notification service's Notify and
 * CloseNotification methods over D-Bus. Both public calls first go through ConnectAsync, which
 * opens the connection on first use and hands the same one to later callers. A separate method
 * then writes the message, and the call is sent. The number the service returns from Notify is the
 * handle that CloseAsync needs to take that notification down again.
 */
using Tmds.DBus.Protocol;

namespace Selvaren.Platform;

/// <summary>The desktop's notification service (org.freedesktop.Notifications) on the session bus.</summary>
public sealed class DBusNotificationPresenter : INotificationPresenter, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private readonly string address;
    private readonly string appName;
    /// <summary>
    /// Lets one caller at a time through ConnectAsync, so two notifications shown at once can't
    /// each open a connection.
    /// </summary>
    private readonly SemaphoreSlim connecting = new(1, 1);
    private DBusConnection? connection;

    public DBusNotificationPresenter(string address, string appName = "Selvaren")
    {
        this.address = address;
        this.appName = appName;
    }

    /// <summary>The session bus address from the environment, or null when there is none.</summary>
    public static string? SessionAddress =>
        Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } a ? a : null;

    public async Task<uint> ShowAsync(string title, string text, NotificationChannel channel)
    {
        var bus = await ConnectAsync();
        // The reply body is a single unsigned integer, the id the service gave the notification.
        return await bus.CallMethodAsync(NotifyMessage(bus, title, text, channel), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    private MessageBuffer NotifyMessage(DBusConnection bus, string title, string text, NotificationChannel channel)
    {
        using var writer = bus.GetMessageWriter();
        // The signature fixes the order and type of the writes below: s, u, s, s, s, as, a{sv}, i.
        // Changing a write means changing the signature with it.
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(appName);
        // Zero replaces no earlier notification, so each call shows a new one.
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        // The urgency hint has to be a byte: importance 2 gives 0, 3 or 4 gives 1, and 5 gives 2.
        writer.WriteDictionary(new Dictionary<string, VariantValue> { ["urgency"] = VariantValue.Byte(Urgency(channel.Importance)) });
        // -1 leaves the display time to the service.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public async Task CloseAsync(uint handle)
    {
        var bus = await ConnectAsync();
        await bus.CallMethodAsync(CloseMessage(bus, handle));
    }

    private static MessageBuffer CloseMessage(DBusConnection bus, uint handle)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(handle);
        return writer.CreateMessage();
    }

    /// <summary>Importance on the 1-5 scale of channels to the service's low / normal / critical.</summary>
    private static byte Urgency(int importance) => importance switch { <= 2 => 0, >= 5 => 2, _ => 1 };

    private async Task<DBusConnection> ConnectAsync()
    {
        await connecting.WaitAsync();
        try
        {
            // A caller that waited while another connected finds the connection here.
            if (connection is { } open) return open;
            var fresh = new DBusConnection(address);
            try
            {
                await fresh.ConnectAsync();
            }
            catch
            {
                fresh.Dispose();
                throw;
            }
            // Stored only after connecting succeeded, so after a failed attempt the next call
            // tries afresh.
            return connection = fresh;
        }
        finally
        {
            connecting.Release();
        }
    }

    public void Dispose()
    {
        connection?.Dispose();
        connecting.Dispose();
    }
}
