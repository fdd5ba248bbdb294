using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>A look starts it; a look while it moves stops it at once; looking away only pauses it.</summary>
public sealed class Gazetomove : WaypointMover
{
    public float SecondsToDelay;

    public Gazetomove() => rotationSpeed = 0;

    protected override float StartDelay => SecondsToDelay;
    protected override float ReachSlack => 0;

    public override void MouseHoverChangeScene()
    {
        if (move)
        {
            speed = 0;
            mousehover = false;
            move = false;
            return;
        }
        Counter = 0;
        speed = speedset;
        mousehover = true;
        move = true;
    }

    public override void MouseExit() => Counter = 0;
}

/// <summary>A buggy that drives while looked at; a second look stops it after a delay.</summary>
public sealed class GazetomoveBuggy : DelayedStopMover
{
    public float SecondsToDelayStart, SecondsToDelayStop;
    protected override float StartDelay => SecondsToDelayStart;
    protected override float StopDelay => SecondsToDelayStop;
}

/// <summary>A buggy that carries the viewer on its seat and sets them down at the end of the road.</summary>
public sealed class GazetomoveBuggy2 : DelayedStopMover
{
    public float SecondsToDelayStart, SecondsToDelayStop;
    public Transform? preTargetObject, postTargetObject;
    public SceneObject? hidesign, pulpit;
    protected override float StartDelay => SecondsToDelayStart;
    protected override float StopDelay => SecondsToDelayStop;

    public override void MouseExit() { }

    protected override void PreStep()
    {
        base.PreStep();
        Carry(preTargetObject);
    }

    protected override void EndOfPath()
    {
        base.EndOfPath();
        SetDown(postTargetObject);
        hidesign?.SetActive(false);
        pulpit?.SetActive(false);
    }
}

/// <summary>A vehicle that carries the viewer at its camera seat; looking away does not stop it.</summary>
public abstract class CameraSeatMover : DelayedStopMover
{
    public Transform? cameratarget;

    public override void MouseExit() { }

    protected override void PreStep()
    {
        base.PreStep();
        Carry(cameratarget);
    }
}

public sealed class Gazetomovewithcam : CameraSeatMover
{
    public float StartAfter, StopAfter;
    protected override float StartDelay => StartAfter;
    protected override float StopDelay => StopAfter;
}

public sealed class Gazetomovewithcamera : CameraSeatMover
{
    public float SecondsToDelayStart, SecondsToDelayStop;
    protected override float StartDelay => SecondsToDelayStart;
    protected override float StopDelay => SecondsToDelayStop;
}

/// <summary>Carries the viewer at its camera seat from the first look to the end of the path.</summary>
public sealed class pathtomoveinctarget : WaypointMover
{
    public float SecondsToDelayStart;
    public Transform? cameratarget;
    protected override float StartDelay => SecondsToDelayStart;

    public override void MouseHoverChangeScene()
    {
        mousehover = true;
        speed = speedset;
    }

    public override void MouseExit() { }

    protected override void PreStep() => Carry(cameratarget);

    protected override void EndOfPath()
    {
        base.EndOfPath();
        ViewComfort.Of(Runtime)?.Release(this);
    }
}
