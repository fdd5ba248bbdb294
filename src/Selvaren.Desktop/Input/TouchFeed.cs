using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>
/// The window's touches for the runtime, with their phases from one frame to the next; at a desk the
/// left mouse button is one finger.
/// </summary>
internal sealed class TouchFeed
{
    private readonly List<TouchPoint> now = new();
    private readonly HashSet<int> down = new();
    private readonly HashSet<int> seen = new();

    public void Feed(TouchInput touch)
    {
        now.Clear();
        seen.Clear();
        var count = Raylib.GetTouchPointCount();
        if (count == 0 && Raylib.IsMouseButtonDown(MouseButton.Left)) Add(0);
        for (var i = 0; i < count; i++) Add(Raylib.GetTouchPointId(i));
        foreach (var id in down)
            if (!seen.Contains(id)) now.Add(new TouchPoint(id, TouchPhase.Ended));
        down.Clear();
        foreach (var id in seen) down.Add(id);
        touch.Report(now);
    }

    private void Add(int id)
    {
        seen.Add(id);
        now.Add(new TouchPoint(id, down.Contains(id) ? TouchPhase.Stationary : TouchPhase.Began));
    }
}
