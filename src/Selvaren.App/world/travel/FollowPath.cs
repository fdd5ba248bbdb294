using System.Numerics;
using Selvaren.Engine;

namespace Selvaren.App.World;

public enum MovementType { MoveTowards = 0, LerpTowards = 1 }

/// <summary>Moves an object along an enumerated path, straight or easing in; it does not turn.</summary>
public sealed class FollowPath : Component
{
    public MovementType Type = MovementType.MoveTowards;
    public MovementPath? MyPath;
    public float Speed = 1;
    public float MaxDistanceToGoal = 0.1f;

    private readonly PathRide ride = new();

    public override void Start() => ride.Begin(this, MyPath);

    /// <summary>A start/stop mover that decides when this follower goes; null when it goes on its own.</summary>
    public Component? DrivenBy { get; set; }

    public override void Update(float deltaTime)
    {
        if (DrivenBy is null) ride.Advance(Transform, Type, deltaTime * Speed, MaxDistanceToGoal);
    }

    /// <summary>One step of the walk taken for the driving mover.</summary>
    public void Drive(float amount) => ride.Advance(Transform, Type, amount, MaxDistanceToGoal);
}

/// <summary>The shared walk of an enumerated path, used by <see cref="FollowPath"/> and the physics-step path mover.</summary>
public sealed class PathRide
{
    private IEnumerator<Transform>? points;

    public Transform? Current => points?.Current;

    public void Begin(Component owner, MovementPath? path)
    {
        points = null;
        if (path is null)
        {
            owner.Log("Movement Path cannot be null, I must have a path to follow.");
            return;
        }
        var sequence = path.GetNextPathPoint();
        if (!sequence.MoveNext() || sequence.Current is null)
        {
            owner.Log("A path must have points in it to follow");
            return;
        }
        points = sequence;
        owner.Transform.Position = sequence.Current.Position;
    }

    /// <param name="amount">Frame time times speed: a distance for MoveTowards, a fraction for LerpTowards.</param>
    public void Advance(Transform mover, MovementType type, float amount, float maxDistanceToGoal)
    {
        if (points?.Current is not { } goal) return;
        var at = mover.Position;
        var target = goal.Position;
        mover.Position = type == MovementType.MoveTowards
            ? Motion.MoveTowards(at, target, amount)
            : Vector3.Lerp(at, target, Math.Clamp(amount, 0, 1));
        if (Vector3.DistanceSquared(mover.Position, target) < maxDistanceToGoal * maxDistanceToGoal) points.MoveNext();
    }
}
