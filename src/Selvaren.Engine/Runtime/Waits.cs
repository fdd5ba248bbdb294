namespace Selvaren.Engine;

/// <summary>Something a task can yield; the task resumes on the first frame it stops waiting.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of scaled seconds.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    private double until = double.NaN;
    internal void Begin(GameTime time) => until = time.Time + seconds;
    internal bool Pending(GameTime time) => double.IsNaN(until) || time.Time < until;
    bool IWait.KeepWaiting => true;
}

/// <summary>Waits a number of unscaled seconds.</summary>
public sealed class WaitSecondsRealtime(float seconds) : IWait
{
    private double until = double.NaN;
    internal void Begin(GameTime time) => until = time.RealTime + seconds;
    internal bool Pending(GameTime time) => double.IsNaN(until) || time.RealTime < until;
    bool IWait.KeepWaiting => true;
}

/// <summary>Resumes at the end of the current frame, after every per-frame call.</summary>
public sealed class WaitEndOfFrame : IWait
{
    public static readonly WaitEndOfFrame Instance = new();
    bool IWait.KeepWaiting => false;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}
