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

    public sealed class day { public string label = ""; public float units; }
    public sealed class DayList { public List<day> data = new(); }

    public Transform? values, bars, days;
    public SceneObject? valueTemplate, barTemplate, dayTemplate;
    public Label? emptymessage;

    public IReadOnlyList<(string Day, float Units)> Shown { get; private set; } = [];

    public override void Start()
    {
        if (Registered.Is(Prefs)) StartTask(Load(Registered.UserId(Prefs)));
    }

    private IEnumerator Load(int user)
    {
        // Only the days it draws: the backend answers the latest ones.
        var request = Backend.Post(this, Endpoints.DrinkDays, new Form().Add("user", user).Add("days", MaxBars));
        yield return request;
        if (request.Failed || !request.TryMap<DayList>(out var list) || list.data is null) yield break;
        var recent = list.data.Where(d => d is not null).TakeLast(MaxBars).ToList();
        if (recent.Count == 0)
        {
            if (emptymessage is not null) emptymessage.text = NoDays;
            yield break;
        }
        Draw(recent);
    }

    private void Draw(List<day> recent)
    {
        if (values is null || bars is null || days is null || valueTemplate is null || barTemplate is null || dayTemplate is null) return;
        var top = Math.Max(1f, recent.Max(d => d.units));
        foreach (var d in recent)
        {
            SceneBuilder.Instantiate(valueTemplate, values).GetComponent<Label>()!.text = d.units.ToString("0.#", CultureInfo.InvariantCulture);
            SceneBuilder.Instantiate(barTemplate, bars).GetComponent<Image>()!.fillAmount = d.units / top;
            SceneBuilder.Instantiate(dayTemplate, days).GetComponent<Label>()!.text = d.label;
        }
        if (emptymessage is not null) emptymessage.text = "";
        Shown = recent.Select(d => (d.label, d.units)).ToList();
    }
}
