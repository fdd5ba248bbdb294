using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>Where one control sits on screen, in drawing order (a container comes before its contents).</summary>
public readonly record struct LayoutBox(Control Control, UiRect Rect);

/// <summary>
/// Lays the shown controls under a canvas out top to bottom in object order: each takes the column's
/// width (images keep theirs, centred), rows share theirs among their children, panels frame theirs.
/// On a world panel (<paramref name="fixedLabels"/>) the board does not grow, so every label keeps its height.
/// </summary>
public sealed class ColumnLayout(WrapCache wraps, bool fixedLabels = false)
{
    public const float PanelInset = 10;
    private float spacing;

    public List<LayoutBox> Boxes { get; } = new();

    /// <summary>Lays out the children of <paramref name="root"/>; returns the bottom of the content.</summary>
    public float Build(Transform root, float x, float y, float width, float gap, bool append = false)
    {
        if (!append) Boxes.Clear();
        spacing = gap;
        return Children(root, x, y, width);
    }

    private float Children(Transform parent, float x, float y, float width)
    {
        var children = parent.Children;
        var first = true;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            var top = first ? y : y + spacing;
            var bottom = Place(o, x, top, width);
            if (bottom > top) { y = bottom; first = false; }
        }
        return y;
    }

    // Returns the bottom of what the object took, or y when it took nothing.
    private float Place(SceneObject o, float x, float y, float width)
    {
        var control = o.GetComponent<Control>();
        switch (control)
        {
            case null:
                return Children(o.Transform, x, y, width);
            case Row row:
                return PlaceRow(row, x, y, width);
            case Panel panel:
                {
                    var index = Boxes.Count;
                    Boxes.Add(default);
                    var inner = Children(o.Transform, x + PanelInset, y + PanelInset, width - 2 * PanelInset);
                    var h = inner > y + PanelInset ? inner - y + PanelInset : panel.height;
                    Boxes[index] = new LayoutBox(panel, new UiRect(x, y, width, h));
                    return y + h;
                }
            default:
                {
                    var rect = Rect(control, x, y, width);
                    Boxes.Add(new LayoutBox(control, rect));
                    var after = Children(o.Transform, x, rect.Bottom + spacing, width);
                    return after > rect.Bottom + spacing ? after : rect.Bottom;
                }
        }
    }

    private float PlaceRow(Row row, float x, float y, float width)
    {
        if (row.columns > 0) return PlaceSlots(row, x, y, width);
        Boxes.Add(new LayoutBox(row, new UiRect(x, y, width, 0)));
        var index = Boxes.Count - 1;
        var children = row.Transform.Children;
        float total = 0;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
            if (Shown(children[i].Object) is { } c) { total += MathF.Max(1, c.width); count++; }
        if (count == 0) return y;
        var free = width - row.spacing * (count - 1);
        float cx = x, bottom = y;
        for (var i = 0; i < children.Count; i++)
        {
            if (Shown(children[i].Object) is not { } c) continue;
            var w = free * MathF.Max(1, c.width) / total;
            var rect = Rect(c, cx, y, w);
            Boxes.Add(new LayoutBox(c, rect));
            bottom = MathF.Max(bottom, rect.Bottom);
            cx += w + row.spacing;
        }
        Boxes[index] = new LayoutBox(row, new UiRect(x, y, width, bottom - y));
        return bottom;
    }

    // Equal slots by child order, so a hidden child leaves its place empty and the columns line up row under row.
    private float PlaceSlots(Row row, float x, float y, float width)
    {
        Boxes.Add(new LayoutBox(row, new UiRect(x, y, width, 0)));
        var index = Boxes.Count - 1;
        var w = (width - row.spacing * (row.columns - 1)) / row.columns;
        float bottom = y;
        var slot = 0;
        var any = false;
        foreach (var child in row.Transform.Children)
        {
            if (child.Object.IsDestroyed || child.Object.GetComponent<Control>() is not { } c) continue;
            if (slot >= row.columns) break;
            if (child.Object.ActiveSelf)
            {
                var rect = Rect(c, x + slot * (w + row.spacing), y, w);
                Boxes.Add(new LayoutBox(c, rect));
                bottom = MathF.Max(bottom, rect.Bottom);
                any = true;
            }
            slot++;
        }
        Boxes[index] = new LayoutBox(row, new UiRect(x, y, width, bottom - y));
        return any ? bottom : y;
    }

    private static Control? Shown(SceneObject o) => o.ActiveSelf && !o.IsDestroyed ? o.GetComponent<Control>() : null;

    private UiRect Rect(Control c, float x, float y, float width)
    {
        switch (c)
        {
            case Label label:
                {
                    if (fixedLabels) return new UiRect(x, y, width, label.height);
                    if (label.fit) return new UiRect(x, y, width, label.text.Length == 0 ? 0 : label.height);
                    // An empty message takes only the height the scene gives it, so height=0 hides it.
                    var lines = wraps.Get(label, label.text, width, label.fontSize, label.bold);
                    var textHeight = label.text.Length == 0 ? 0 : lines.Count * wraps.Measure.LineHeight(label.fontSize);
                    return new UiRect(x, y, width, MathF.Max(label.height, textHeight));
                }
            case Toggle toggle:
                {
                    var lines = wraps.Get(toggle, toggle.text, width - FieldPainter.ToggleTextIndent, toggle.fontSize, false);
                    return new UiRect(x, y, width, MathF.Max(toggle.height, lines.Count * wraps.Measure.LineHeight(toggle.fontSize)));
                }
            case Image image:
                {
                    var w = MathF.Min(image.width, width);
                    return new UiRect(x + (width - w) / 2, y, w, image.height);
                }
            default:
                return new UiRect(x, y, width, c.height);
        }
    }
}
