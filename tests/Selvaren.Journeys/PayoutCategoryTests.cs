using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.Records;
using Selvaren.Backend.Features.Habits;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// "Pays once" holds only while a scene's payout description and the backend's category of that scene's push
/// are the same word: the backend answers the reward from the ledger entry under its category. Every scene file
/// that pushes answers beside an earning ledger component is pushed once here, answered as the backend answers,
/// and the payout it then posts must carry the backend's category.
/// </summary>
public sealed class PayoutCategoryTests
{
    [Fact]
    public void Every_paying_scene_pays_under_the_category_the_backend_counts_it_in()
    {
        var checkedScenes = new List<string>();
        var wrong = new List<string>();
        foreach (var scene in SceneLibrary.FromFolder(TestWorld.RepoScenes).Scenes.Select(s => s.Name))
        {
            using var w = TestWorld.WithAppScenes(clock: new ManualClock());
            w.Prefs.SetInt(PrefKeys.Int.DbUserId, 7);
            var categories = new List<string>();
            w.Http.On(Endpoints.GetHabits, "").On(Endpoints.GetDrinks, "")
                .On(Endpoints.HabitValuesJson, r =>
                {
                    var answers = HabitPushText.Parse(r.Field("cthearray"));
                    var category = HabitRewards.CategoryOf(answers);
                    categories.Add(category);
                    return ScriptedReply.Ok(category == HabitRewards.Health
                        ? answers.Count.ToString(CultureInfo.InvariantCulture)
                        : "{\"reward\":\"1\"}");
                })
                .On(Endpoints.DrinkTracker, _ =>
                {
                    categories.Add(HabitRewards.Drinks);
                    return ScriptedReply.Ok("{\"reward\":\"1\"}");
                })
                .On(Endpoints.SetPluvos, "{\"Earnt\":1,\"Bought\":0,\"Spent\":0}")
                .On(Endpoints.SetGetPluvos, "{\"Earnt\":1,\"Bought\":0,\"Spent\":0}");
            w.Load(scene).Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the scene's loads");

            var components = w.Runtime.Scene!.Objects.SelectMany(o => o.Components).ToList();
            var pushes = components.Where(c => c is HabitRecordScreen or drinkstodb).ToList();
            if (pushes.Count == 0 || !components.OfType<LedgerEntryPoster>().Any(p => p.pluvosEarnt)) continue;
            checkedScenes.Add(scene);
            foreach (var push in pushes)
            {
                var before = w.Http.Requests.Count;
                if (push is drinkstodb drinks) drinks.setDrinks(scene);
                else ((HabitRecordScreen)push).pushhabits();
                w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the push and its payout");
                var posted = w.Http.Requests.Skip(before).ToList();
                var paid = posted.Where(r => r.Path.EndsWith(Endpoints.SetPluvos, StringComparison.Ordinal)
                                             || r.Path.EndsWith(Endpoints.SetGetPluvos, StringComparison.Ordinal))
                    .Select(r => r.Field("description")).ToList();
                var category = categories.LastOrDefault() ?? "(no push)";
                if (paid.Count != 1 || paid[0] != category)
                    wrong.Add($"{scene}: {push.GetType().Name} pushed {category}, paid [{string.Join(", ", paid)}]");
            }
        }
        Assert.Empty(wrong);
        // The scenes that pay for a record are all found: a scan that found none would prove nothing.
        Assert.Superset(new HashSet<string> { "bio", "drinkrecord", "environment", "generic", "health" }, checkedScenes.ToHashSet());
    }
}
