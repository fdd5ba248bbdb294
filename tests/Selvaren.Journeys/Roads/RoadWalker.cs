using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys.Roads;

/// <summary>
/// From one start, uses every control and sign of every view reached, breadth-first, and keeps the faults met
/// with the road that led to each: a use that changes nothing a person sees, a message the state after it
/// contradicts, a display mode left without the person choosing it, a destination that does not exist, a
/// screen with nothing to use or no way back.
/// </summary>
public sealed class RoadWalker(TestWorld w, BackendWrites writes, string start)
{
    /// <summary>The hubs every way back leads to.</summary>
    public static readonly HashSet<string> Homes = [App.SelvarenApp.StartScene, "dashboard", "everything"];

    /// <summary>Uses that end what the start set up (the log-on, the device's data): the walk makes them last.</summary>
    private static readonly HashSet<(string Scene, string Control)> Ending = [("dashboard", "LogOff"), ("reset", "Confirm"), ("deleteaccount", "Confirm")];

    private sealed record Node(SeenView View, IReadOnlyList<string> Road, int Tries = 0, IReadOnlyList<string>? Left = null);

    private readonly RoadRoutes routes = new();
    private string firstScene = "";
    private readonly HashSet<(string Scene, string Text, string Wrong)> wordsMet = [];

    public List<string> Faults { get; } = [];
    public RoadMap Map { get; } = new();
    public HashSet<string> Reached { get; } = [];
    /// <summary>Views the walk could not come back to, so some of their controls went unused.</summary>
    public List<string> Lost { get; } = [];
    public List<string> Walked { get; } = [];
    /// <summary>Scenes no road from the start reached, opened on their own.</summary>
    public List<string> OnItsOwn { get; } = [];
    public int Uses { get; private set; }
    public int Views { get; private set; }

    public void Walk()
    {
        var headset = w.Platform.Xr.HeadsetOn;
        var passed = RoadSettle.Run(w);
        var first = SeenView.Of(w);
        firstScene = first.Scene;
        foreach (var s in passed.Append(first.Scene)) Reached.Add(s);
        // Breadth-first over scenes; inside one scene (a world's places, a screen's panels) the walk goes on from
        // where the use left it, so it knows the way back by the time it returns.
        var queue = new LinkedList<Node>();
        var last = new Queue<(Node, string)>();
        var seen = new HashSet<string> { first.Key };
        queue.AddLast(new Node(first, [$"{start}: {first}"]));
        var aside = new Queue<string>(w.Runtime.Library.Scenes.Select(d => d.Name).Order(StringComparer.Ordinal));
        while (queue.Count > 0 || last.Count > 0 || aside.Count > 0)
        {
            if (queue.Count == 0 && last.Count == 0)
            {
                // A scene no road reached (behind a form to fill in, or a film of a road not taken) is still
                // opened on its own and walked from there, as the old scene walk did.
                var scene = aside.Dequeue();
                if (Reached.Contains(scene)) continue;
                w.Runtime.Status.Clear();
                w.Load(scene);
                RoadSettle.Run(w);
                Reached.Add(w.SceneName);
                var view = SeenView.Of(w);
                OnItsOwn.Add(scene);
                if (view.Scene == scene && seen.Add(view.Key)) queue.AddLast(new Node(view, [$"{start}: {scene} opened on its own"]));
                continue;
            }
            if (queue.Count == 0)
            {
                var (n, name) = last.Dequeue();
                if (Back(n, headset) && Find(name) is { } c && Use(n, c) is { } next && seen.Add(next.View.Key)) queue.AddLast(next);
                continue;
            }
            var node = queue.First!.Value;
            queue.RemoveFirst();
            if (node.Left is null)
            {
                if (!Back(node, headset))
                {
                    if (node.Tries < 3) queue.AddLast(node with { Tries = node.Tries + 1 });
                    else Lost.Add($"{Road(node.Road)}: coming back shows {SeenView.Of(w).Key}");
                    continue;
                }
                Views++;
                Walked.Add(node.View.ToString());
                CheckView(node);
            }
            var names = node.Left ?? RoadControl.InReach(w).Select(c => c.Name).ToList();
            for (var i = 0; i < names.Count; i++)
            {
                var name = names[i];
                if (Ending.Contains((node.View.Scene, name)))
                {
                    last.Enqueue((node, name));
                    continue;
                }
                if (!Back(node, headset))
                {
                    // Roads walked later may lead back to it.
                    if (node.Tries < 3) queue.AddLast(node with { Tries = node.Tries + 1, Left = names.Skip(i).ToList() });
                    else Lost.Add($"{Road(node.Road)}: coming back shows {SeenView.Of(w).Key}, so {string.Join(", ", names.Skip(i))} went unused");
                    break;
                }
                if (Find(name) is not { } control)
                {
                    Lost.Add($"{Road(node.Road)}: {name} is not there on coming back");
                    continue;
                }
                if (Use(node, control) is not { } next || !seen.Add(next.View.Key)) continue;
                if (next.View.Scene != node.View.Scene)
                {
                    queue.AddLast(next);
                    continue;
                }
                queue.AddFirst(node with { Left = names.Skip(i + 1).ToList() });
                queue.AddFirst(next);
                break;
            }
        }
    }

