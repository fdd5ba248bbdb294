using System.Collections;

namespace Selvaren.Engine;

/// <summary>A resumable task: an iterator stepped once per frame, with nested iterators as sub-steps.</summary>
public sealed class RunningTask
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waiting;
    /// <summary>Frame on which the task last yielded; a plain yield resumes on a later frame.</summary>
    private long yieldedFrame;

    internal RunningTask(IEnumerator routine, Component? owner)
    {
        stack.Push(routine);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }
    internal bool AtEndOfFrame => waiting is WaitEndOfFrame;

    public void Stop() => IsDone = true;

    /// <summary>Advances the task if what it waits for is over.</summary>
    internal void Step(GameTime time, bool endOfFrame)
    {
        if (IsDone) return;
        if (Owner is not null && (Owner.IsDestroyed || Owner.Object.IsDestroyed)) { IsDone = true; return; }
        if (!Ready(time, endOfFrame)) return;
        waiting = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { stack.Push(nested); continue; }
            if (yielded is RunningTask other) { waiting = new WaitUntil(() => other.IsDone); return; }
            if (yielded is WaitSeconds ws) ws.Begin(time);
            if (yielded is WaitSecondsRealtime wr) wr.Begin(time);
            waiting = yielded ?? NextFrame;
            yieldedFrame = time.FrameCount;
            return;
        }
        IsDone = true;
    }

    private static readonly object NextFrame = new();

    private bool Ready(GameTime time, bool endOfFrame) => waiting switch
    {
        null => true,
        WaitEndOfFrame => endOfFrame,
        _ when endOfFrame => false,
        WaitSeconds ws => !ws.Pending(time),
        WaitSecondsRealtime wr => !wr.Pending(time),
        IWait w => !w.KeepWaiting,
        // A task started or resumed earlier in this frame must not run on again before the next one.
        _ => time.FrameCount > yieldedFrame,
    };
}
