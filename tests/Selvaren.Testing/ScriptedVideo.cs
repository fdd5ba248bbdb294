using Selvaren.Platform;

namespace Selvaren.Testing;

/// <summary>Video players for headless tests: the test says when a film is prepared, where it is and when it ends.</summary>
public sealed class ScriptedVideoService : IVideoService
{
    public List<ScriptedVideoPlayer> Players { get; } = new();

    /// <summary>The player that played last.</summary>
    public ScriptedVideoPlayer? Playing => Players.LastOrDefault(p => p.Url is not null);

    public IVideoPlayer CreatePlayer(int width, int height)
    {
        var p = new ScriptedVideoPlayer(width, height);
        Players.Add(p);
        return p;
    }
}

public sealed class ScriptedVideoPlayer(int width, int height) : IVideoPlayer, IVideoFrames
{
    private bool endPending;

    public string? Url { get; private set; }
    public List<string> Played { get; } = new();
    public bool IsPrepared { get; set; }
    public bool IsPlaying => Url is not null && PlaybackSpeed > 0;
    public double Length { get; set; }
    public double Time { get; set; }
    public float PlaybackSpeed { get; set; } = 1;
    public bool CanSetPlaybackSpeed { get; set; } = true;
    public float Volume { get; set; } = 1;
    public string? Error { get; set; }
    public int Stops { get; private set; }
    public event Action? EndReached;

    public void Play(string url)
    {
        Url = url;
        Played.Add(url);
    }

    public void Stop()
    {
        Stops++;
        IsPrepared = false;
    }

    /// <summary>The film is ready: its length is known.</summary>
    public void Prepare(double length)
    {
        Length = length;
        IsPrepared = true;
    }

    /// <summary>The end event is raised at the next poll, as the real player does.</summary>
    public void End() => endPending = true;

    public void Poll()
    {
        if (!endPending) return;
        endPending = false;
        EndReached?.Invoke();
    }

    public IVideoFrames Frames => this;
    public PictureLayout Layout { get; } = new(width, height);
    public long Serial { get; private set; }

    /// <summary>The decoder has a new picture, as it does 25 times a second while a film plays.</summary>
    public void NewPicture() => Serial++;
    public IntPtr Lock() => IntPtr.Zero;
    public void Unlock() { }
    public void Dispose() { }
}
