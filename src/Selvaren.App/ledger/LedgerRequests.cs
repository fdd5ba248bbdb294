using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>How a reader takes the counters from a ledger reply.</summary>
public enum CounterReply
{
    /// <summary>The long key set, with any surrounding square brackets stripped first.</summary>
    LongStripped,
    /// <summary>The long key set, the reply mapped as it is.</summary>
    LongBare,
    /// <summary>The short key set, the reply mapped as it is.</summary>
    Short,
}

/// <summary>Ledger entry types, as the form field <c>pluvoType</c> carries them.</summary>
public static class EntryTypes
{
    public const string Earnt = "Earnt";
    public const string Spent = "Spent";
    public const string Bought = "Bought";

    /// <summary>A later flag replaces an earlier one: Bought over Spent over Earnt; no flag keeps the current type.</summary>
    public static string Choose(bool earnt, bool spent, bool bought, string current)
    {
        if (earnt) current = Earnt;
        if (spent) current = Spent;
        if (bought) current = Bought;
        return current;
    }
}

/// <summary>The ledger's requests, shared by every component that fetches counters or posts an entry.</summary>
public static class LedgerRequests
{
    public const string RegistrationDescription = "Registration";

    public static BackendRequest FetchCounters(Component owner, int userId) =>
        Backend.Post(owner, Endpoints.GetPluvos, new Form().Add("userid", userId));

    /// <summary>The entry form: type, amount, description, then the user id when one is given.</summary>
    public static Form Entry(string pluvoType, int amount, string description, int? userId)
    {
        var form = new Form().Add("pluvoType", pluvoType).Add("pluvosValue", amount).Add("description", description);
        if (userId is { } id) form.Add("userid", id);
        return form;
    }

    public static bool TryRead(BackendRequest request, CounterReply shape, out PluvoTotals totals)
    {
        bool mapped;
        switch (shape)
        {
            case CounterReply.LongStripped:
                mapped = request.TryMapStripped<PluvoRecord.LongKeys>(out var stripped);
                totals = stripped.Totals;
                break;
            case CounterReply.LongBare:
                mapped = request.TryMap<PluvoRecord.LongKeys>(out var bare);
                totals = bare.Totals;
                break;
            default:
                mapped = request.TryMap<PluvoRecord.ShortKeys>(out var shortKeys);
                totals = shortKeys.Totals;
                break;
        }
        return mapped;
    }

    /// <summary>
    /// Fetches the user's counters and stores them (with or without the balance); a failed or unreadable
    /// reply is logged and changes nothing. <paramref name="stored"/> runs only after a store.
    /// </summary>
    public static IEnumerator Fetch(Component owner, int userId, CounterReply shape, bool storeBalance, Action<PluvoTotals>? stored = null)
    {
        // User 0 is nobody: the backend refuses every ledger read for it, so a device not logged on never asks.
        if (!Registered.IsUserId(userId)) yield break;
        var request = FetchCounters(owner, userId);
        yield return request;
        if (request.Failed) yield break;
        if (!TryRead(request, shape, out var totals)) yield break;
        if (storeBalance) PluvoAccount.Store(owner.Prefs, totals);
        else PluvoAccount.StoreTotals(owner.Prefs, totals);
        stored?.Invoke(totals);
    }

    /// <summary>False only when the backend says it booked nothing: an earning this user was paid once already.</summary>
    public static bool Booked(BackendRequest request) =>
        !request.TryMap<PluvoRecord.Booking>(out var booking) || booking.booked;

    /// <summary>What the status line says once a post is answered: what was booked, or that nothing was.</summary>
    public static string Outcome(BackendRequest request, string entryType, int amount, string description) =>
        Booked(request) ? Confirmations.Pluvos(entryType, amount) : Confirmations.PaidOnce(description);

    /// <summary>Loads the named scene; an empty name loads nothing.</summary>
    public static void LoadIfNamed(Component owner, string scene)
    {
        if (!string.IsNullOrEmpty(scene)) owner.Scenes.LoadScene(scene);
    }
}
