using LibVLCSharp.Shared;

namespace Selvaren.Platform;

/// <summary>A libvlc media player that decodes into <see cref="FrameBuffers"/>.</summary>
internal sealed class VlcVideoPlayer : IVideoPlayer
{
    private readonly VlcVideoService service;
    private readonly FrameBuffers frames;
    // libvlc holds these delegates by pointer; the fields keep them alive.
    private readonly MediaPlayer.LibVLCVideoFormatCb formatCb;
    private readonly MediaPlayer.LibVLCVideoLockCb lockCb;
    private readonly MediaPlayer.LibVLCVideoUnlockCb unlockCb;
    private readonly MediaPlayer.LibVLCVideoDisplayCb displayCb;
    private MediaPlayer? player;
    private Media? media;
    private volatile bool endPending, errorPending, playing;
    private double length, time;
    private float speed = 1;
    private float volume = 1;
    private bool ended;

    public VlcVideoPlayer(VlcVideoService service, int width, int height)
    {
        this.service = service;
        frames = new FrameBuffers(width, height);
        formatCb = OnFormat;
        lockCb = OnLock;
        unlockCb = (_, _, _) => { };
        displayCb = (_, _) => frames.Shown();
    }

    public bool IsPrepared => playing && length > 0;
    public bool IsPlaying => playing && !ended && speed > 0;
    public double Length => length;
    public double Time => time;
    public bool CanSetPlaybackSpeed => player is not null && Error is null;
    public string? Error { get; private set; }
    public IVideoFrames Frames => frames;
    public event Action? EndReached;

    public float PlaybackSpeed
    {
        get => speed;
        set
        {
            speed = Math.Max(0, value);
            if (player is null) return;
            // libvlc has no rate 0: a held picture is a pause.
            if (speed == 0) player.SetPause(true);
            else
            {
                player.SetRate(speed);
                player.SetPause(false);
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (player is not null) player.Volume = (int)MathF.Round(volume * 100);
        }
    }

    public void Play(string url)
    {
        StopPlayer();
        Error = null;
        var vlc = service.Library(out var why);
        if (vlc is null)
        {
            Error = why;
            return;
        }
        if (player is null)
        {
            player = new MediaPlayer(vlc);
            player.SetVideoFormatCallbacks(formatCb, null);
            player.SetVideoCallbacks(lockCb, unlockCb, displayCb);
            player.Playing += (_, _) => playing = true;
            player.EndReached += (_, _) => endPending = true;
            player.EncounteredError += (_, _) => errorPending = true;
        }
        media?.Dispose();
        media = Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile
            ? new Media(vlc, uri)
            : new Media(vlc, url, FromType.FromPath);
        ended = false;
        player.Play(media);
        if (speed != 1) PlaybackSpeed = speed;
        // libvlc starts at full volume, so only a lower level is sent.
        if (volume != 1) Volume = volume;
    }

    /// <summary>
    /// Asks for 32-bit RGB at our size ("RV32": blue, green, red, unused in memory): libvlc's scaler converts each
    /// picture once with its vector code, and the window uploads it as it is. Its "RGBA" byte order would suit
    /// a texture better, but the scaler has no fast path for it: converting into it costs twice the decoding.
    /// </summary>
    private unsafe uint OnFormat(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        var l = frames.Layout;
        var c = (byte*)chroma;
        c[0] = (byte)'R'; c[1] = (byte)'V'; c[2] = (byte)'3'; c[3] = (byte)'2';
        width = (uint)l.Width;
        height = (uint)l.Height;
        pitches = (uint)l.Pitch;
        lines = (uint)l.Height;
        return 1;
    }

    private unsafe IntPtr OnLock(IntPtr opaque, IntPtr planes)
    {
        *(IntPtr*)planes = frames.Back;
        return IntPtr.Zero;
    }

    public void Poll()
    {
        if (player is null) return;
        if (playing && !ended)
        {
            var ms = player.Length;
            if (ms > 0) length = ms / 1000.0;
            var t = player.Time;
            if (t >= 0) time = t / 1000.0;
        }
        // libvlc "ends" a file it cannot read without ever showing it: that is a failure, not an end.
        if (endPending && !IsPrepared)
        {
            endPending = false;
            errorPending = true;
        }
        if (errorPending)
        {
            errorPending = false;
            Error = "The film could not be played.";
            service.Log($"libvlc could not play {media?.Mrl}");
        }
        if (endPending)
        {
            endPending = false;
            ended = true;
            time = length;
            EndReached?.Invoke();
        }
    }

    public void Stop() => StopPlayer();

    private void StopPlayer()
    {
        if (player is null) return;
        player.Stop();
        playing = false;
        endPending = false;
        length = time = 0;
    }

    public void Dispose()
    {
        StopPlayer();
        player?.Dispose();
        player = null;
        media?.Dispose();
        frames.Dispose();
    }
}
