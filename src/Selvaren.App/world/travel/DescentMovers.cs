using System.Numerics;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// The dive and the pulpit: the viewer boards, and once the ride has moved, looking away no longer
/// cancels it. At the end the viewer is set down, the pulpit goes back and can be ridden again.
/// </summary>
public abstract class DescentMover : WaypointMover
{
    public float SecondsToDelayStart;
    public Transform? preTargetObject, postTargetObject;
    public SceneObject? pulpit, hidesign;
    public bool canstillcancel = true;
    private Vector3 pulpitHome;

    protected override float StartDelay => SecondsToDelayStart;

    public override void Start()
    {
        base.Start();
        if (pulpit is not null) pulpitHome = pulpit.Transform.Position;
    }

    public override void MouseHoverChangeScene()
    {
        Counter = 0;
        mousehover = true;
        speed = speedset;
    }

    public override void MouseExit()
    {
        if (!canstillcancel) return;
        mousehover = false;
        Counter = 0;
    }

    protected override void PreStep() => Carry(preTargetObject);

    protected override void Moved() => canstillcancel = false;

    protected override void EndOfPath()
    {
        mousehover = false;
        Counter = 0;
        Arrive();
        SetDown(postTargetObject);
        if (pulpit is not null)
        {
            pulpit.Transform.Position = pulpitHome;
            pulpit.SetActive(false);
        }
        hidesign?.SetActive(false);
        CurrentWayPointID = 0;
    }

    protected virtual void Arrive() { }
}

/// <summary>The shark dive: a sound starts as it goes down, the menu shows when it is over.</summary>
public sealed class Gazetomovedive : DescentMover
{
    public SceneObject? soundeffect, mainmenu;

    protected override void Moved()
    {
        base.Moved();
        soundeffect?.SetActive(true);
    }

    protected override void Arrive() => mainmenu?.SetActive(true);

    protected override void EndOfPath()
    {
        base.EndOfPath();
        if (Rig is { } rig) rig.Rotation = Quaternion.Identity;
    }
}

/// <summary>The pulpit on the heights.</summary>
public sealed class Gazetomovepulpit : DescentMover
{
}
