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

    /// <summary>The usable control Tab moves to from <paramref name="current"/>, wrapping round; null when there is none.</summary>
    public static Control? NextControl(IReadOnlyList<LayoutBox> boxes, Control? current, bool backwards)
    {
        var controls = new List<Control>();
        foreach (var b in boxes)
            if (TakesInput(b.Control) && Interactable(b.Control)) controls.Add(b.Control);
        if (controls.Count == 0) return null;
        var at = current is null ? -1 : controls.IndexOf(current);
        if (at < 0) return backwards ? controls[^1] : controls[0];
        return controls[(at + (backwards ? -1 : 1) + controls.Count) % controls.Count];
    }

    /// <summary>
    /// The button marked as the screen's submit button, usable or not; Enter presses it only when it
    /// is usable, and otherwise brings it and the rule that blocks it into view.
    /// </summary>
    public static Button? SubmitButton(IReadOnlyList<LayoutBox> boxes)
    {
        foreach (var b in boxes)
            if (b.Control is Button { submit: true } marked) return marked;
        return null;
    }

    /// <summary>
    /// The screen's way back, which Escape presses: a usable button named or captioned "Back...", else
    /// the one that goes to the dashboard.
    /// </summary>
    public static Button? BackButton(IReadOnlyList<LayoutBox> boxes)
    {
        foreach (var b in boxes)
            if (b.Control is Button { interactable: true } button && IsBack(button)) return button;
        foreach (var b in boxes)
            if (b.Control is Button { interactable: true } button && IsHome(button)) return button;
        return null;
    }

    private static bool IsBack(Button b) =>
        b.Object.Name.StartsWith("Back", StringComparison.Ordinal) || b.text.StartsWith("Back", StringComparison.OrdinalIgnoreCase);

    private static bool IsHome(Button b) =>
        b.Object.Name.EndsWith("ToDashboard", StringComparison.Ordinal) || b.text.Equals("Go to the dashboard", StringComparison.OrdinalIgnoreCase);
}
