using System.Runtime.CompilerServices;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Engine;

namespace Selvaren.Desktop.Window;

/// <summary>
/// Tells whether a screen or a 3D scene would look the same as the frame already on show, so the window can skip
/// drawing it. Drawing is what costs under a software renderer; a still screen should cost next to nothing.
/// A redraw still happens at least once a second, whatever the stamp says.
/// </summary>
internal sealed class IdleFrames
{
    public const double LongestSkip = 1.0;
    private int? shown;
    private double sinceDrawn;

    public static int Stamp(ScreenView screen, Scene scene, UiState ui, ScreenStatus status, int width, int height, System.Numerics.Vector2 pointer)
    {
        var h = new HashCode();
        h.Add(screen.Stamp(scene, width, height));
        h.Add(Id(ui.Hovered));
        h.Add(Id(ui.Pressed));
        h.Add(Id(ui.Focused));
        h.Add(Id(ui.Open));
        h.Add(Id(ui.Dragging));
        if (ui.FocusedField is not null)
        {
            h.Add(ui.Edit.Text);
            h.Add(ui.Edit.Caret);
            h.Add(ui.Edit.Anchor);
            h.Add(FieldPainter.CaretShown(ui.CaretAge));
        }
        // An open list highlights the option under the pointer.
        if (ui.Open is not null) h.Add(pointer);
        h.Add(status.Busy);
        h.Add(status.Kind);
        h.Add(status.Message);
        return h.ToHashCode();
    }

    /// <summary>
    /// The same for a 3D scene: the view, the pointer and its ring, every shown shape and panel where it
    /// stands. A playing film or a view in motion changes it every frame, so those are always drawn.
    /// </summary>
    public static int Stamp(Runtime runtime, Scene scene, CameraView view, System.Numerics.Vector2 pointer, int width, int height)
    {
        var h = new HashCode();
        h.Add(RuntimeHelpers.GetHashCode(scene));
        h.Add(width);
        h.Add(height);
        h.Add(view);
        h.Add(pointer);
        h.Add(Id(runtime.Pointer.Target));
        h.Add(Reticle.Progress(runtime.Pointer.Target));
        h.Add(runtime.Status.Kind);
        h.Add(runtime.Status.Message);
        if (App.World.ViewComfort.Of(runtime) is { } comfort)
        {
            h.Add(comfort.Darkness(runtime.Time));
            h.Add(comfort.Carried);
        }
        Add(ref h, scene.Objects);
        var persistent = runtime.Persistent;
        for (var i = 0; i < persistent.Count; i++) AddTree(ref h, persistent[i]);
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, IReadOnlyList<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var shown = o.ActiveInHierarchy;
            h.Add(shown);
            if (shown) AddLook(ref h, o);
        }
    }

    private static void AddTree(ref HashCode h, SceneObject o)
    {
        h.Add(o.ActiveSelf);
        if (!o.ActiveSelf) return;
        AddLook(ref h, o);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) AddTree(ref h, children[i].Object);
    }

    private static void AddLook(ref HashCode h, SceneObject o)
    {
        if (o.GetComponent<Shape>() is { } shape)
        {
            h.Add(o.Transform.WorldMatrix);
            h.Add(shape.kind);
            h.Add(shape.color);
            h.Add(shape.size);
            h.Add(shape.wireframe);
        }
        if (o.GetComponent<Canvas>() is { space: "world" } canvas)
        {
            h.Add(o.Transform.WorldMatrix);
            h.Add(ContentStamp.Of(canvas));
        }
        // A film moves on its own; nothing here can tell one frame of it from the next.
        if (o.GetComponent<VideoScreen>() is { player.HasPlayer: true }) h.Add(Guid.NewGuid());
    }

    /// <summary>True when the frame must be drawn; call once per frame with the frame's stamp.</summary>
    public bool MustDraw(int stamp, double dt)
    {
        sinceDrawn += dt;
        if (shown == stamp && sinceDrawn < LongestSkip) return false;
        shown = stamp;
        sinceDrawn = 0;
        return true;
    }

    /// <summary>Something drew over the window (a 3D frame, a screenshot): the next 2D frame is drawn.</summary>
    public void Forget() => shown = null;

    private static int Id(object? o) => o is null ? 0 : RuntimeHelpers.GetHashCode(o);
}
