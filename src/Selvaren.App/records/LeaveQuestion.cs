using System.Collections;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>
/// Asks, in place of the screen, whether to leave answers that are not saved: keep editing (also
/// Escape), save them (where the screen has a save button) or leave without saving. Built on the
/// screen's canvas the first time it is needed.
/// </summary>
public sealed class LeaveQuestion : Component
{
    public const string Question = "You have changed answers on this screen that are not saved yet.";
    public const string KeepEditing = "Keep editing";
    public const string SaveFirst = "Save my answers";
    public const string LeaveWithout = "Leave without saving";

    private readonly List<SceneObject> hidden = new();
    private Button? save, leave;
    private Action? proceed, stayed, retry;

    /// <summary>The question of this scene, made on its screen canvas when it has none yet; null on a scene without one.</summary>
    public static LeaveQuestion? For(Scene scene)
    {
        if (scene.Objects.Select(o => o.GetComponent<LeaveQuestion>()).FirstOrDefault(q => q is not null) is { } made) return made;
        var canvas = scene.Objects.FirstOrDefault(o => o.Transform.Parent is null && o.GetComponent<Canvas>() is { space: "screen" });
        if (canvas is null) return null;
        var panel = scene.CreateObject("LeaveQuestion", canvas.Transform);
        panel.SetActive(false);
        panel.AddComponent<Panel>();
        var question = panel.AddComponent<LeaveQuestion>();
        var text = scene.CreateObject("LeaveQuestionText", panel.Transform).AddComponent<Label>();
        text.text = Question;
        text.bold = true;
        text.height = 60;
        // Named Back so that Escape, which presses a screen's way back, keeps the person on their answers.
        question.Add(scene, panel, "BackToAnswers", KeepEditing, question.Stay);
        question.save = question.Add(scene, panel, "SaveAnswers", SaveFirst, question.Save);
        question.leave = question.Add(scene, panel, "LeaveWithoutSaving", LeaveWithout, question.Leave);
        question.leave.normalColor = new Rgba(142, 59, 47);
        return question;
    }

    private Button Add(Scene scene, SceneObject panel, string name, string caption, Action pressed)
    {
        var button = scene.CreateObject(name, panel.Transform).AddComponent<Button>();
        button.text = caption;
        button.OnClick.Add(pressed);
        return button;
    }

    /// <summary>Shows the question instead of the rest of the screen.</summary>
    public void Ask(string next) => AskBefore(() => Scenes.Leave(next), null, LeaveWithout, () => Scenes.LoadScene(next));

    /// <summary>
    /// Asks before a step on the screen that would drop the answers: <paramref name="then"/> runs on the leave
    /// button, captioned <paramref name="caption"/>; <paramref name="onStay"/> undoes the step when the person stays.
    /// <paramref name="again"/> takes the step as asked at first, guards and all: after a save it goes on, or asks again
    /// when the answers are still not saved.
    /// </summary>
    public void AskBefore(Action then, Action? onStay, string caption, Action again)
    {
        proceed = then;
        stayed = onStay;
        retry = again;
        if (leave is not null) leave.text = caption;
        if (Object.ActiveSelf) return;
        var canvas = Transform.Parent!;
        hidden.Clear();
        foreach (var child in canvas.Children)
        {
            var o = child.Object;
            if (o == Object || !o.ActiveSelf) continue;
            o.SetActive(false);
            hidden.Add(o);
        }
        save?.Object.SetActive(SubmitButton() is not null);
        Object.SetActive(true);
    }

    public void Stay()
    {
        var undo = stayed;
        Close();
        undo?.Invoke();
    }

    private void Close()
    {
        proceed = stayed = retry = null;
        Object.SetActive(false);
        foreach (var o in hidden)
            if (!o.IsDestroyed) o.SetActive(true);
        hidden.Clear();
    }

    /// <summary>
    /// Back on the screen, pressed its save button; once the save has answered, the step the person asked for is
    /// taken again, so a save that worked goes on (the status line says it saved) and one that did not asks again.
    /// </summary>
    public void Save()
    {
        var then = retry;
        Stay();
        SubmitButton()?.Press();
        // A task, not Update: the question's panel is hidden again while the save is out.
        if (then is not null) StartTask(WhenSaveAnswered(then));
    }

    private IEnumerator WhenSaveAnswered(Action then)
    {
        yield return new WaitUntil(() => !Runtime.Status.Busy);
        then();
    }

    public void Leave()
    {
        if (proceed is not { } then) return;
        Close();
        then();
    }

    private Button? SubmitButton() => SubmitUnder(Transform.Parent!);

    private Button? SubmitUnder(Transform t)
    {
        foreach (var child in t.Children)
        {
            if (child.Object == Object) continue;
            if (child.Object.GetComponent<Button>() is { submit: true } b) return b;
            if (SubmitUnder(child) is { } inner) return inner;
        }
        return null;
    }
}
