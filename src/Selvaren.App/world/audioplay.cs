using Selvaren.Platform;

namespace Selvaren.App.World;

/// <summary>Plays its sound on the frame after the gaze arrives and pauses it when the gaze leaves.</summary>
public sealed class audioplay : GazeTarget
{
    /// <summary>Sound file relative to the assets folder.</summary>
    public string clip = "sounds/chime.wav";

    public audioplay() : base(GazeDwell.Immediate()) { }

    public IAudioSource? Source { get; private set; }

    public override void Start()
    {
        var path = AssetFolder.Resolve(clip, out var why);
        if (path is null)
        {
            Log($"audioplay on '{Object.Name}': {why}; the sign stays silent.");
            return;
        }
        try
        {
            Source = Platform.Audio.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or UnauthorizedAccessException)
        {
            Log($"audioplay on '{Object.Name}': cannot load '{clip}': {e.Message}");
        }
    }

    protected override void Act() => Source?.Play();

    public override void MouseExit()
    {
        base.MouseExit();
        Source?.Pause();
    }
}
