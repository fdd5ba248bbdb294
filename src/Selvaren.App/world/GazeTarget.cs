using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// Base of the gaze targets whose entry and exit are bound in the scene
/// (`on enter self:X.MouseHoverChangeScene`, `on exit self:X.MouseExit`).
/// </summary>
public abstract class GazeTarget : Component, IClickSelectable, IDwellProgress
{
    protected GazeDwell dwell;

    protected GazeTarget(GazeDwell dwell) => this.dwell = dwell;

    public bool mousehover { get => dwell.Armed; set => dwell.Armed = value; }
    public float counter { get => dwell.Counter; set => dwell.Counter = value; }
    public float Progress01 => dwell.Progress01;

    public void MouseHoverChangeScene() => dwell.Enter();

    public virtual void MouseExit() => dwell.Exit();

    public sealed override void Update(float deltaTime)
    {
        if (dwell.Tick(DwellPace.Scale(this, deltaTime))) Act();
    }

    public void CompleteDwell()
    {
        if (dwell.Complete()) Act();
    }

    /// <summary>What the target does when its dwell completes.</summary>
    protected abstract void Act();
}
