using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// The physics-step movers: one start or stop per look (the counter runs at twice the step rate
/// while waiting), and movement every physics step while the current speed is above 0.
/// </summary>
public abstract class StartStopMover : Component, IClickSelectable, IDwellProgress
{
    public float Delay, DelayStop;
    public float speed;
    public float speedSet;
    public float rotationSpeed = 3;
    public float reachDistance = 1;
    public Transform? player;
    public bool move;

    private GazeDwell dwell = GazeDwell.Toggler();

    public bool mouseHover => dwell.Armed;
    public bool toggler => dwell.Toggled;
    public float counter => dwell.Counter;
    public float Progress01 => move || Delay <= 0 ? 0 : Math.Min(1f, dwell.Counter / Delay);

    public override void OnPointerEnter() => dwell.Enter();

    public override void OnPointerExit() => dwell.Exit();

    /// <summary>At a desk a click starts a stopped mover and stops a moving one.</summary>
    public void CompleteDwell()
    {
        if (move) Stop(); else Go();
    }

    public override void FixedUpdate(float stepLength)
    {
        switch (dwell.StepToggle(DwellPace.Scale(this, stepLength), Delay, DelayStop, move))
        {
            case DwellToggle.Start:
                move = !move;
                speedSet = MovingSpeed;
                break;
            case DwellToggle.Stop:
                speedSet = 0;
                move = !move;
                break;
        }
        if (speedSet <= 0) return;
        PreStep();
        Movement(stepLength);
    }

    protected virtual float MovingSpeed => speed;

    private void Go()
    {
        move = true;
        speedSet = MovingSpeed;
    }

    protected void Stop()
    {
        move = false;
        speedSet = 0;
        ViewComfort.Of(Runtime)?.Release(this);
    }

    protected virtual void PreStep() { }

    protected abstract void Movement(float h);

    protected Transform? Rig => CameraPlacement.Rig(this, player);

    protected void Carry(Transform? on) => ViewComfort.Seat(this, Rig, on);
}

/// <summary>A physics-step mover along a waypoint path.</summary>
public abstract class StartStopWaypointMover : StartStopMover
{
    public EditorPathScript? PathToFollow;
    public int CurrentWayPointID;
    public bool loop;

    protected override void Movement(float h)
    {
        var result = Motion.WaypointStep(Transform, PathToFollow, ref CurrentWayPointID, h * speedSet, h * rotationSpeed, reachDistance);
        if (result != WaypointResult.PastEnd) return;
        if (loop) CurrentWayPointID = 0;
        else EndOfPath();
    }

    /// <summary>The mover stays at the end of its path with its index past the last waypoint.</summary>
    protected virtual void EndOfPath()
    {
        OnPointerExit();
        Stop();
    }
}