    private RoadControl? Find(string name) => RoadControl.InReach(w).FirstOrDefault(c => c.Name == name);

    private static string Road(IEnumerable<string> road) => string.Join(" → ", road);

    /// <summary>Uses one control from the node's view; the node reached when it is a new view.</summary>
    private Node? Use(Node node, RoadControl control)
    {
        Uses++;
        var movingBefore = Moving();
        var before = SeenView.Of(w);
        var frameBefore = RoadFrame.Of(w, writes);
        var films = FilmsPlayed();
        var logged = w.Log.Lines.Count;
        var messages = new List<string>();
        var captionsBefore = SeenWords.Captions(w);
        var heard = control.Use(w, () => Moved(before));
        // A ride shows once it has gone a little way.
        var passed = RoadSettle.Run(w, messages, before.Place.Length > 0 ? 120 : 0);
        var after = SeenView.Of(w);
        var movingAfter = Moving();
        var frameAfter = RoadFrame.Of(w, writes);
        var road = node.Road.Append($"{control} -> {after}").ToList();
        var where = Road(road);
        foreach (var s in passed.Append(after.Scene)) Reached.Add(s);
        routes.Add(before.Key, control.Name, after.Key);

        foreach (var line in w.Log.Lines.Skip(logged).Where(l => l.StartsWith("No scene is named", StringComparison.Ordinal)))
            Faults.Add($"{where}: {line}");
        if (after.Key == before.Key && after.Detail == before.Detail && FilmsPlayed() == films && messages.Count == 0 && !heard
            && movingBefore == movingAfter)
            Faults.Add($"{where}: changes nothing a person sees");
        // The status lines a use says, and what it changed on a view already walked, are not read again when views
        // are walked, so they are read here, held to the controls of the screen the person was on and the one they came to.
        captionsBefore.UnionWith(SeenWords.Captions(w));
        CheckWords(where, after.Key == before.Key ? messages.Concat(NewTexts(before, after)) : messages, captionsBefore);
        // A screen's standing instructions ("your answers are saved when…") are not replies; on arriving, only
        // the lines that report what just happened are held to the state.
        messages.AddRange(NewTexts(before, after).Where(t => after.Scene == before.Scene || MessageClaims.ReportsWhatHappened(t)));
        foreach (var wrong in MessageClaims.Contradictions(messages, frameBefore, frameAfter)) Faults.Add($"{where}: {wrong}");
        if (before.Headset && !after.Headset) Faults.Add($"{where}: left headset mode without the person choosing it");

        var changedScene = passed.Count > 0 || after.Scene != before.Scene;
        if (changedScene) Map.Add(before.Scene, after.Scene, control, passed, RoadMap.Forward(control, after.Scene), where);
        if (HasForm()) Map.Forms.Add(before.Scene);
        if (!changedScene) Undo(control);
        return after.Key == before.Key ? null : new Node(SeenView.Of(w), road);
    }

    /// <summary>A choice tried is put back, so the walk goes on with the choices of its start.</summary>
    private void Undo(RoadControl control)
    {
        if (control.Object.IsDestroyed || !control.Object.ActiveInHierarchy) return;
        if (control.Object.GetComponent<Toggle>() is { } t) t.IsOn = !t.IsOn;
        else if (control.Object.GetComponent<Dropdown>() is { } d) d.Value = (d.Value + d.options.Count - 1) % d.options.Count;
        else return;
        RoadSettle.Run(w);
    }

    /// <summary>A look in the headset has done something once the person would notice it.</summary>
    private bool Moved(SeenView before)
    {
        var now = SeenView.Of(w);
        return now.Key != before.Key || now.Detail != before.Detail;
    }

