namespace Selvaren.Engine;

/// <summary>
/// How far the person has scrolled the 2D screen, as the window last drew it, so a list can fetch more
/// once its end comes into view. Before the window reports, nothing is known to be in view.
/// </summary>
public sealed class ScreenScroll
{
    public bool Known { get; private set; }
    public float Offset { get; private set; }
    public float ContentHeight { get; private set; }
    public float ViewHeight { get; private set; }

    public void Report(float offset, float contentHeight, float viewHeight)
    {
        Known = true;
        Offset = offset;
        ContentHeight = contentHeight;
        ViewHeight = viewHeight;
    }

    /// <summary>True when the end of the content is at most <paramref name="margin"/> pixels below the view.</summary>
    public bool NearEnd(float margin) => Known && ContentHeight - (Offset + ViewHeight) <= margin;

    internal void SceneChanged() => Known = false;
}
