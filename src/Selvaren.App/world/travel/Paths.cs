using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>A waypoint path: the ordered waypoints movers refer to as `PathToFollow`.</summary>
public sealed class EditorPathScript : Component
{
    public List<Transform> path_objs = new();
    public Rgba raycolor = Rgba.White;

    /// <summary>A path written without a list takes its children, in hierarchy order.</summary>
    public override void Awake()
    {
        if (path_objs.Count == 0) Collect(Transform);
    }

    private void Collect(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            path_objs.Add(child);
            Collect(child);
        }
    }
}

public enum PathTypes { linear = 0, loop = 1 }

/// <summary>
/// An enumerated path. The position lives here, so every follower of one path shares and advances it.
/// </summary>
public sealed class MovementPath : Component
{
    public PathTypes PathType = PathTypes.linear;
    public int movementDirection = 1;
    public int movingTo;
    public Transform[] PathSequence = [];

    /// <summary>Endless points of the path, starting at the current one; ends at once for no points.</summary>
    public IEnumerator<Transform> GetNextPathPoint()
    {
        if (PathSequence is null || PathSequence.Length < 1) yield break;
        while (true)
        {
            yield return PathSequence[movingTo];
            if (PathSequence.Length == 1) continue;
            var last = PathSequence.Length - 1;
            if (PathType == PathTypes.linear)
            {
                if (movingTo <= 0) movementDirection = 1;
                else if (movingTo >= last) movementDirection = -1;
                movingTo += movementDirection;
            }
            else
            {
                movingTo += movementDirection;
                if (movingTo > last) movingTo = 0;
                else if (movingTo < 0) movingTo = last;
            }
        }
    }
}
