using System.Numerics;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>Which control a point or a key means, read from the laid-out boxes of the screen.</summary>
public static class UiRules
{
    /// <summary>The topmost control under the point that takes input, or null.</summary>
    public static Control? HitTest(IReadOnlyList<LayoutBox> boxes, Vector2 point)
    {
        for (var i = boxes.Count - 1; i >= 0; i--)
            if (TakesInput(boxes[i].Control) && boxes[i].Rect.Contains(point)) return boxes[i].Control;
        return null;
    }

    public static bool TakesInput(Control c) => c is Button or Toggle or Slider or InputField or Dropdown;

    public static bool Interactable(Control c) => c switch
    {
        Button b => b.interactable && !b.Busy,
        Toggle t => t.interactable,
        Slider s => s.interactable,
        InputField f => f.interactable,
        Dropdown d => d.interactable,
        _ => false,
    };

    /// <summary>The field Tab moves to from <paramref name="current"/>, wrapping round; null when there is none.</summary>
    public static InputField? NextField(IReadOnlyList<LayoutBox> boxes, InputField? current, bool backwards)
    {
        var fields = new List<InputField>();
        foreach (var b in boxes)
            if (b.Control is InputField f && f.interactable) fields.Add(f);
        if (fields.Count == 0) return null;
        var at = current is null ? -1 : fields.IndexOf(current);
        if (at < 0) return backwards ? fields[^1] : fields[0];
        var next = (at + (backwards ? -1 : 1) + fields.Count) % fields.Count;
        return fields[next];
    }

    /// <summary>
    /// The button Enter presses: one marked as the screen's submit button, else the first usable
    /// button after the focused field; none without either.
    /// </summary>
    public static Button? SubmitButton(IReadOnlyList<LayoutBox> boxes, InputField? focused)
    {
        foreach (var b in boxes)
            if (b.Control is Button { submit: true, interactable: true } marked) return marked;
        if (focused is null) return null;
        var after = false;
        foreach (var b in boxes)
        {
            if (b.Control == focused) after = true;
            else if (after && b.Control is Button { interactable: true } button) return button;
        }
        return null;
    }
}
