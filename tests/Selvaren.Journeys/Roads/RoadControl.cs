using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys.Roads;

/// <summary>A control on a screen or a sign in a world that a person can use, and how they use it.</summary>
public sealed record RoadControl(string Name, SceneObject Object, string Caption)
{
    /// <summary>Longest look the walk gives a sign in the headset (the slowest dwell pace doubles five seconds).</summary>
    public const float LongestLook = 11f;

    public override string ToString() => Caption.Length == 0 ? Name : $"{Name} \"{Caption}\"";

    /// <summary>What a person can use where they are: on a screen every usable control, in a world what is in reach.</summary>
    public static List<RoadControl> InReach(TestWorld w) => Find(w, reach: true);

    /// <summary>Every control and sign shown, however far.</summary>
    public static List<RoadControl> Shown(TestWorld w) => Find(w, reach: false);

    private static List<RoadControl> Find(TestWorld w, bool reach)
    {
        var scene = w.Runtime.Scene!;
        var world = scene.Mode != "2d";
        var eye = SeenView.Camera(w)?.Transform.Position;
        var found = new List<RoadControl>();
        var names = new Dictionary<string, int>();
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var caption = Usable(o, world);
            if (caption is null) continue;
            if (reach && world && eye is { } e && System.Numerics.Vector3.Distance(e, o.Transform.Position) > SeenView.Reach) continue;
            // Blocks repeat names; the n-th of a name is the same control when the view comes back.
            var n = names[o.Name] = names.GetValueOrDefault(o.Name) + 1;
            found.Add(new RoadControl(n == 1 ? o.Name : $"{o.Name}#{n}", o, caption));
        }
        return found;
    }

    /// <summary>The control's caption when a person can use it, else null.</summary>
    private static string? Usable(SceneObject o, bool world)
    {
        if (o.GetComponent<Button>() is { interactable: true } b) return b.text;
        if (o.GetComponent<Toggle>() is { interactable: true } t) return t.text;
        if (o.GetComponent<Dropdown>() is { interactable: true, options.Count: > 1 }) return "";
        if (world && o.GetComponent<Collider>() is not null && o.Components.Any(c => c is IClickSelectable))
            return o.GetComponentInChildren<Label>()?.text ?? "";
        return null;
    }

    /// <summary>
    /// Uses the control as a person does; a sign is clicked at a desk and looked at in the headset. True when a
    /// sound was heard while the sign was looked at (a sound stops as the look leaves).
    /// </summary>
    public bool Use(TestWorld w, Func<bool> changed)
    {
        var heard = false;
        if (Object.GetComponent<Button>() is { } b)
        {
            // At a desk the mouse button is a finger on the screen, as the window reports it.
            w.Runtime.Touch.Report([new TouchPoint(0, TouchPhase.Began)]);
            b.Press();
            w.Runtime.Touch.Report([]);
        }
        else if (Object.GetComponent<Toggle>() is { } t) t.IsOn = !t.IsOn;
        else if (Object.GetComponent<Dropdown>() is { } d) d.Value = (d.Value + 1) % d.options.Count;
        else if (w.Platform.Xr.HeadsetOn)
        {
            w.Runtime.Pointer.LookAt(Object);
            for (var s = 0f; s < LongestLook && !changed() && !heard; s += 0.25f)
            {
                w.StepSeconds(0.25f);
                heard = Sounding(w);
            }
            w.LookAway();
        }
        else
        {
            w.Runtime.Pointer.LookAt(Object);
            w.Step();
            w.Runtime.Pointer.Click();
            w.Step();
            heard = Sounding(w);
            w.LookAway();
        }
        return heard;
    }

    private static bool Sounding(TestWorld w) =>
        w.Runtime.Scene!.Objects.Any(o => o.GetComponent<Selvaren.App.World.audioplay>() is { Source.IsPlaying: true });
}
