using System.Runtime.InteropServices;
using Raylib_cs;

namespace Selvaren.Desktop.Window;

/// <summary>A window was asked for where no display can be opened; the message says what to do instead.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// Whether a window can open, asked before raylib is: its GLFW takes the whole process down when the X display
/// cannot be opened, so a run (or a test host) without one would die instead of saying why.
/// </summary>
public static class DisplayCheck
{
    private const string X11 = "libX11.so.6";
    private const string Instead = "Start it from a desktop session, run it under a virtual display "
                                   + "(xvfb-run -a -s \"-screen 0 1280x720x24\" ./scripts/run.sh ...), or use --headless to run without a window.";

    /// <summary>
    /// A connection to this process's display, kept open until the window has its own: an X server without
    /// -noreset resets when its last client leaves, and a window asked for during that reset fails to open.
    /// Null, with the reason, when no window can open.
    /// </summary>
    public static DisplayHold? TryHold(out string? problem) =>
        TryHold(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out problem);

    /// <summary>As <see cref="TryHold(out string?)"/>, for <paramref name="display"/> (an X display name).</summary>
    public static DisplayHold? TryHold(string? display, string? wayland, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayHold(0);
        if (string.IsNullOrEmpty(display))
        {
            // A Wayland session without X is left to GLFW, as before.
            if (!string.IsNullOrEmpty(wayland)) return new DisplayHold(0);
            problem = $"No display to open a window on: DISPLAY is not set. {Instead}";
            return null;
        }
        try
        {
            var opened = XOpenDisplay(display);
            if (opened != 0) return new DisplayHold(opened);
            problem = $"No display to open a window on: DISPLAY is \"{display}\" and no X server answers there. {Instead}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"No display to open a window on: DISPLAY is \"{display}\" but the X library ({X11}, Debian package libx11-6) "
                      + $"could not be loaded. {Instead}";
        }
        return null;
    }

    /// <summary>Opens raylib's window, or throws <see cref="NoDisplayException"/> with the reason before raylib is asked.</summary>
    public static void OpenWindow(int width, int height, string title)
    {
        using var display = TryHold(out var problem) ?? throw new NoDisplayException(problem!);
        Raylib.InitWindow(width, height, title);
    }

    /// <summary>An open X connection (or none where no X is asked), closed once.</summary>
    public sealed class DisplayHold(nint display) : IDisposable
    {
        private nint display = display;

        public void Dispose()
        {
            if (display != 0) XCloseDisplay(display);
            display = 0;
        }
    }

    [DllImport(X11)] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
}
