using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Fetches the counters (long key set, brackets allowed) when its scene starts and on demand.</summary>
public sealed class genericGetPluvos : Component
{
    public int DBuser { get; private set; }
    public PluvoTotals Fetched { get; private set; }

    public override void Start() => getPluvos();

    public void getPluvos()
    {
        DBuser = Registered.UserId(Prefs);
        StartTask(LedgerRequests.Fetch(this, DBuser, CounterReply.LongStripped, storeBalance: true, t => Fetched = t));
    }
}

/// <summary>The tip screens' fetch: as <see cref="genericGetPluvos"/>, once when its scene starts.</summary>
public sealed class justGetPluvosForTips : Component
{
    public int DBuser { get; private set; }
    public PluvoTotals Fetched { get; private set; }

    public override void Start()
    {
        DBuser = Registered.UserId(Prefs);
        StartTask(LedgerRequests.Fetch(this, DBuser, CounterReply.LongStripped, storeBalance: true, t => Fetched = t));
    }
}

/// <summary>Fetches the three totals of a registered user when its scene starts; the balance is left alone.</summary>
public sealed class getpluvos : Component
{
    public int DBuser { get; private set; }
    public PluvoTotals Fetched { get; private set; }

    public override void Start()
    {
        if (!Registered.Is(Prefs)) return;
        DBuser = Registered.UserId(Prefs);
        StartTask(LedgerRequests.Fetch(this, DBuser, CounterReply.LongBare, storeBalance: false, t => Fetched = t));
    }
}

/// <summary>Fetches the counters (short key set) and shows the balance in its label.</summary>
public sealed class justGetPluvos : Component
{
    public Label? pluvosValue;

    public int DBuser { get; private set; }
    public PluvoTotals Fetched { get; private set; }

    public override void Start()
    {
        if (Registered.Is(Prefs)) getPluvos();
        else Show(PluvoAccount.StoredBalance(Prefs));
    }

    public void getPluvos() => Refresh();

    /// <summary>The fetch as a task, so a caller can wait for it before leaving the scene.</summary>
    public RunningTask Refresh()
    {
        DBuser = Registered.UserId(Prefs);
        return StartTask(LedgerRequests.Fetch(this, DBuser, CounterReply.Short, storeBalance: true, t =>
        {
            Fetched = t;
            Show(t.Balance);
        }));
    }

    internal void ShowStored() => Show(PluvoAccount.StoredBalance(Prefs));

    private void Show(int balance)
    {
        if (pluvosValue is not null) pluvosValue.text = Formats.Whole(balance);
    }
}
