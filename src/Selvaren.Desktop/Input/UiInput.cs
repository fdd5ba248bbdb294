using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>
/// Mouse, touch and keyboard on the controls of a 2D screen, as they were last drawn. Tab and Shift+Tab
/// visit every usable control; Space and Enter press the focused one; Enter elsewhere sends the form
/// through its submit button; Escape closes a list or takes the screen's way back.
/// </summary>
public sealed class UiInput(UiState state)
{
    /// <summary>Share of a slider's range one arrow key moves it.</summary>
    public const float SliderStep = 0.05f;

    /// <summary>Called with a control's box when a key moved to it, so the screen can scroll it into view.</summary>
    public Action<UiRect>? Reveal { get; set; }

    private FieldGeometry? geometry;

    /// <summary>How fields' text is laid out, so a click or drag puts the caret under the pointer; without it the caret goes to the end.</summary>
    public ITextMeasure? Text
    {
        get => geometry?.Measure;
        set => geometry = value is null ? null : new FieldGeometry(value);
    }

    public void Update(IReadOnlyList<LayoutBox> boxes, float viewBottom, float dt, InputFrame input)
    {
        state.CaretAge += dt;
        DropStale();
        // Below the screen's view lies the status line: a press there reaches no control it covers.
        var hit = input.Pointer.Y < viewBottom ? UiRules.HitTest(boxes, input.Pointer) : null;
        state.Hovered = hit is not null && UiRules.Interactable(hit) ? hit : null;
        if (input.Pressed) Press(boxes, hit, input.Pointer, viewBottom, input.Shift);
        if (input.Down && state.Dragging is { } s) Drag(s, boxes, input.Pointer);
        if (input.Down && !input.Pressed && state.Pressed is InputField held && held == state.Focused) PlaceCaret(held, boxes, input.Pointer, extend: true);
        if (input.Released) Release(hit);
        Keys(boxes, input);
    }

    private void DropStale()
    {
        if (state.Focused is { } f && (f.IsDestroyed || !f.Object.ActiveInHierarchy || !UiRules.Interactable(f))) state.Focus(null);
        if (state.Open is { } d && (d.IsDestroyed || !d.Object.ActiveInHierarchy)) state.Open = null;
    }

