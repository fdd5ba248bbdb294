namespace Selvaren.App.World;

/// <summary>How a gaze target turns time under the pointer into its action.</summary>
public enum DwellKind
{
    /// <summary>Fires once when the counter reaches the threshold, then disarms.</summary>
    Standard,
    /// <summary>Fires every threshold seconds while the pointer stays; entry restarts the count.</summary>
    Repeating,
    /// <summary>Fires on the first frame after entry.</summary>
    Immediate,
    /// <summary>Never fires; every armed frame adds to the counter for the owner to read.</summary>
    Accumulating,
    /// <summary>Runs every armed frame once the counter has reached the delay; the counter keeps growing.</summary>
    StartDelay,
    /// <summary>Physics-step start/stop: one start or stop per look.</summary>
    Toggler,
}

/// <summary>What a physics-step look decided this step.</summary>
public enum DwellToggle { None, Start, Stop }

/// <summary>
/// The one dwell counter every gaze target uses. A value type held as a field, so the per-frame
/// step of an idle target is one flag test and nothing is allocated.
/// </summary>
public struct GazeDwell
{
    public readonly DwellKind Kind;
    /// <summary>Seconds; compared with the counter widened to double, so 2.8 means exactly 2.8.</summary>
    public readonly double Threshold;
    public bool Armed;
    public float Counter;
    /// <summary>Set once a physics-step look has started or stopped its mover.</summary>
    public bool Toggled;

    private GazeDwell(DwellKind kind, double threshold)
    {
        Kind = kind;
        Threshold = threshold;
        Armed = false;
        Counter = 0;
        Toggled = false;
    }

    public static GazeDwell Standard(double seconds) => new(DwellKind.Standard, seconds);
    public static GazeDwell Repeating(double seconds) => new(DwellKind.Repeating, seconds);
    public static GazeDwell Immediate() => new(DwellKind.Immediate, 0);
    public static GazeDwell Accumulating() => new(DwellKind.Accumulating, 0);
    public static GazeDwell StartDelay(double seconds) => new(DwellKind.StartDelay, seconds);
    public static GazeDwell Toggler() => new(DwellKind.Toggler, 0);

    /// <summary>The pointer arrived; a second entry without an exit continues the count.</summary>
    public void Enter()
    {
        Armed = true;
        if (Kind == DwellKind.Repeating) Counter = 0;
    }

    /// <summary>The pointer left: time gathered so far is dropped.</summary>
    public void Exit()
    {
        Armed = false;
        Counter = 0;
        Toggled = false;
    }

    /// <summary>One frame; true when the owner's action runs this frame.</summary>
    public bool Tick(float dt)
    {
        if (!Armed) return false;
        switch (Kind)
        {
            case DwellKind.Immediate:
                Armed = false;
                Counter = 0;
                return true;
            case DwellKind.Accumulating:
                Counter += dt;
                return false;
            case DwellKind.StartDelay:
                Counter += dt;
                return Counter >= Threshold;
            case DwellKind.Toggler:
                return false;
        }
        Counter += dt;
        if (Counter < Threshold) return false;
        Counter = 0;
        if (Kind == DwellKind.Standard) Armed = false;
        return true;
    }

    /// <summary>
    /// One physics step of the start/stop form: while waiting to start, and while waiting to stop a
    /// moving mover, the counter runs at twice the step rate.
    /// </summary>
    public DwellToggle StepToggle(float step, float delay, float delayStop, bool moving)
    {
        if (!Armed) return DwellToggle.None;
        Counter += step;
        var c = Counter;
        if (c < delay && !moving) Counter += step;
        else if (c >= delay && !Toggled) { Toggled = true; return DwellToggle.Start; }
        else if (c < delayStop && moving) Counter += step;
        else if (c >= delayStop && !Toggled) { Toggled = true; return DwellToggle.Stop; }
        return DwellToggle.None;
    }

    /// <summary>A click: acts exactly as reaching the threshold; true when the action runs.</summary>
    public bool Complete()
    {
        switch (Kind)
        {
            case DwellKind.Accumulating:
            case DwellKind.Toggler:
                return false;
            case DwellKind.StartDelay:
                Armed = true;
                if (Counter < Threshold) Counter = (float)Threshold;
                return true;
            case DwellKind.Repeating:
                Counter = 0;
                return true;
            default:
                Armed = false;
                Counter = 0;
                return true;
        }
    }

    /// <summary>Share of the threshold gathered, 0 to 1, for the reticle ring.</summary>
    public readonly float Progress01 =>
        !Armed || Threshold <= 0 || Kind is DwellKind.Accumulating or DwellKind.Toggler ? 0f
        : (float)Math.Min(1.0, Counter / Threshold);
}
