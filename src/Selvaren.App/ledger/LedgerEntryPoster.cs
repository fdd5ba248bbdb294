using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>
/// What the two ledger posters share: the entry-type flags, amount and description set in the scene,
/// and the operations that choose the type and start the post.
/// </summary>
public abstract class LedgerEntryPoster : Component
{
    public bool pluvosEarnt;
    public bool pluvosSpent;
    public bool pluvosBought;
    public string description = "";
    public int pluvosValue;

    public string pluvoType { get; private set; } = "";
    public string Switchscene { get; private set; } = "";
    public int DBuser { get; protected set; }

    /// <summary>Pays out with the type the flags choose, then moves on to the run's next scene.</summary>
    public void toPayOut()
    {
        Switchscene = globalvariables.Instance.nextScene;
        pluvoType = EntryTypes.Choose(pluvosEarnt, pluvosSpent, pluvosBought, pluvoType);
        StartTask(Post());
    }

    public void toEarn() => PostAs(EntryTypes.Earnt);
    public void toSpend() => PostAs(EntryTypes.Spent);

    /// <summary>Posts the amount as the given entry type; the task lets a caller act once it is booked.</summary>
    internal RunningTask PostAs(string type)
    {
        pluvoType = type;
        return StartTask(Post());
    }

    protected abstract IEnumerator Post();
}
