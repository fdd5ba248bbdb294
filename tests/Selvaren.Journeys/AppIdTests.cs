using System.Reflection;
using System.Text.Json;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.Backend.Features.Behaviours;
using Selvaren.Backend.Features.Habits;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// The backend stores only the habit and behaviour IDs the app's own screens send. Its lists are read off the
/// app here: every record screen's table row, the quit progress's table, and every behaviour the behaviour
/// screens can post. A new sender of habit records adds its table here.
/// </summary>
public sealed class AppIdTests
{
    [Fact]
    public void The_backend_takes_exactly_the_habit_ids_of_the_app_s_record_screens()
    {
        using var w = TestWorld.WithAppScenes(clock: new ManualClock());
        w.Http.On(Endpoints.GetHabits, "");
        var sent = new HashSet<int>();
        foreach (var scene in SceneLibrary.FromFolder(TestWorld.RepoScenes).Scenes.Select(s => s.Name))
        {
            w.Load(scene).Step();
            foreach (var screen in w.Runtime.Scene!.Objects.SelectMany(o => o.Components).OfType<HabitRecordScreen>())
                sent.UnionWith(RowIdsOf(screen));
        }
        // The quit progress pushes its moments from its own table; bioDB.php and envinsert.php store the bio and
        // people answers under IDs of their own.
        sent.UnionWith(App.Risk.SmokingAnswers.Quit);
        sent.UnionWith(HabitIds.FixedByRoutes);
        Assert.Equal(sent.Order(), HabitIds.Known.Order());
    }

    [Fact]
    public void The_backend_takes_exactly_the_behaviour_ids_the_behaviour_screens_post()
    {
        using var w = TestWorld.WithAppScenes(clock: new ManualClock());
        w.Prefs.SetInt(PrefKeys.Int.DbUserId, 7);
        w.Http.On(Endpoints.GetBehaviours, "").On(Endpoints.BehaviourValuesJson, "1").On(Endpoints.BehaviourFromHabits, "1");
        var sent = new HashSet<int>();
        foreach (var scene in SceneLibrary.FromFolder(TestWorld.RepoScenes).Scenes.Select(s => s.Name))
        {
            w.Load(scene).Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the scene's loads");
            foreach (var component in w.Runtime.Scene!.Objects.SelectMany(o => o.Components).ToList())
            {
                if (component is userBehaviours list)
                {
                    // Every toggle on, so each ID the list can post goes out.
                    foreach (var toggle in list.Object.Scene!.Objects.Select(o => o.GetComponent<Toggle>()).OfType<Toggle>())
                        toggle.IsOn = true;
                    list.SetBehaviours(scene);
                }
                else if (component is userBehavioursfromhabits flags)
                {
                    var fields = typeof(userBehavioursfromhabits).GetFields().Where(f => f.FieldType == typeof(bool)).ToList();
                    foreach (var on in fields)
                    {
                        foreach (var f in fields) f.SetValue(flags, f == on);
                        flags.SetBehaviours();
                        w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the behaviour push");
                    }
                }
            }
            w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the behaviour pushes");
        }
        foreach (var r in w.Http.To(Endpoints.BehaviourValuesJson))
            sent.UnionWith(JsonDocument.Parse(r.Field("cthearray")).RootElement.GetProperty("data1").EnumerateArray()
                .Select(e => e.GetProperty("Behaviour_ID").GetInt32()));
        sent.UnionWith(w.Http.To(Endpoints.BehaviourFromHabits).Select(r => int.Parse(r.Field("behaviourid"))).Where(id => id != 0));
        Assert.Equal(sent.Order(), Behaviours.Known.Order());
    }

    // The table row a screen declares; it is the screen's own, so it is read as the screen reads it.
    private static IEnumerable<int> RowIdsOf(HabitRecordScreen screen) =>
        ((IReadOnlyList<HabitRow>)typeof(HabitRecordScreen).GetMethod("Rows", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(screen, null)!).Select(r => r.Id);
}
