using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Tints the selectable object under the pointer for one frame at a time.</summary>
public sealed class Selectionmanager_s : Component
{
    public string selectableTag = "Selectable";
    public Rgba highlightColor = new(255, 220, 90);
    /// <summary>The colour a highlighted object gets back; unset, each object gets its own colour back.</summary>
    public Rgba? defaultColor;

    private Shape? highlighted;
    private Rgba ownColor;

    public Shape? Highlighted => highlighted;

    public override void Update(float deltaTime)
    {
        Restore();
        var hit = Runtime.Pointer.Target;
        if (hit is null || hit.Tag != selectableTag) return;
        var shape = hit.GetComponent<Shape>();
        if (shape is null) return;
        ownColor = shape.color;
        shape.color = highlightColor;
        highlighted = shape;
    }

    public override void OnDestroy() => Restore();

    private void Restore()
    {
        if (highlighted is null) return;
        highlighted.color = defaultColor ?? ownColor;
        highlighted = null;
    }
}
