using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// What the window needs to spare the viewer's stomach: a short fade through black when the view
/// jumps, and a vignette while a vehicle carries the view.
/// </summary>
public sealed class ViewComfort
{
    public const float FadeSeconds = 0.45f;
    private double fadeStartedAt = double.NegativeInfinity;
    private long sceneLoadedAt = -1;
    private Component? carrier;

    public ViewComfort(Runtime runtime) => runtime.Scenes.Loaded += _ => sceneLoadedAt = runtime.Time.FrameCount;

    /// <summary>
    /// The view jumped (teleport, boarding a vehicle): fade out and back in from now. Placing the
    /// view as a scene starts is no jump.
    /// </summary>
    public void Fade(GameTime time)
    {
        if (time.FrameCount <= sceneLoadedAt + 1) return;
        fadeStartedAt = time.RealTime;
    }

    /// <summary>Black over the view, 0 to 1: at once fully black, then clearing.</summary>
    public float Darkness(GameTime time)
    {
        var t = (float)(time.RealTime - fadeStartedAt);
        return t < 0 || t >= FadeSeconds ? 0 : 1 - t / FadeSeconds;
    }

    public bool Carried => carrier is { IsDestroyed: false } c && c.Object.ActiveInHierarchy;

    public void Carry(Component mover) => carrier = mover;

    public void Release(Component mover)
    {
        if (carrier == mover) carrier = null;
    }

    public static ViewComfort? Of(Runtime runtime) => runtime.TryGet<ViewComfort>();

    /// <summary>Puts the viewer on a mover's seat and counts them as carried by it; no seat, no ride.</summary>
    public static void Seat(Component mover, Transform? rig, Transform? seat)
    {
        if (seat is null) return;
        CameraPlacement.Place(rig, seat);
        Of(mover.Runtime)?.Carry(mover);
    }
}