    /// <summary>Whether the person is being carried (a ride started or stopped shows as the motion it changes).</summary>
    private bool Moving()
    {
        if (w.Runtime.Scene!.Mode == "2d" || SeenView.Camera(w) is not { } camera) return false;
        var from = camera.Transform.Position;
        w.Step(6);
        return System.Numerics.Vector3.Distance(from, camera.Transform.Position) > 0.01f;
    }

    private int FilmsPlayed() => w.Video.Players.Sum(p => p.Played.Count);

    /// <summary>A form's send leads on once it is filled in, which the walk does not do.</summary>
    private bool HasForm() => RoadControl.InReach(w).Any(c => c.Object.GetComponent<Button>() is { submit: true });

    /// <summary>
    /// Back at the node's view as a person comes back: its scene entered afresh, then along roads the walk has
    /// used to where the view is (in a world, from where it puts the person now); else the same from the first screen.
    /// </summary>
    private bool Back(Node node, bool headset)
    {
        if (w.Platform.Xr is Selvaren.Platform.StereoXrRuntime xr && xr.HeadsetOn != headset) xr.SetHeadset(headset);
        // In a world the person goes on from where they stand, a screen is entered afresh; either way they come
        // back later, when the status line has gone.
        if (node.View.Place.Length > 0 && SeenView.Of(w).Key == node.View.Key)
        {
            w.Runtime.Status.Clear();
            return true;
        }
        foreach (var from in new[] { node.View.Scene, firstScene }.Distinct().Where(w.Runtime.Library.Contains))
        {
            w.Runtime.Status.Clear();
            w.Load(from);
            RoadSettle.Run(w);
            TypeFileNames();
            if (SeenView.Of(w).Key == node.View.Key) return true;
            foreach (var name in routes.Between(SeenView.Of(w).Key, node.View.Key))
            {
                if (Find(name) is not { } c) break;
                c.Use(w, () => false);
                RoadSettle.Run(w);
                TypeFileNames();
            }
            var now = SeenView.Of(w);
            // The same place, whose controls changed with what the walk did meanwhile, will do.
            if (now.Key == node.View.Key || (now.Scene, now.Headset, now.Place) == (node.View.Scene, node.View.Headset, node.View.Place)) return true;
        }
        return false;
    }

    /// <summary>Where a screen asks for a file name, the walk names one in its own folder, as a person names theirs.</summary>
    private void TypeFileNames()
    {
        foreach (var o in w.Runtime.Scene!.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<InputField>() is { placeholder: var p } f && p.StartsWith("File name", StringComparison.Ordinal))
                f.Text = Path.Combine(w.DataDir, "saved-" + o.Name + (p.Contains(".pdf", StringComparison.Ordinal) ? ".pdf" : ".json"));
    }

    /// <summary>What the old scene walk asked of every screen: something to use, and on a screen a way back.</summary>
    private void CheckView(Node node)
    {
        var road = Road(node.Road);
        var controls = RoadControl.InReach(w);
        if (controls.Count == 0) Faults.Add($"{road}: nothing to use here");
        if (w.Runtime.Scene!.Mode == "2d" && !Homes.Contains(node.View.Scene)
            && UiRules.BackButton(controls.Select(c => c.Object.GetComponent<Control>()).OfType<Control>().Select(c => new LayoutBox(c, default)).ToList()) is null)
            Faults.Add($"{road}: no way back");
        CheckWords(road, SeenWords.Of(w), SeenWords.Captions(w));
    }

    /// <summary>Words a person reads that say a count wrongly or name a control that is not there.</summary>
    private void CheckWords(string road, IEnumerable<string> texts, IReadOnlySet<string> captions)
    {
        // A world's boards are read from every place in it: each wrong text is told once per scene, on the first road to it.
        foreach (var wrong in SeenWords.Faults(texts, captions))
            if (wordsMet.Add((w.SceneName, wrong.Text, wrong.Wrong))) Faults.Add($"{road}: {wrong}");
    }

    /// <summary>Texts that appeared with the use: what the new view says that the old one did not.</summary>
    private static IEnumerable<string> NewTexts(SeenView before, SeenView after)
    {
        var old = Texts(before.Detail).ToHashSet();
        return Texts(after.Detail).Where(t => !old.Contains(t));
    }

    private static IEnumerable<string> Texts(string detail)
    {
        foreach (var part in detail.Split("[L:").Skip(1))
            if (part.IndexOf(']') is var end and > 0) yield return part[..end];
    }
}
