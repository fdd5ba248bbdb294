using Selvaren.App.Core;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

/// <summary>Each record screen is its table row: the IDs it pushes, in order, with their labels.</summary>
public class RecordScreenTableTests
{
    public static TheoryData<string, int[], int[], int[]> Screens => new()
    {
        // scene, push order, the IDs sent as sliders ("value"), the IDs of a one-of-several group
        { "health", [94, 95, 96, 97, 98, 99, 103, 102, 100, 101, 104, 105, 106, 107, 108], [], [94, 95, 96, 97] },
        { "food", [50, 51, 52, 53, 58, 54, 55, 56, 57, 59, 60, 61, 62, 63], [63], [50, 51, 52, 53] },
        { "environment", [35, 34, 33, 32, 29, 30, 31], [], [] },
    };

    [Theory, MemberData(nameof(Screens))]
    public void A_screen_pushes_its_ids_in_its_order_and_reads_each_one_back(string scene, int[] order, int[] sliders, int[] grouped)
    {
        using var w = TestWorld.WithAppScenes().Registered(4);
        // Stored: yes (or amount 3) for every ID but the grouped ones, so each control the load sets shows in the push.
        int Stored(int id) => grouped.Contains(id) ? 0 : sliders.Contains(id) ? 3 : 1;
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records(order.Select(id => (id, Stored(id), Stored(id) > 0 ? 1 : 0)).ToArray()))
            .On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load(scene).Settle();
        w.Press("Submit").Settle();

        var pushed = w.Pushed();
        Assert.Equal(order, pushed.Select(p => p.Id));
        Assert.Equal(order.Select(id => sliders.Contains(id) ? "value" : "binary"), pushed.Select(p => p.Label));
        Assert.Equal(order.Select(Stored), pushed.Select(p => p.Amount));
    }
}
