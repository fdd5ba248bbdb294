/*
 * Runs one road walk per named start and turns its findings into a single assertion. Each theory
 * passes a name to Walk, which looks it up in RoadStarts.All, has Device prepare a world standing
 * at the start scene, and hands that to a RoadWalker. Faults and closed loops fail the test, while
 * lost views and unsettled runs are only written to the output. The sealed classes differ just in
 * the names they supply.
 */
using Selvaren.App.Core;
using Selvaren.Platform;
using Selvaren.Testing;
using Xunit.Abstractions;

namespace Selvaren.Journeys.Roads;

/// <summary>
/// The road walk: from every start a person can have, on the real scenes against the real backend, every control
/// and sign is used in turn over every view reached; any fault fails with the road that led to it. The starts are
/// shared among three classes so their walks run side by side.
/// </summary>
public abstract class RoadWalk(ITestOutputHelper output) : LoopbackJourney
{
    /// <summary>
    /// Rows follow the order of All, and a name that matches no start adds no row, so renaming a
    /// start means changing the callers too.
    /// </summary>
    protected static TheoryData<string> Starts(params string[] names) => new(RoadStarts.All.Select(s => s.Name).Where(names.Contains));

    private (TestWorld World, BackendWrites Writes) Device(RoadStarts.Start start)
    {
        var writes = new BackendWrites();
        var w = TestWorld.WithAppScenes(dataDir: Path.Combine(dir, "device"),
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address }, handler: writes);
        if (start.Register)
        {
            w.Load("start").Step();
            w.Press("ToDashboard").StepUntilScene("dashboard").Step();
            RegisterOnScreen(w, "roadwalker", "correct horse battery", "1990", "Road", "Walker", "road@example.test");
            w.StepUntilQuiet();
        }
        // Choices may load scenes of their own, as the switch screen ones do, so the start scene
        // is loaded last and meets the choices and headset already set.
        start.Choices(w);
        if (start.Headset) ((StereoXrRuntime)w.Platform.Xr).SetHeadset(true);
        w.Runtime.Status.Clear();
        w.Load(App.SelvarenApp.StartScene);
        return (w, writes);
    }

    protected void Walk(string name)
    {
        var start = RoadStarts.All.Single(s => s.Name == name);
        var (w, writes) = Device(start);
        using var _ = w;
        var walk = new RoadWalker(w, writes, name);
        walk.Walk();
        output.WriteLine($"{walk.Uses} uses over {walk.Views} views in {walk.Reached.Count} scenes: {string.Join(", ", walk.Reached.Order(StringComparer.Ordinal))}");
        // The count is static, so it also includes walks of the other classes in the same process.
        output.WriteLine($"settles that ran out of frames so far: {RoadSettle.Unsettled}");
        output.WriteLine("views: " + string.Join(", ", walk.Walked));
        output.WriteLine("opened on their own: " + string.Join(", ", walk.OnItsOwn));
        foreach (var lost in walk.Lost) output.WriteLine("not walked: " + lost);
        // Loops are worked out after the walk because a later road can open a group: A → B → A is
        // closed until B → C is added with no road back from C.
        var faults = walk.Faults.Concat(walk.Map.Loops()).Distinct().ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} faults on the roads from \"{name}\" (reached {walk.Reached.Count} scenes):\n" + string.Join("\n", faults));
    }
}

public sealed class RoadWalkTests(ITestOutputHelper output) : RoadWalk(output)
{
    public static TheoryData<string> People() => Starts("a new user", "a registered user");

    [Theory, MemberData(nameof(People))]
    public void Every_road_from_a_start_keeps_its_word(string name) => Walk(name);
}

public sealed class RoadWalkChoicesTests(ITestOutputHelper output) : RoadWalk(output)
{
    /// <summary>
    /// These cases run one after another, since xUnit does not run the tests of one class in
    /// parallel.
    /// </summary>
    public static TheoryData<string> Choices() =>
        Starts("start screen hidden", "training skipped", "switch screen off, learning not seen", "switch screen off, learning seen");

    [Theory, MemberData(nameof(Choices))]
    public void Every_road_from_a_start_keeps_its_word(string name) => Walk(name);
}

public sealed class RoadWalkHeadsetTests(ITestOutputHelper output) : RoadWalk(output)
{
    public static TheoryData<string> Headset() => Starts("in the headset");

    [Theory, MemberData(nameof(Headset))]
    public void Every_road_from_a_start_keeps_its_word(string name) => Walk(name);
}
