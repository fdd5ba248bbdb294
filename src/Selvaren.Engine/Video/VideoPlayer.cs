using Selvaren.Platform;

namespace Selvaren.Engine;

/// <summary>
/// The film player on an object: plays <see cref="url"/> through the platform's video service and
/// raises <see cref="loopPointReached"/> (scene event <c>end</c>) on the main thread when a film ends.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Size of the decoded picture; films are scaled to it.</summary>
    public int width = 640;
    public int height = 360;
    public string url = "";
    public bool playOnAwake;

    private IVideoPlayer? player;

    public ControlEvent loopPointReached { get; } = new();

    /// <summary>The platform player, made on first use.</summary>
    public IVideoPlayer Player
    {
        get
        {
            if (player is null)
            {
                player = Platform.Video.CreatePlayer(width, height);
                player.EndReached += loopPointReached.Invoke;
                // A film's sound is the voice channel of the person's settings.
                player.Volume = Platform.Audio.Levels[AudioChannel.Voice];
                Platform.Audio.Levels.Changed += FollowLevel;
            }
            return player;
        }
    }

    /// <summary>True once something was asked to play; the screens draw nothing before.</summary>
    public bool HasPlayer => player is not null;
    public bool isPrepared => player?.IsPrepared ?? false;
    public bool isPlaying => player?.IsPlaying ?? false;
    public double length => player?.Length ?? 0;
    public double time => player?.Time ?? 0;
    public bool canSetPlaybackSpeed => Player.CanSetPlaybackSpeed;
    public string? error => player?.Error;

    public float playbackSpeed
    {
        get => player?.PlaybackSpeed ?? 1;
        set => Player.PlaybackSpeed = value;
    }

    public override void Start()
    {
        if (playOnAwake && url.Length > 0) Play();
    }

    public void Play() => Player.Play(url);

    public void Stop() => player?.Stop();

    public override void Update(float deltaTime) => player?.Poll();

    private void FollowLevel(AudioChannel channel)
    {
        if (channel == AudioChannel.Voice && player is not null) player.Volume = Platform.Audio.Levels[AudioChannel.Voice];
    }

    public override void OnDestroy()
    {
        if (player is not null) Platform.Audio.Levels.Changed -= FollowLevel;
        player?.Dispose();
        player = null;
    }
}

/// <summary>Where a player's picture is drawn: a flat screen, or the inside of a sphere around the camera.</summary>
public sealed class VideoScreen : Component
{
    /// <summary>The player whose picture is shown; none shows a dark screen.</summary>
    public VideoPlayer? player;
    /// <summary>"flat" or "sphere".</summary>
    public string kind = "flat";
    /// <summary>Flat: width in metres (the height follows the picture). Sphere: the radius.</summary>
    public float size = 12;
}
