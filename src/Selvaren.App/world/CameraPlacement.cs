using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Puts the camera rig (the player) at a target so that the view then moves with the target.</summary>
public static class CameraPlacement
{
    public static void Place(Transform? rig, Transform? target)
    {
        if (rig is null || target is null) return;
        // A jump to another place fades through black; following the same target frame by frame does not.
        if (rig.Parent != target && rig.Object.Scene?.Runtime is { } runtime)
        {
            ViewComfort.Of(runtime)?.Fade(runtime.Time);
            // Whatever the resting pointer meets at the new place waits for a move.
            runtime.Pointer.Rearm();
        }
        rig.Position = target.Position;
        rig.SetParent(target, keepWorldPosition: true);
    }

    /// <summary>The rig named in a setting, else the object tagged "MainCamera".</summary>
    public static Transform? Rig(Component c, Transform? configured) =>
        configured ?? c.Runtime.FindByTag("MainCamera")?.Transform;
}
