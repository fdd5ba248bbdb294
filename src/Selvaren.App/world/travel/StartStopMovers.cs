using Selvaren.Engine;

namespace Selvaren.App.World;

public sealed class Gazetomovestartstop : StartStopWaypointMover
{
}

/// <summary>Carries the viewer on another object than itself.</summary>
public sealed class Gazetomovestartstoptargetdiff : StartStopWaypointMover
{
    public Transform? targetObject;

    protected override void PreStep() => Carry(targetObject);
}

/// <summary>A boat that sets the viewer down on the shore at the end of its crossing.</summary>
public sealed class Gazetostartstopboat : StartStopWaypointMover
{
    public Transform? postTargetObject;

    protected override void EndOfPath()
    {
        base.EndOfPath();
        if (postTargetObject is not null) CameraPlacement.Place(Rig, postTargetObject);
    }
}

/// <summary>
/// The shark boat, carrying the viewer on its deck. Its cruising speed is the scene's `speedSet`
/// (kept aside at start), since the boat has no other speed to go by.
/// </summary>
public sealed class Gazetomoveboat : StartStopWaypointMover
{
    public Transform? preTargetObject;
    private float cruise;

    public override void Start()
    {
        cruise = speed > 0 ? speed : speedSet;
        speedSet = 0;
    }

    protected override float MovingSpeed => cruise;

    protected override void PreStep() => Carry(preTargetObject);
}

/// <summary>A physics-step mover along an enumerated path.</summary>
public sealed class newPathGazetoMove : StartStopMover
{
    public MovementPath? MyPath;
    public MovementType Type = MovementType.MoveTowards;
    public float Speed;
    public float MaxDistanceToGoal = 0.1f;
    private readonly PathRide ride = new();

    public override void Start() => ride.Begin(this, MyPath);

    protected override float MovingSpeed => Speed;

    protected override void Movement(float h) => ride.Advance(Transform, Type, h * speedSet, MaxDistanceToGoal);
}

/// <summary>
/// Starts and stops the scene's path follower: while this is stopped the follower stands still,
/// while started it goes along its path at this mover's speed.
/// </summary>
public sealed class Gazetomovestartstopv2 : StartStopMover
{
    public FollowPath? follower;

    public override void Start()
    {
        follower ??= FindByType<FollowPath>();
        if (follower is not null) follower.DrivenBy = this;
    }

    protected override void Movement(float h) => follower?.Drive(h * speedSet);
}
