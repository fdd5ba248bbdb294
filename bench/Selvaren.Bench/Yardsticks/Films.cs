namespace Selvaren.Bench.Yardsticks;

public static class Films
{
    /// <summary>The outcome film the app and the player both show.</summary>
    public static string Sample() => Path.Combine(VideoCpuBench.Repo(), "assets", "films", "smoking-bad.mp4");
}
