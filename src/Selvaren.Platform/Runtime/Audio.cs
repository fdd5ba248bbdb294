namespace Selvaren.Platform;

public interface IAudioSource
{
    void Play();
    void Pause();
    bool IsPlaying { get; }
}

public enum AudioChannel { Music, Sound, Voice }

/// <summary>The person's volume for each kind of sound, 0 to 1; sources play at their channel's level.</summary>
public sealed class AudioLevels
{
    private readonly float[] levels = [1f, 1f, 1f];

    /// <summary>Raised with the channel whose level changed.</summary>
    public event Action<AudioChannel>? Changed;

    public float this[AudioChannel channel]
    {
        get => levels[(int)channel];
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (levels[(int)channel] == v) return;
            levels[(int)channel] = v;
            Changed?.Invoke(channel);
        }
    }
}

public interface IAudioDevice
{
    AudioLevels Levels { get; }
    IAudioSource Load(string path, AudioChannel channel = AudioChannel.Sound);
}

/// <summary>Audio for headless runs: sources keep their play state and make no sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public AudioLevels Levels { get; } = new();
    public IAudioSource Load(string path, AudioChannel channel = AudioChannel.Sound) => new SilentAudioSource(path);
}

public sealed class SilentAudioSource(string path) : IAudioSource
{
    public string Path { get; } = path;
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
}
