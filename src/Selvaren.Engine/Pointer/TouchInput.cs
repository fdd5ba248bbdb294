namespace Selvaren.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct TouchPoint(int Id, TouchPhase Phase);

/// <summary>The touches the platform reports this frame, ended and cancelled ones included.</summary>
public sealed class TouchInput
{
    private readonly List<TouchPoint> touches = new();

    public IReadOnlyList<TouchPoint> Touches => touches;
    public int touchCount => touches.Count;

    /// <summary>Set by the window (or a test) before the frame steps.</summary>
    public void Report(IEnumerable<TouchPoint> now)
    {
        touches.Clear();
        touches.AddRange(now);
    }

    /// <summary>Touches still on the screen: neither ended nor cancelled.</summary>
    public int Active()
    {
        var n = 0;
        foreach (var t in touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
        return n;
    }
}
