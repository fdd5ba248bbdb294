using System.Collections;

namespace Selvaren.Engine;

/// <summary>Steps every running task once per frame on the main thread.</summary>
public sealed class TaskRunner
{
    private readonly List<RunningTask> tasks = new();
    private readonly List<RunningTask> added = new();
    private readonly GameTime time;

    internal TaskRunner(GameTime time) => this.time = time;

    public int Count => tasks.Count + added.Count;

    public RunningTask Start(IEnumerator routine, Component? owner)
    {
        var task = new RunningTask(routine, owner);
        // The first step runs at once, as a caller expects code before the first yield to have happened.
        task.Step(time, endOfFrame: false);
        if (!task.IsDone) added.Add(task);
        return task;
    }

    internal void StepAll(bool endOfFrame)
    {
        if (added.Count > 0)
        {
            tasks.AddRange(added);
            added.Clear();
        }
        for (var i = 0; i < tasks.Count; i++)
            tasks[i].Step(time, endOfFrame);
        tasks.RemoveAll(static t => t.IsDone);
    }

    /// <summary>Ends, without continuing, every task whose owner belongs to the scene.</summary>
    internal void EndScene(Scene scene)
    {
        foreach (var t in tasks) if (t.Owner?.Object.Scene == scene) t.Stop();
        foreach (var t in added) if (t.Owner?.Object.Scene == scene) t.Stop();
        added.RemoveAll(static t => t.IsDone);
    }
}
