using Raylib_cs;
using Selvaren.App.World;
using Selvaren.Platform;

namespace Selvaren.Desktop.Audio;

/// <summary>Sounds played through raylib's audio device; sounds that cannot load stay silent.</summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly List<RaylibSound> sounds = new();
    private readonly IDiagnosticLog? log;
    private bool closed;

    private RaylibAudio(IDiagnosticLog? log)
    {
        this.log = log;
        // Reaches only sounds loaded by now; Load gives later ones the current level itself.
        Levels.Changed += channel =>
        {
            foreach (var s in sounds)
                if (s.Channel == channel) s.SetVolume(Levels[channel]);
        };
    }

    public AudioLevels Levels { get; } = new();

    /// <summary>The raylib device, or a silent one where the machine has no audio output.</summary>
    public static IAudioDevice TryCreate(IDiagnosticLog? log = null)
    {
        // InitAudioDevice is the first native call here, so a missing raylib library shows up as
        // the exception caught below.
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(log);
            log?.Log("No audio device; sounds stay silent.");
        }
        catch (DllNotFoundException e)
        {
            log?.Log($"No audio library ({e.Message}); sounds stay silent.");
        }
        return new SilentAudioDevice();
    }

    /// <summary>A file by full path, or a bundled one by its path in the assets folder ("sounds/chime.wav").</summary>
    public IAudioSource Load(string path, AudioChannel channel = AudioChannel.Sound)
    {
        var file = Resolve(path, out var why);
        // Once the device is closed nothing may be loaded into it, so a late call gets a silent
        // source too.
        if (file is not null && !closed)
        {
            var sound = Raylib.LoadSound(file);
            if (Raylib.IsSoundValid(sound))
            {
                var source = new RaylibSound(sound, channel);
                source.SetVolume(Levels[channel]);
                sounds.Add(source);
                return source;
            }
        }
        log?.Log($"Sound '{path}' could not be loaded ({why ?? "not a sound raylib reads"}); it stays silent.");
        return new SilentAudioSource(path);
    }

    private static string? Resolve(string path, out string? why)
    {
        why = null;
        if (!Path.IsPathRooted(path)) return AssetFolder.Resolve(path, out why);
        if (File.Exists(path)) return path;
        why = "no such file";
        return null;
    }

    public void Dispose()
    {
        if (closed) return;
        // Set before anything is freed, so a second Dispose does nothing. The sounds must go
        // before the device they were loaded into.
        closed = true;
        foreach (var s in sounds) s.Unload();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>One loaded sound; play after a pause resumes where it stopped.</summary>
public sealed class RaylibSound : IAudioSource
{
    private Sound sound;
    private bool paused;
    /// <summary>
    /// Callers may still hold this source after the device closes; the flag keeps the freed handle
    /// from reaching raylib again.
    /// </summary>
    private bool unloaded;

    internal RaylibSound(Sound sound, AudioChannel channel)
    {
        this.sound = sound;
        Channel = channel;
    }

    public AudioChannel Channel { get; }

    internal void SetVolume(float level)
    {
        if (!unloaded) Raylib.SetSoundVolume(sound, level);
    }

    public bool IsPlaying => !unloaded && Raylib.IsSoundPlaying(sound);

    public void Play()
    {
        if (unloaded) return;
        // Resume continues only a paused sound, while PlaySound starts from the beginning, also
        // when the sound is already playing.
        if (paused) Raylib.ResumeSound(sound);
        else Raylib.PlaySound(sound);
        paused = false;
    }

    public void Pause()
    {
        // Pausing a sound that is not playing must not set the flag, or the next Play would try to
        // resume a sound that had already ended and nothing would be heard.
        if (unloaded || !Raylib.IsSoundPlaying(sound)) return;
        Raylib.PauseSound(sound);
        paused = true;
    }

    internal void Unload()
    {
        if (unloaded) return;
        unloaded = true;
        Raylib.UnloadSound(sound);
    }
}
