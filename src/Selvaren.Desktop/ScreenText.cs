using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Engine;

namespace Selvaren.Desktop;

/// <summary>
/// Every text a person can see in the window, one per line, top to bottom and left to right: the banner across
/// the top, each shown canvas's controls in the order the column layout stacks them (a row's from left to right),
/// then the status line at the foot. For testers, who read a screen without looking at a picture of it.
/// </summary>
public static class ScreenText
{
    public static List<string> Lines(Runtime runtime)
    {
        var lines = new List<string>();
        if (runtime.Platform.Banner.Current is { } banner) Add(lines, banner.Title, banner.Text);
        if (runtime.Scene is { } scene)
            foreach (var root in scene.Roots) Walk(root, lines);
        if (runtime.Status.Kind is not StatusKind.None) Add(lines, runtime.Status.Message);
        return lines;
    }

    private static void Walk(SceneObject o, List<string> lines)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<Control>() is { } control) Add(lines, Shown(control));
        foreach (var child in o.Transform.Children) Walk(child.Object, lines);
    }

    private static string[] Shown(Control c) => c switch
    {
        Label l => [l.text],
        Button b => [b.Busy ? UiPainter.BusyCaption : b.text],
        Toggle t => [t.text],
        Slider s => [FieldPainter.SliderText(s)],
        InputField f => [f.Text.Length == 0 ? f.placeholder : f.password ? new string(TextEditModel.MaskChar, f.Text.Length) : f.Text],
        Dropdown d => [d.SelectedText],
        _ => [],
    };

    private static void Add(List<string> lines, params string[] texts)
    {
        foreach (var text in texts)
            foreach (var line in text.Split('\n'))
                if (line.Trim().Length > 0) lines.Add(line.TrimEnd());
    }
}
