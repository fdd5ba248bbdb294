namespace Selvaren.Desktop.Tests.Window;

/// <summary>
/// A test that opens a real window: skipped on a desk without a display, never skipped in CI
/// (which runs the suite under a virtual display).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!CanRun) Skip = "No DISPLAY; run under xvfb-run to open the window.";
    }

    public static bool CanRun =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || Environment.GetEnvironmentVariable("CI") == "true";
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.CanRun) Skip = "No DISPLAY; run under xvfb-run to open the window.";
    }
}

/// <summary>Only one window at a time: raylib keeps one per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
