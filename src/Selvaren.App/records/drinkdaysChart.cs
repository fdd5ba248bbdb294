using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>
/// A bar chart of the units of each tracked day from drinkdays.php: one bar per day, its units above it and
/// the day under it, built from the scene's hidden templates into three rows. No tracked day says so.
/// </summary>
public sealed class drinkdaysChart : Component
{
    public const string NoDays = "No days recorded yet. Record what you drank on a day and it shows here.";
    public const int MaxBars = 10;
    /// <summary>The days asked for: the report beside the chart reads six months of them by week and by month.</summary>
    public const int DaysAsked = DrinkGuidelineReport.MonthsShown * 31;

    public sealed class trackedday { public string day = ""; public string label = ""; public float units; }
    public sealed class DayList { public List<trackedday> data = new(); }

    public Transform? values, bars, days;
    public SceneObject? valueTemplate, barTemplate, dayTemplate;
    public Label? emptymessage;

    public IReadOnlyList<(string Day, float Units)> Shown { get; private set; } = [];

    /// <summary>Every tracked day once drinkdays.php has answered, for the screen's other figures.</summary>
    public event Action<IReadOnlyList<trackedday>>? Loaded;

    public override void Start()
    {
        if (Registered.Is(Prefs)) StartTask(Load(Registered.UserId(Prefs)));
    }

    private IEnumerator Load(int user)
    {
        // The latest days the screen uses, not every day ever tracked.
        var request = Backend.Post(this, Endpoints.DrinkDays, new Form().Add("user", user).Add("days", DaysAsked));
        yield return request;
        if (request.Failed || !request.TryMap<DayList>(out var list) || list.data is null) yield break;
        var all = list.data.Where(d => d is not null).ToList();
        Loaded?.Invoke(all);
        var recent = all.TakeLast(MaxBars).ToList();
        if (recent.Count == 0)
        {
            if (emptymessage is not null) emptymessage.text = NoDays;
            yield break;
        }
        Draw(recent);
    }

    private void Draw(List<trackedday> recent)
    {
        if (values is null || bars is null || days is null || valueTemplate is null || barTemplate is null || dayTemplate is null) return;
        var top = Math.Max(1f, recent.Max(d => d.units));
        foreach (var d in recent)
        {
            SceneBuilder.Instantiate(valueTemplate, values).GetComponent<Label>()!.text = Formats.Amount(d.units);
            SceneBuilder.Instantiate(barTemplate, bars).GetComponent<Image>()!.fillAmount = d.units / top;
            SceneBuilder.Instantiate(dayTemplate, days).GetComponent<Label>()!.text = d.label;
        }
        if (emptymessage is not null) emptymessage.text = "";
        Shown = recent.Select(d => (d.label, d.units)).ToList();
    }
}
