using Raylib_cs;
using Selvaren.Desktop.Input;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>A 2D scene: its screen canvases as one phone-style column centred in the window, scrolled by the wheel.</summary>
public sealed class ScreenView(UiPainter painter, ColumnLayout layout, ScreenScroll scroll)
{
    public const float ColumnWidth = 420;
    private readonly List<Canvas> canvases = new();
    private Scene? scannedScene;
    private int scannedCount = -1;

    public float Scroll { get; private set; }
    /// <summary>Room left below the last control, so the end of a long screen reads as its end.</summary>
    public float FootRoom { get; set; } = 12;
    /// <summary>
    /// The status line's height at the window's foot: the screen is drawn, scrolled and pressed only above
    /// it, so the line never covers a control.
    /// </summary>
    public float StatusHeight { get; set; }
    public float ContentHeight { get; private set; }
    /// <summary>Where the screen shows: the phone-wide column from the window's top down to the status line.</summary>
    public UiRect Column { get; private set; }
    public IReadOnlyList<LayoutBox> Boxes => layout.Boxes;

    public static UiRect ColumnFor(int windowWidth, int windowHeight)
    {
        var w = MathF.Min(ColumnWidth, windowWidth);
        return new UiRect(MathF.Floor((windowWidth - w) / 2), 0, w, windowHeight);
    }

    /// <summary>Keeps the scroll inside the content; a column shorter than the window does not scroll.</summary>
    public static float ClampScroll(float scroll, float contentHeight, float viewHeight) =>
        Math.Clamp(scroll, 0, MathF.Max(0, contentHeight - viewHeight));

    public void ScrollBy(float pixels) => Scroll = ClampScroll(Scroll + pixels, ContentHeight, Column.H);

    /// <summary>Scrolls the least that shows the whole box (as last drawn) above <paramref name="viewBottom"/>.</summary>
    public void ScrollIntoView(UiRect box, float viewBottom)
    {
        const float margin = 12;
        if (box.Bottom + margin > viewBottom) ScrollBy(box.Bottom + margin - viewBottom);
        else if (box.Y - margin < 0) ScrollBy(box.Y - margin);
    }

    public void Draw(Scene scene, UiState state, int windowWidth, int windowHeight)
    {
        Layout(scene, windowWidth, windowHeight);
        var background = canvases.Count > 0 ? canvases[0].background : new Rgba(245, 246, 250);
        Raylib.ClearBackground(Palette.Letterbox);
        Raylib.DrawRectangleRec(UiPainter.Rect(ColumnFor(windowWidth, windowHeight)), background.ToColor());
        Raylib.BeginScissorMode((int)Column.X, (int)Column.Y, (int)Column.W, (int)MathF.Ceiling(Column.H));
        painter.Draw(layout.Boxes, state, Column.Bottom);
        Raylib.EndScissorMode();
        if (ContentHeight > Column.H) DrawScrollBar();
    }

    /// <summary>Changes whenever what the screen's canvases show changes (scroll and size included).</summary>
    public int Stamp(Scene scene, int windowWidth, int windowHeight)
    {
        if (scene != scannedScene || scene.Objects.Count != scannedCount) Rescan(scene);
        var h = new HashCode();
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(scene));
        h.Add(windowWidth);
        h.Add(windowHeight);
        h.Add(StatusHeight);
        h.Add(Scroll);
        foreach (var c in canvases)
        {
            h.Add(c.Object.ActiveInHierarchy);
            if (c.Object.ActiveInHierarchy) h.Add(ContentStamp.Of(c));
        }
        return h.ToHashCode();
    }

    /// <summary>Lays the screen's controls out in the column at the current scroll, without drawing.</summary>
    public void Layout(Scene scene, int windowWidth, int windowHeight)
    {
        if (scene != scannedScene || scene.Objects.Count != scannedCount) Rescan(scene);
        Column = ColumnFor(windowWidth, (int)MathF.Max(0, windowHeight - StatusHeight));
        Scroll = ClampScroll(Scroll, ContentHeight, Column.H);
        layout.Boxes.Clear();
        var y = -Scroll;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsDestroyed || !canvas.Object.ActiveInHierarchy) continue;
            y = layout.Build(canvas.Transform, Column.X + canvas.padding, y + canvas.padding, Column.W - 2 * canvas.padding, canvas.spacing, append: true)
                + canvas.padding;
        }
        ContentHeight = y + Scroll + FootRoom;
        scroll.Report(Scroll, ContentHeight, Column.H);
    }

    private void DrawScrollBar()
    {
        var share = Column.H / ContentHeight;
        var h = MathF.Max(30, Column.H * share);
        var top = (Column.H - h) * (Scroll / (ContentHeight - Column.H));
        Raylib.DrawRectangleRounded(new Rectangle(Column.Right - 7, top + 2, 5, h - 4), 1, 4, new Color(0, 0, 0, 70));
    }

    private void Rescan(Scene scene)
    {
        if (scene != scannedScene) Scroll = 0;
        scannedScene = scene;
        scannedCount = scene.Objects.Count;
        canvases.Clear();
        foreach (var o in scene.Objects)
            if (o.GetComponent<Canvas>() is { space: not "world" } c && !InsideCanvas(o)) canvases.Add(c);
    }

    private static bool InsideCanvas(SceneObject o)
    {
        for (var p = o.Transform.Parent; p is not null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() is not null) return true;
        return false;
    }
}
