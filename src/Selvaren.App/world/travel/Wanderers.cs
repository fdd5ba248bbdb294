using System.Numerics;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Walks its path round and round from the start of the scene, looked at or not.</summary>
public sealed class moveonPath : Component
{
    public EditorPathScript? PathToFollow;
    public int CurrentWayPointID;
    public float speed;
    public float rotationSpeed = 5;
    public float reachDistance = 1;

    public override void Update(float deltaTime)
    {
        var result = Motion.WaypointStep(Transform, PathToFollow, ref CurrentWayPointID, deltaTime * speed, deltaTime * rotationSpeed, reachDistance);
        if (result == WaypointResult.PastEnd) CurrentWayPointID = 0;
    }
}

/// <summary>Flies straight ahead along the world's forward axis, never turning or stopping.</summary>
public sealed class eaglemove : Component
{
    public int movementSpeed;

    public override void Update(float deltaTime) =>
        Transform.Position += -Vector3.UnitZ * (deltaTime * movementSpeed);
}

/// <summary>
/// A marker that goes to the animal named by its gaze binding and from there walks that animal's
/// path (found by `pathName`), so it keeps following the animal; it carries the viewer when
/// `player` is set.
/// </summary>
public sealed class Followtheanimal : Component
{
    public string pathName = "";
    public float speed = 2;
    public float rotationSpeed = 5;
    public float reachDistance = 1;
    public Transform? player;
    /// <summary>Where the carried viewer sits; the marker itself when not set.</summary>
    public Transform? seat;
    public bool mousehover;
    public float counter;
    public int CurrentWayPointID;
    private EditorPathScript? path;
    private string? pending;
    private bool following;

    public override void Start() =>
        path = pathName.Length == 0 ? null : Runtime.FindByName(pathName, includeHidden: true)?.GetComponent<EditorPathScript>();

    public void MouseHoverChangeScene(string animal)
    {
        mousehover = true;
        pending = animal;
    }

    public void MouseExit()
    {
        mousehover = false;
        pending = null;
    }

    public override void Update(float deltaTime)
    {
        if (pending is not null)
        {
            mousehover = false;
            counter = 0;
            if (Runtime.FindByName(pending) is { } animal)
            {
                Transform.Position = animal.Transform.Position;
                CurrentWayPointID = NearestWaypoint();
                following = path is not null;
                if (player is not null) CameraPlacement.Place(player, seat ?? Transform);
            }
            pending = null;
            return;
        }
        if (!following) return;
        var result = Motion.WaypointStep(Transform, path, ref CurrentWayPointID, deltaTime * speed, deltaTime * rotationSpeed, reachDistance);
        if (result == WaypointResult.PastEnd) CurrentWayPointID = 0;
    }

    private int NearestWaypoint()
    {
        if (path is null) return 0;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < path.path_objs.Count; i++)
        {
            var d = Vector3.DistanceSquared(path.path_objs[i].Position, Transform.Position);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return (best + 1) % Math.Max(1, path.path_objs.Count);
    }
}
