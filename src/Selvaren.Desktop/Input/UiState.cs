using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>What the person is doing on a screen right now: hover, press, focus, an open list, a drag.</summary>
public sealed class UiState
{
    public Control? Hovered { get; set; }
    /// <summary>The control the mouse went down on; a button presses when released over it.</summary>
    public Control? Pressed { get; set; }
    /// <summary>The control keys go to: typing for a field, Space and Enter for the others.</summary>
    public Control? Focused { get; private set; }
    public InputField? FocusedField => Focused as InputField;
    public Dropdown? Open { get; set; }
    public Slider? Dragging { get; set; }
    public TextEditModel Edit { get; } = new();
    /// <summary>Something the person should be told about their typing (a limit that cut it), until read.</summary>
    public string? Notice { get; set; }
    /// <summary>Seconds since the caret last moved, for its blink.</summary>
    public float CaretAge { get; set; }

    public void Focus(Control? control)
    {
        if (Focused == control) return;
        if (Focused is not null)
        {
            Focused.Focused = false;
            // Leaving a field ends its edit, as Enter does.
            if (Focused is InputField left && !left.IsDestroyed) left.Submit();
        }
        Focused = control;
        CaretAge = 0;
        if (control is null) return;
        control.Focused = true;
        if (control is InputField field) Edit.Reset(field.Text, field.characterLimit, field.multiLine);
    }

    /// <summary>Forgets everything, without ending edits: the screen it belonged to is gone.</summary>
    public void Clear()
    {
        if (Focused is not null) Focused.Focused = false;
        Focused = null;
        Hovered = Pressed = null;
        Open = null;
        Dragging = null;
    }
}
