namespace Selvaren.Engine;

/// <summary>The runtime's clock: advanced only by steps, never read from the wall clock.</summary>
public sealed class GameTime
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; internal set; }
    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double RealTime { get; internal set; }
    public long FrameCount { get; internal set; }
}
