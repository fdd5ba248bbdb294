namespace Selvaren.Engine;

internal sealed class PointerBindings
{
    public ControlEvent Enter { get; } = new();
    public ControlEvent Exit { get; } = new();

    public static PointerBindings Of(SceneObject o) => o.Pointer ??= new PointerBindings();
}

/// <summary>A gaze target that a click (outside the headset) completes at once.</summary>
public interface IClickSelectable
{
    void CompleteDwell();
}