    private void Press(IReadOnlyList<LayoutBox> boxes, Control? hit, Vector2 mouse, float viewBottom, bool shift)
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
        var wasFocused = state.Focused == hit;
        state.Focus(hit as InputField);
        if (hit is InputField field) PlaceCaret(field, boxes, mouse, extend: shift && wasFocused);
        if (hit is Slider slider)
        {
            state.Dragging = slider;
            Drag(slider, boxes, mouse);
        }
        if (hit is Dropdown d && d.options.Count > 0) state.Open = d;
    }

    /// <summary>Puts the caret at the pointer's place in the field's text, as it is drawn.</summary>
    private void PlaceCaret(InputField field, IReadOnlyList<LayoutBox> boxes, Vector2 at, bool extend)
    {
        if (geometry is null || BoxOf(boxes, field) is not { } r) return;
        var edit = state.Edit;
        var display = edit.Display(field.password);
        var shown = geometry.IndexAt(field, r, display, edit.DisplayCaret(field.password), at);
        var index = edit.TextIndex(field.password, shown);
        if (index == edit.Caret && (extend || !edit.HasSelection)) return;
        edit.MoveTo(index, extend);
        state.CaretAge = 0;
    }

    /// <summary>Up and Down move the caret between the rows of a multi-line field.</summary>
    private void Rows(InputField field, IReadOnlyList<LayoutBox> boxes, InputFrame input)
    {
        var step = (input.Hit(KeyboardKey.Down) ? 1 : 0) - (input.Hit(KeyboardKey.Up) ? 1 : 0);
        if (step == 0 || geometry is null || BoxOf(boxes, field) is not { } r) return;
        var edit = state.Edit;
        var index = geometry.RowStep(field, r, edit.Display(field.password), edit.Caret, step);
        if (index == edit.Caret) return;
        edit.MoveTo(index, input.Shift);
        state.CaretAge = 0;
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
        Activate(pressed);
    }

    private static void Activate(Control c)
    {
        switch (c)
        {
            case Button button: button.Press(); break;
            case Toggle t when !(t.isOn && t.group is { allowSwitchOff: false }): t.IsOn = !t.isOn; break;
        }
    }

    private void Keys(IReadOnlyList<LayoutBox> boxes, InputFrame input)
    {
        // What was typed this frame lands in the field that had focus, before Tab or Enter moves on.
        if (state.FocusedField is { } typing)
        {
            FieldKeys.Apply(typing, state, input, Text);
            if (typing.multiLine) Rows(typing, boxes, input);
        }
        if (input.Hit(KeyboardKey.Escape))
        {
            if (state.Open is not null) state.Open = null;
            else UiRules.BackButton(boxes)?.Press();
            return;
        }
        if (input.Hit(KeyboardKey.Tab))
        {
            state.Open = null;
            for (var i = input.Count(KeyboardKey.Tab); i > 0; i--) state.Focus(UiRules.NextControl(boxes, state.Focused, input.Shift));
            if (state.Focused is { } now) RevealBox(boxes, now);
            return;
        }
        var enter = input.Hit(KeyboardKey.Enter) || input.Hit(KeyboardKey.KpEnter);
        switch (state.Focused)
        {
            case InputField field:
                if (enter && !field.multiLine) Submit(boxes);
                return;
            case Control focused when enter || input.Hit(KeyboardKey.Space):
                ActivateFocused(focused);
                return;
            case Control focused:
                Adjust(focused, input);
                return;
            default:
                if (enter) Submit(boxes);
                return;
        }
    }

    private void ActivateFocused(Control focused)
    {
        if (focused is Dropdown d) state.Open = state.Open == d || d.options.Count == 0 ? null : d;
        else Activate(focused);
    }

    /// <summary>Arrow keys move a focused slider or the choice of a focused drop-down.</summary>
    private static void Adjust(Control focused, InputFrame input)
    {
        var step = (input.Hit(KeyboardKey.Right) || input.Hit(KeyboardKey.Down) ? 1 : 0)
                   - (input.Hit(KeyboardKey.Left) || input.Hit(KeyboardKey.Up) ? 1 : 0);
        if (step == 0) return;
        switch (focused)
        {
            case Slider s:
                var by = s.wholeNumbers ? 1 : (s.maxValue - s.minValue) * SliderStep;
                s.Value = Math.Clamp(s.value + step * by, s.minValue, s.maxValue);
                break;
            case Dropdown d when d.options.Count > 0:
                d.Value = d.Value + step;
                break;
        }
    }

    /// <summary>Enter sends the form only through its usable submit button; a blocked one is shown with its rule.</summary>
    private void Submit(IReadOnlyList<LayoutBox> boxes)
    {
        if (UiRules.SubmitButton(boxes) is not { } submit) return;
        if (UiRules.Interactable(submit) && submit.Object.ActiveInHierarchy)
        {
            state.Focus(null);
            submit.Press();
            return;
        }
        RevealBox(boxes, submit, withNext: true);
    }

    private void RevealBox(IReadOnlyList<LayoutBox> boxes, Control c, bool withNext = false)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            if (boxes[i].Control != c) continue;
            var r = boxes[i].Rect;
            // The rule that blocks a submit button sits just below it.
            if (withNext && i + 1 < boxes.Count && boxes[i + 1].Control is Label { text.Length: > 0 }) r = r.Union(boxes[i + 1].Rect);
            Reveal?.Invoke(r);
            return;
        }
    }

    private static UiRect? BoxOf(IReadOnlyList<LayoutBox> boxes, Control c)
    {
        for (var i = 0; i < boxes.Count; i++) if (boxes[i].Control == c) return boxes[i].Rect;
        return null;
    }
}
