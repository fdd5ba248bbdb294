namespace Selvaren.Bench.Yardsticks;

public static class Films
{
    /// <summary>The outcome film the app and the player both show.</summary>
    public static string Sample() => Path.Combine(VideoCpuBench.Repo(), "assets", "films", "smoking-bad.mp4");

    /// <summary>The flat theatre film (640x360) the theatre in "everything" plays by itself, and its link.</summary>
    public static string Theatre() => Path.Combine(VideoCpuBench.Repo(), "assets", "films", "theatre-calm.mp4");

    public const string TheatreLink = "https://films.selvaren.app/theatre/calm-without-smoking";
}
