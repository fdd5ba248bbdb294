using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>
/// A tip on a film booked as spending, the same from every vote screen: in the ledger for a registered
/// person (the backend's totals are stored), on the device's own counters otherwise.
/// </summary>
public static class TipBooking
{
    /// <summary>Ends after the booking; <paramref name="problem"/> hears a failed request.</summary>
    public static IEnumerator Book(Component owner, string endpoint, int amount, string film, Action<string> problem)
    {
        var prefs = owner.Prefs;
        if (!Registered.Is(prefs))
        {
            var spent = prefs.GetInt(PrefKeys.Int.PluvosSpent);
            var balance = PluvoAccount.StoredBalance(prefs);
            prefs.WriteTogether(b => b.SetInt(PrefKeys.Int.PluvosSpent, PluvoAccount.Add(spent, amount))
                .SetInt(PrefKeys.Int.PluvosBalance, PluvoAccount.Add(balance, -amount)));
            yield break;
        }
        var booking = Backend.Post(owner, endpoint,
            LedgerRequests.Entry(EntryTypes.Spent, amount, "Film Tip: " + film, Registered.UserId(prefs)));
        yield return booking;
        if (booking.Failed) problem(booking.Error);
        else if (LedgerRequests.TryRead(booking, CounterReply.Short, out var totals)) PluvoAccount.Store(prefs, totals);
    }
}
