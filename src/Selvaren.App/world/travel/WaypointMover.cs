using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// The per-frame gaze movers: once the look has lasted the start delay, every frame runs the
/// mover's pre-step and one waypoint step along `PathToFollow`.
/// </summary>
public abstract class WaypointMover : Component, IClickSelectable, IDwellProgress
{
    public EditorPathScript? PathToFollow;
    public int CurrentWayPointID;
    public bool loop;
    public float speedset;
    public float speed;
    public float rotationSpeed = 5;
    public float reachDistance = 1;
    public Transform? player;
    public bool move;

    protected GazeDwell dwell;

    public bool mousehover { get => dwell.Armed; set => dwell.Armed = value; }
    public float Counter { get => dwell.Counter; set => dwell.Counter = value; }
    public float Progress01 => dwell.Progress01;

    /// <summary>Seconds of gaze before the mover goes.</summary>
    protected abstract float StartDelay { get; }

    /// <summary>1 for the movers that take a waypoint as reached within 2 units, 0 within 1.</summary>
    protected virtual float ReachSlack => 1;

    public override void Start() => dwell = GazeDwell.StartDelay(StartDelay);

    public virtual void MouseHoverChangeScene()
    {
        Counter = 0;
        mousehover = true;
        speed = speedset;
    }

    public virtual void MouseExit()
    {
        mousehover = false;
        Counter = 0;
    }

    /// <summary>A click stands for the whole look: the entry, then the delay already passed.</summary>
    public void CompleteDwell()
    {
        MouseHoverChangeScene();
        if (mousehover) dwell.Complete();
    }

    public override void Update(float deltaTime)
    {
        if (!dwell.Tick(DwellPace.Scale(this, deltaTime))) return;
        PreStep();
        LetsGo(deltaTime);
    }

    protected virtual void PreStep() { }

    public void LetsGo(float t)
    {
        var result = Motion.WaypointStep(Transform, PathToFollow, ref CurrentWayPointID, t * speed, t * rotationSpeed, reachDistance + ReachSlack);
        if (result == WaypointResult.Moved) Moved();
        else if (result == WaypointResult.PastEnd)
        {
            Moved();
            if (loop) CurrentWayPointID = 0;
            else EndOfPath();
        }
    }

    /// <summary>Runs after each step in which the mover moved.</summary>
    protected virtual void Moved() { }

    protected virtual void EndOfPath() => mousehover = false;

    protected Transform? Rig => CameraPlacement.Rig(this, player);

    protected void Carry(Transform? on) => ViewComfort.Seat(this, Rig, on);

    protected void SetDown(Transform? on)
    {
        ViewComfort.Of(Runtime)?.Release(this);
        if (on is not null) CameraPlacement.Place(Rig, on);
    }
}

/// <summary>Movers whose second look, while moving, stops them after a delay.</summary>
public abstract class DelayedStopMover : WaypointMover
{
    protected abstract float StopDelay { get; }

    public override void MouseHoverChangeScene()
    {
        Counter = 0;
        if (move) StartTask(StopBuggyAfterSecond());
        else
        {
            mousehover = true;
            speed = speedset;
        }
    }

    public System.Collections.IEnumerator StopBuggyAfterSecond()
    {
        yield return new WaitSeconds(StopDelay);
        mousehover = false;
        move = false;
        speed = 0;
        ViewComfort.Of(Runtime)?.Release(this);
    }

    protected override void PreStep() => move = true;

    protected override void EndOfPath()
    {
        base.EndOfPath();
        ViewComfort.Of(Runtime)?.Release(this);
    }
}
