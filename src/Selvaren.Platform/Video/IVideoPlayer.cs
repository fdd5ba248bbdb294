namespace Selvaren.Platform;

/// <summary>
/// One film player. Decoding runs on the player's own threads; everything here is called, and every
/// event raised, on the main thread from <see cref="Poll"/>.
/// </summary>
public interface IVideoPlayer : IDisposable
{
    /// <summary>Starts the file or address from the beginning; a previous film stops.</summary>
    void Play(string url);
    void Stop();
    /// <summary>True once the film has started and its length is known.</summary>
    bool IsPrepared { get; }
    bool IsPlaying { get; }
    /// <summary>Seconds; 0 before the film is prepared.</summary>
    double Length { get; }
    /// <summary>Play position in seconds.</summary>
    double Time { get; }
    /// <summary>1 is normal speed; 0 holds the picture.</summary>
    float PlaybackSpeed { get; set; }
    bool CanSetPlaybackSpeed { get; }
    /// <summary>Sound level, 0 (silent) to 1 (full).</summary>
    float Volume { get; set; }
    /// <summary>Why the last film could not play; null while all is well.</summary>
    string? Error { get; }
    /// <summary>Raised once at the end of a film, from <see cref="Poll"/>.</summary>
    event Action? EndReached;
    /// <summary>Reads the decoder's state and raises the events that happened since the last call.</summary>
    void Poll();
    /// <summary>The decoded picture.</summary>
    IVideoFrames Frames { get; }
}

/// <summary>
/// The latest decoded picture, converted once by the decoder's own scaler into 32-bit colour
/// (<see cref="PictureLayout"/>), so the picture is uploaded as it is and nothing converts it again.
/// </summary>
public interface IVideoFrames
{
    PictureLayout Layout { get; }
    /// <summary>Grows by one with every picture shown; 0 before the first.</summary>
    long Serial { get; }
    /// <summary>Holds the latest picture still while the caller reads it; pair with <see cref="Unlock"/>.</summary>
    IntPtr Lock();
    void Unlock();
}

/// <summary>Makes players; a player holds no decoder until it first plays.</summary>
public interface IVideoService
{
    /// <param name="width">Width of the decoded picture; films are scaled to it.</param>
    /// <param name="height">Height of the decoded picture.</param>
    IVideoPlayer CreatePlayer(int width, int height);
}
