using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Selvaren.Platform;

/// <summary>
/// Players on the system's libvlc. The library is loaded when the first film plays; where it is
/// missing, players report that in <see cref="IVideoPlayer.Error"/> and play nothing.
/// </summary>
public sealed class VlcVideoService : IVideoService, IDisposable
{
    private static int resolverSet;
    private readonly bool silent;
    private readonly IDiagnosticLog log;
    private LibVLC? vlc;
    private string? failure;

    /// <param name="silent">No sound device: libvlc plays the sound to nowhere.</param>
    public VlcVideoService(IDiagnosticLog log, bool silent)
    {
        this.log = log;
        this.silent = silent;
    }

    public IVideoPlayer CreatePlayer(int width, int height) => new VlcVideoPlayer(this, width, height);

    /// <summary>The shared library instance, or null with the reason.</summary>
    internal LibVLC? Library(out string? why)
    {
        why = failure;
        if (vlc is not null || failure is not null) return vlc;
        try
        {
            UseSystemLibrary();
            Core.Initialize();
            var options = new List<string> { "--quiet", "--no-video-title-show", "--no-snapshot-preview", "--no-stats" };
            if (silent) options.Add("--aout=dummy");
            vlc = new LibVLC(options.ToArray());
        }
        catch (Exception e) when (e is DllNotFoundException or VLCException or EntryPointNotFoundException or TypeInitializationException)
        {
            why = failure = $"The video player library (libvlc) could not be loaded: {e.Message}";
            log.Log(failure);
        }
        return vlc;
    }

    /// <summary>Debian ships libvlc.so.5; the unversioned name exists only with the development package.</summary>
    private static void UseSystemLibrary()
    {
        if (Interlocked.Exchange(ref resolverSet, 1) == 1 || !OperatingSystem.IsLinux()) return;
        NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, (name, assembly, path) =>
        {
            string[] candidates = name switch
            {
                "libvlc" => ["libvlc.so.5", "libvlc.so"],
                "libvlccore" => ["libvlccore.so.9", "libvlccore.so"],
                _ => [],
            };
            foreach (var c in candidates)
                if (NativeLibrary.TryLoad(c, assembly, path, out var handle)) return handle;
            return IntPtr.Zero;
        });
    }

    internal void Log(string line) => log.Log(line);

    public void Dispose() => vlc?.Dispose();
}
