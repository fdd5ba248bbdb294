namespace Selvaren.Platform;

public interface IAudioSource
{
    void Play();
    void Pause();
    bool IsPlaying { get; }
}

public interface IAudioDevice
{
    IAudioSource Load(string path);
}

/// <summary>Audio for headless runs: sources keep their play state and make no sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public IAudioSource Load(string path) => new SilentAudioSource(path);
}

public sealed class SilentAudioSource(string path) : IAudioSource
{
    public string Path { get; } = path;
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
}
