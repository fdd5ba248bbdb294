using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>
/// The generic record screen: every slider and then every toggle of its scene, each carrying its habit ID
/// as its object name. A load only ever switches a toggle on.
/// </summary>
public sealed class slitog : HabitRecordScreen
{
    public const string SliderLabel = "slider";
    public const string ToggleLabel = "toggle";

    /// <summary>The first control whose name is not a habit ID, if any.</summary>
    public string? BadName { get; private set; }

    protected override IReadOnlyList<HabitRow> Rows()
    {
        BadName = null;
        var rows = new List<HabitRow>();
        foreach (var s in Runtime.FindAllByType<Slider>())
            if (!Add(rows, s, id => new HabitRow(id, SliderLabel, null, s))) return rows;
        foreach (var t in Runtime.FindAllByType<Toggle>())
            if (!Add(rows, t, id => new HabitRow(id, ToggleLabel, t, null, OnlyYesSwitchesOn: true))) return rows;
        return rows;
    }

    private bool Add(List<HabitRow> rows, Component control, Func<int, HabitRow> row)
    {
        if (!int.TryParse(control.Object.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            BadName = control.Object.Name;
            Log($"slitog: control '{BadName}' is not named by a habit ID");
            return false;
        }
        rows.Add(row(id));
        return true;
    }

    protected override PayoutRule Payout => PayoutRule.Reward;
    protected override LedgerEntryPoster? Poster() => FindByType<justSetGetPluvos>();

    public void sethabits(string nextScene)
    {
        Rows();
        if (BadName is null)
        {
            Submit(nextScene);
            return;
        }
        // Nothing is sent while a control cannot say which answer it holds.
        globalvariables.Instance.nextScene = nextScene;
        Switchscene = nextScene;
    }

    public void changeValue() => Log("slitog: a value changed");
}
