namespace Selvaren.Platform;

public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock(TimeProvider time) : IClock
{
    public SystemClock() : this(TimeProvider.System) { }

    public DateTime Now => time.GetLocalNow().DateTime;
    public DateTime UtcNow => time.GetUtcNow().UtcDateTime;
}

/// <summary>A uniform random integer in a half-open range.</summary>
public interface IRandom
{
    /// <summary>A value in [min, max); an empty range (min == max) yields min.</summary>
    int Range(int minInclusive, int maxExclusive);
}

public sealed class SystemRandom : IRandom
{
    private readonly Random random;

    public SystemRandom() => random = Random.Shared;

    public SystemRandom(int seed) => random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive < minInclusive)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), $"Range({minInclusive}, {maxExclusive}): the end lies before the start.");
        // Random is not thread-safe unless it is the shared instance.
        lock (random) return random.Next(minInclusive, maxExclusive);
    }
}
