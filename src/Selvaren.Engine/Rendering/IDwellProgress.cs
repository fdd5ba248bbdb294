namespace Selvaren.Engine;

/// <summary>A gaze target whose dwell the reticle draws as a filling ring.</summary>
public interface IDwellProgress
{
    /// <summary>0 while idle, rising to 1 as the dwell nears its threshold.</summary>
    float Progress01 { get; }
}
