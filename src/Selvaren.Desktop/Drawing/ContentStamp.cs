/*
 * Folds a canvas's size, background and object tree into one int to compare with an earlier one.
 * Of starts the hash, Add walks the children depth first, and AddControl mixes in fields picked by
 * the control's type. HashCode is seeded afresh in each process, so stamps compare only within one
 * run.
 */
using System.Runtime.CompilerServices;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>A hash of everything a canvas shows, so a world panel is drawn again only when it changes.</summary>
public static class ContentStamp
{
    public static int Of(Canvas canvas)
    {
        var h = new HashCode();
        h.Add(canvas.width);
        h.Add(canvas.height);
        h.Add(canvas.background);
        Add(ref h, canvas.Transform);
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, Transform t)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            h.Add(RuntimeHelpers.GetHashCode(o));
            h.Add(o.ActiveSelf);
            // The flag is already hashed, so hiding an object alters the stamp, while edits
            // beneath a hidden one do not.
            if (!o.ActiveSelf) continue;
            AddControl(ref h, o.GetComponent<Control>());
            Add(ref h, o.Transform);
        }
    }

    private static void AddControl(ref HashCode h, Control? c)
    {
        if (c is null) return;
        h.Add(c.width);
        h.Add(c.height);
        h.Add(c.fontSize);
        // A field that affects a control's look has to be hashed here, or a change in it leaves
        // the stamp as it was.
        switch (c)
        {
            case Label l: h.Add(l.text); h.Add(l.color); h.Add(l.bold); h.Add(l.align); break;
            case Button b: h.Add(b.text); h.Add(b.interactable); h.Add(b.normalColor); h.Add(b.Pressed); break;
            case Toggle t: h.Add(t.text); h.Add(t.isOn); h.Add(t.interactable); break;
            case Slider s: h.Add(s.value); h.Add(s.valueText); h.Add(s.interactable); break;
            case InputField f: h.Add(f.Text); h.Add(f.placeholder); h.Add(f.interactable); break;
            case Dropdown d: h.Add(d.value); h.Add(d.SelectedText); h.Add(d.interactable); break;
            case Image img: h.Add(img.color); h.Add(img.fillAmount); break;
        }
    }
}
