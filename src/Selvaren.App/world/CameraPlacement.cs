using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Puts the camera rig (the player) at a target so that the view then moves with the target.</summary>
public static class CameraPlacement
{
    public static void Place(Transform? rig, Transform? target)
    {
        if (rig is null || target is null) return;
        rig.Position = target.Position;
        rig.SetParent(target, keepWorldPosition: true);
    }
}
