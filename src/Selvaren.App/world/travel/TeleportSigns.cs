/*
 * Moves the viewer to a fixed place once a look at a sign completes. The base class sets the dwell
 * and offers PlaceAt, which looks up the camera rig from the sign and its player and hands it to
 * CameraPlacement. Each sign overrides Act to switch its scene objects and place the viewer, and
 * most skip references left unset. The training entry instead writes the rig's position itself and
 * picks its signs by a stored preference.
 */
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>The teleport signs: a 3-second look moves the viewer to a fixed place.</summary>
public abstract class TeleportSign : GazeTarget
{
    public Transform? player;

    protected TeleportSign() : base(GazeDwell.Standard(3)) { }

    protected void PlaceAt(Transform? target) => CameraPlacement.Place(CameraPlacement.Rig(this, player), target);
}

public sealed class MoveCamera : TeleportSign
{
    public SceneObject? level2signs, showThis, hidewhat;
    public Transform? cameratarget;

    protected override void Act()
    {
        // Only the direct children go dark, and before showThis is switched on, so showThis can be
        // one of them and still end up visible.
        if (level2signs is not null)
            foreach (var child in level2signs.Transform.Children) child.Object.SetActive(false);
        showThis?.SetActive(true);
        PlaceAt(cameratarget);
        hidewhat?.SetActive(false);
        FindByType<IFavouritesRefresh>()?.RefreshFavourites();
    }
}

public sealed class MoveCamera1 : TeleportSign
{
    public SceneObject? TargetObject, hidewhat;
    public Transform? cameratarget;

    protected override void Act()
    {
        TargetObject?.SetActive(true);
        PlaceAt(cameratarget);
        hidewhat?.SetActive(false);
    }
}

public sealed class MoveCameraAlt : TeleportSign
{
    public SceneObject? TargetObject;

    protected override void Act()
    {
        TargetObject?.SetActive(true);
        PlaceAt(TargetObject?.Transform);
    }
}

public sealed class MoveCameraAlt2 : TeleportSign
{
    public SceneObject? showsign;
    public Transform? carrierObject;

    protected override void Act()
    {
        showsign?.SetActive(true);
        PlaceAt(carrierObject);
    }
}

public sealed class MoveCameraHeights : TeleportSign
{
    public SceneObject? showsign, showpulpit;
    public Transform? carrierObject;

    public const string AlreadyIn = "You are in the pulpit: look down at its floor for 2 seconds to ride up.";

    protected override void Act()
    {
        // Looked at again from inside, the sign answers with the next step rather than seeming dead.
        if (carrierObject is not null && CameraPlacement.Rig(this, player)?.Parent == carrierObject)
        {
            Runtime.Status.Confirm(AlreadyIn);
            // Returning here leaves both objects as they are and does not place the viewer a
            // second time.
            return;
        }
        showsign?.SetActive(true);
        showpulpit?.SetActive(true);
        PlaceAt(carrierObject);
    }
}

/// <summary>The training level's entry: the training or the small signs, by the training switch.</summary>
public sealed class MoveCameraandshowhide : TeleportSign
{
    public SceneObject? TargetObject, TrainingLevel, SmallSigns;
    public Transform? startTrainingPos, startMainSmall;
    public bool showTraining, childCamera;

    public override void OnPointerEnter() => TargetObject?.SetActive(true);

    protected override void Act()
    {
        // Stored ahead of the null check, so the choice is kept even when nobody is moved. The
        // value is inverted: showTraining true stores 0, which the test below reads as the
        // training branch.
        Prefs.SetInt(PrefKeys.Int.SkipLearningScreen, showTraining ? 0 : 1);
        var rig = CameraPlacement.Rig(this, player);
        if (rig is null || TargetObject is null) return;
        rig.Position = TargetObject.Transform.Position;
        TargetObject.SetActive(true);
        // The rig stays a child of the target even when a start position below moves it on.
        if (childCamera) rig.SetParent(TargetObject.Transform, keepWorldPosition: true);
        if (Prefs.GetInt(PrefKeys.Int.SkipLearningScreen) == 0)
        {
            TrainingLevel?.SetActive(true);
            SmallSigns?.SetActive(false);
            if (startTrainingPos is not null) rig.Position = startTrainingPos.Position;
        }
        else
        {
            SmallSigns?.SetActive(true);
            TrainingLevel?.SetActive(false);
            if (startMainSmall is not null) rig.Position = startMainSmall.Position;
        }
        // This sign bypasses PlaceAt, so it requests the fade itself. ViewComfort ignores requests
        // up to one frame after a scene load: loaded at frame 100, a request at 101 is dropped and
        // one at 102 fades.
        if (ViewComfort.Of(Runtime) is { } comfort) comfort.Fade(Time);
    }
}
