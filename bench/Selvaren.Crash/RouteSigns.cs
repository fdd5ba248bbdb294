/*
 * Pairs the act of triggering a sign with the exact keys and values that act must leave in the
 * store. The worker counts generations upwards and lets For choose the sign; after a kill,
 * Invariants finds the highest number in the store, asks For again and compares that sign's route.
 * This works only while both sides use the same list in the same order and each route carries its
 * number in at least one of Keys.
 */
using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.Engine;

namespace Selvaren.Crash;

/// <summary>
/// The signs that write a route, each set up so that the values it writes carry a generation number,
/// beside the whole route that number must come with. The worker picks the sign from the generation, so
/// the check can tell from the newest number in the store which sign wrote last and what it wrote.
/// </summary>
internal static class RouteSigns
{
    /// <summary>
    /// Well above the stage 3 that logon restores, so a stage left by logon is not mistaken for a
    /// generation.
    /// </summary>
    public const int FirstGeneration = 1000;

    /// <summary>
    /// Act sets the sign's fields and fires it on the given object; Route builds what the store
    /// must then hold for the same number.
    /// </summary>
    public sealed record Sign(string Name, Action<SceneObject, int> Act, Func<int, Dictionary<string, string>> Route);

    /// <summary>
    /// The position decides which generations a sign gets, and the worker's loop grows with the
    /// length, giving each sign four turns per cycle.
    /// </summary>
    public static readonly Sign[] All =
    [
        new("film gate", (o, n) =>
        {
            var s = o.AddComponent<ToggleShowHideVideohospital>();
            (s.VideoUrlLink, s.stage, s.nextscene, s.returnScene, s.behaviour) = (Film(n), n, "leave" + n, "back" + n, "gate" + n);
            s.CompleteDwell();
        }, n => Route((PrefKeys.Text.VideoUrl, Film(n)), (PrefKeys.Int.Stage, $"{n}"), (PrefKeys.Text.NextScene, "leave" + n),
            (PrefKeys.Text.ReturnToSceneRoute, "back" + n), (PrefKeys.Text.Behaviour, "gate" + n))),
        new("drinking outcome", (o, n) =>
        {
            var s = o.AddComponent<drinkoutcome>();
            // The category is stored before the sign fires, and the number goes into the binge
            // link. The film address is thus the only value here that carries the generation; the
            // rest of the route is fixed.
            o.Runtime.Platform.Prefs.SetString(PrefKeys.Text.SetCat, "binge");
            s.bingeFilmLink = Film(n);
            s.setFilm();
        }, n => Route((PrefKeys.Text.VideoUrl, Film(n)), (PrefKeys.Int.Stage, "3"), (PrefKeys.Text.NextScene, "film"),
            (PrefKeys.Text.ReturnToSceneRoute, "hospital"), (PrefKeys.Text.Behaviour, "alcohol"))),
        new("hospital stage", (o, n) =>
        {
            var s = o.AddComponent<HospitalStageSign>();
            (s.behaviour, s.stage) = ("stage" + n, n);
            s.CompleteDwell();
        }, n => Route((PrefKeys.Text.NextScene, "hospital"), (PrefKeys.Text.Behaviour, "stage" + n), (PrefKeys.Int.Stage, $"{n}"))),
        new("film loader", (o, n) =>
        {
            // Both links get the same film, so the expected address holds whichever one the sign
            // picks.
            var s = o.AddComponent<DynamicLoadVideo>();
            (s.VideoUrlLinkGood, s.VideoUrlLinkBad, s.returnScene) = (Film(n), Film(n), "loader" + n);
            s.CompleteDwell();
        }, n => Route((PrefKeys.Text.VideoUrl, Film(n)), (PrefKeys.Text.NextScene, "loader" + n))),
        new("hospital door", (o, n) =>
        {
            var s = o.AddComponent<ChangeSceneHealthCheck>();
            (s.Behaviour, s.stage, s.formNeeded) = ("door" + n, n, true);
            s.CompleteDwell();
        }, n => Route((PrefKeys.Text.Behaviour, "door" + n), (PrefKeys.Text.ReturnToSceneRoute, "hospital"), (PrefKeys.Int.Stage, $"{n}"))),
        new("film signpost without funds", (o, n) =>
        {
            // With a balance of 0 the expected route leads to the dashboard and holds no film
            // address.
            var s = o.AddComponent<ToggleShowHideVideo>();
            (s.returntoscene, s.returnstage, s.balance) = ("post" + n, n, 0);
            s.CompleteDwell();
        }, n => Route((PrefKeys.Text.NextScene, "dashboard"), (PrefKeys.Text.ReturnToSceneRoute, "post" + n), (PrefKeys.Int.Stage, $"{n}"))),
        new("film entrance", (o, n) =>
        {
            var s = o.AddComponent<LoadVideoandtoggle>();
            (s.hospitalScene, s.VideoUrlLink, s.returnScene, s.Scenename) = (n, Film(n), "entrance" + n, "everything");
            // The return scene is expected under ReturnToSceneFilm, not the ReturnToSceneRoute key
            // that other signs write.
            s.CompleteDwell();
        }, n => Route((PrefKeys.Int.HospitalScene, $"{n}"), (PrefKeys.Text.VideoUrl, Film(n)), (PrefKeys.Text.ReturnToSceneFilm, "entrance" + n))),
    ];

    /// <summary>The keys whose values carry a generation number.</summary>
    public static readonly string[] Keys =
    [
        PrefKeys.Text.VideoUrl, PrefKeys.Text.NextScene, PrefKeys.Text.ReturnToSceneRoute, PrefKeys.Text.ReturnToSceneFilm,
        PrefKeys.Text.Behaviour, PrefKeys.Int.Stage, PrefKeys.Int.HospitalScene,
    ];

    /// <summary>
    /// Generation 1000 gives the first sign and 1009 gives index 9 % 7 = 2, the hospital stage.
    /// Numbers below FirstGeneration would give a negative index, so callers must rule them out
    /// first.
    /// </summary>
    public static Sign For(int generation) => All[(generation - FirstGeneration) % All.Length];

    /// <summary>
    /// The number has to stay at the very end, because the check reads only trailing digits.
    /// </summary>
    private static string Film(int n) => "https://films.test/watch?v=" + n;

    /// <summary>
    /// Naming a key twice in one route throws.
    /// </summary>
    private static Dictionary<string, string> Route(params (string Key, string Value)[] keys) =>
        keys.ToDictionary(k => k.Key, k => k.Value, StringComparer.Ordinal);
}
