using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>Mouse, touch and keyboard on the controls of a 2D screen, as they were last drawn.</summary>
public sealed class UiInput(UiState state)
{
    private readonly KeyPresses keys = new();

    public void Update(IReadOnlyList<LayoutBox> boxes, float viewBottom, float dt)
    {
        state.CaretAge += dt;
        DropStale();
        var mouse = Pointer();
        var hit = UiRules.HitTest(boxes, mouse);
        state.Hovered = hit is not null && UiRules.Interactable(hit) ? hit : null;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Press(boxes, hit, mouse, viewBottom);
        if (Raylib.IsMouseButtonDown(MouseButton.Left) && state.Dragging is { } s) Drag(s, boxes, mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Release(hit);
        Keys(boxes);
    }

    private static Vector2 Pointer() =>
        Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    private void DropStale()
    {
        if (state.Focused is { } f && (f.IsDestroyed || !f.Object.ActiveInHierarchy || !f.interactable)) state.Focus(null);
        if (state.Open is { } d && (d.IsDestroyed || !d.Object.ActiveInHierarchy)) state.Open = null;
    }

    private void Press(IReadOnlyList<LayoutBox> boxes, Control? hit, Vector2 mouse, float viewBottom)
    {
        if (state.Open is { } open)
        {
            // A press while a list is open only chooses from it or closes it.
            var box = BoxOf(boxes, open);
            var option = box is { } r ? DropdownGeometry.OptionAt(r, open, mouse, viewBottom) : -1;
            if (option >= 0) open.Value = option;
            state.Open = null;
            return;
        }
        state.Pressed = hit;
        if (hit is null || !UiRules.Interactable(hit))
        {
            state.Pressed = null;
            state.Focus(null);
            return;
        }
        if (hit is Button b) b.Pressed = true;
        state.Focus(hit as InputField);
        if (hit is Slider slider)
        {
            state.Dragging = slider;
            Drag(slider, boxes, mouse);
        }
        if (hit is Dropdown d && d.options.Count > 0) state.Open = d;
    }

    private static void Drag(Slider s, IReadOnlyList<LayoutBox> boxes, Vector2 mouse)
    {
        if (s.IsDestroyed || BoxOf(boxes, s) is not { } r) return;
        var track = FieldPainter.Track(r);
        var share = Math.Clamp((mouse.X - track.X) / track.W, 0, 1);
        s.Value = s.minValue + share * (s.maxValue - s.minValue);
    }

    private void Release(Control? hit)
    {
        var pressed = state.Pressed;
        state.Pressed = null;
        state.Dragging = null;
        if (pressed is Button b) b.Pressed = false;
        if (pressed is null || pressed != hit || pressed.IsDestroyed) return;
        switch (pressed)
        {
            case Button button: button.Press(); break;
            case Toggle t when !(t.isOn && t.group is { allowSwitchOff: false }): t.IsOn = !t.isOn; break;
        }
    }

    private void Keys(IReadOnlyList<LayoutBox> boxes)
    {
        keys.Read();
        if (keys.Pressed(KeyboardKey.Escape))
        {
            if (state.Open is not null) state.Open = null;
            else state.Focus(null);
        }
        if (keys.Hit(KeyboardKey.Tab))
        {
            var back = KeyPresses.Down(KeyboardKey.LeftShift, KeyboardKey.RightShift);
            state.Focus(UiRules.NextField(boxes, state.Focused, back));
        }
        if (keys.Pressed(KeyboardKey.Enter) || keys.Pressed(KeyboardKey.KpEnter))
        {
            var submit = UiRules.SubmitButton(boxes, state.Focused);
            state.Focus(null);
            submit?.Press();
            return;
        }
        if (state.Focused is { } field) FieldKeys.Apply(field, state, keys);
    }

    private static UiRect? BoxOf(IReadOnlyList<LayoutBox> boxes, Control c)
    {
        for (var i = 0; i < boxes.Count; i++) if (boxes[i].Control == c) return boxes[i].Rect;
        return null;
    }
}
