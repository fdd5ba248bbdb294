/*
 * Covers the runtime services that have no larger test class here: where PlatformServices.Create
 * places its files, how DiagnosticLog behaves under parallel writers, and which values
 * SystemRandom.Range can return. The first two look at the files on disk, the last at a set of
 * drawn values.
 */
namespace Selvaren.Platform.Tests;

public sealed class RuntimeServicesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Create_KeepsEveryServiceUnderTheDataFolder()
    {
        var services = PlatformServices.Create(temp.File("data"));
        services.Prefs.SetInt("dbuserid", 3);
        services.Files.WriteText("/Bio.json", "{}");
        services.Tokens.Save(new Uri("http://127.0.0.1:1/"), "t");
        services.Log.Log("started");

        Assert.True(File.Exists(temp.File("data/prefs.sqlite")));
        Assert.Equal("{}", File.ReadAllText(temp.File("data/files/Bio.json")));
        Assert.True(File.Exists(temp.File("data/session.token")));
        Assert.EndsWith(" started\n", File.ReadAllText(temp.File("data/diagnostic.log")));
        Assert.Same(JsonMapper.Shared, services.Json);
        ((IDisposable)services.Prefs).Dispose();
    }

    [Fact]
    public void DiagnosticLog_KeepsEveryLineFromManyThreads_OneLineEach()
    {
        var log = new DiagnosticLog(temp.File("logs/diagnostic.log"), echoToStderr: false);

        // Each message contains a line break, so 200 calls give exactly 200 lines only if the log
        // flattens it.
        Parallel.For(0, 200, i => log.Log($"line {i}\nforged 2024-01-01 line"));

        var lines = File.ReadAllLines(temp.File("logs/diagnostic.log"));
        Assert.Equal(200, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} line \d+ forged", line));
        // Splitting on spaces gives date, time, "line" and then the number at index 3. Sorted, the
        // numbers must be 0 to 199, so no line is lost or doubled.
        Assert.Equal(Enumerable.Range(0, 200), lines.Select(l => int.Parse(l.Split(' ')[3])).Order());
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    public void Range_DrawsEveryValueOfTheHalfOpenRange_AndAnEmptyRangeGivesItsStart(int min, int max)
    {
        var random = new SystemRandom(seed: 7);

        var seen = Enumerable.Range(0, 500).Select(_ => random.Range(min, max)).ToHashSet();

        // For -3 and 3 the expected values are the six from -3 to 2. For 4 and 4 the difference is
        // 0, and Math.Max raises the count to 1, leaving just 4.
        Assert.Equal(Enumerable.Range(min, Math.Max(1, max - min)), seen.Order());
    }
}
