/*
 * Chooses for each notification between the desktop service and the in-app banner, and routes a
 * close by its handle: 0 goes to the banner, anything else to the desktop service.
 */
using Tmds.DBus.Protocol;

namespace Selvaren.Platform;

/// <summary>The desktop service when there is a session bus, the banner when there is none or it fails.</summary>
public sealed class DesktopOrBanner(INotificationPresenter? desktop, InAppBanner banner) : INotificationPresenter
{
    public async Task<uint> ShowAsync(string title, string text, NotificationChannel channel)
    {
        if (desktop is null) return await banner.ShowAsync(title, text, channel);
        try
        {
            return await desktop.ShowAsync(title, text, channel);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            await banner.ShowAsync(title, text, channel);
            // Thrown even though the banner is already up: the caller learns of the failure but
            // gets no handle, and showing the text again would repeat it.
            throw new IOException($"desktop notification service failed, shown in the app instead: {e.Message}", e);
        }
    }

    public Task CloseAsync(uint handle) => handle == 0 ? banner.CloseAsync(0) : desktop?.CloseAsync(handle) ?? Task.CompletedTask;
}
