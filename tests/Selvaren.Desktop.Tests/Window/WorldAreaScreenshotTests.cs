using Raylib_cs;
using Selvaren.Platform;

namespace Selvaren.Desktop.Tests.Window;

/// <summary>
/// The real program, with the routing keys of an area in its store, draws that area of the world:
/// every area a full picture of its own, with the gaze dot where the headset looks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldAreaScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("selvaren-areas-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly (string Name, Action<IPreferences> Keys)[] Areas =
    {
        ("training", _ => { }),   // an empty store: the training level
        ("square", p => p.SetInt("SkipLearningScreenInt", 1)),
        ("hospital", p => { p.SetString("nextscene", "hospital"); p.SetString("behaviour", "smoking"); p.SetInt("stage", 0); }),
        ("sharks", p => { p.SetString("nextscene", "phobia"); p.SetString("behaviour", "sharks"); }),
    };

    private Picture Shoot(string name, string scene, Action<IPreferences> keys, bool headset)
    {
        var data = Path.Combine(folder, name);
        using (var prefs = new SqlitePreferences(Path.Combine(data, "prefs.sqlite"))) keys(prefs);
        var shot = Path.Combine(folder, name + ".png");
        var args = new List<string> { "--scene", scene, "--screenshot", shot, "--frames", "8", "--data-dir", data };
        if (headset) args.Add("--headset");
        var (code, output) = ProgramRunTests.Run(args.ToArray());
        Assert.True(code == 0, $"{name}: exit {code}: {output}");
        return Picture.Load(shot);
    }

    private static bool White(Color c) => c is { R: 255, G: 255, B: 255 };

    [WindowFact]
    public void Each_area_and_the_dashboard_is_a_picture_of_its_own_with_the_gaze_dot_in_the_headset()
    {
        var shots = Areas.Select(a => (a.Name, Picture: Shoot(a.Name, "everything", a.Keys, headset: true))).ToList();
        var dashboard = Shoot("dashboard", "dashboard", _ => { }, headset: false);

        foreach (var (name, p) in shots)
        {
            Assert.True(p.DistinctColours() > 300, $"{name}: only {p.DistinctColours()} colours");
            // The dot: white in the middle of each eye's view, where the headset points.
            Assert.True(p.Count(318, 358, 323, 363, White) >= 16, $"{name}: no gaze dot at the left eye's centre");
            Assert.True(p.Count(958, 358, 963, 363, White) >= 16, $"{name}: no gaze dot at the right eye's centre");
        }
        Assert.True(dashboard.DistinctColours() > 60, $"dashboard: only {dashboard.DistinctColours()} colours");

        var all = shots.Append(("dashboard", dashboard)).ToList();
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                var d = all[i].Item2.DifferenceFrom(all[j].Item2);
                Assert.True(d > 0.25, $"{all[i].Item1} and {all[j].Item1} differ in only {d:P0} of the pixels");
            }

        // At the desk the pointer follows the mouse, so the middle of the same view shows the square itself.
        var desk = Shoot("square-desk", "everything", Areas[1].Keys, headset: false);
        Assert.True(desk.Count(638, 358, 643, 363, White) < 16, "the desk view draws the dot where the mouse is not");
        // At the desk the view fills the window; in the headset it goes through the two lenses.
        static bool Black(Color c) => c is { R: 0, G: 0, B: 0 };
        Assert.Equal(0, desk.Count(0, 0, 8, 8, Black));
        Assert.Equal(64, shots[1].Picture.Count(0, 0, 8, 8, Black));
    }
}
