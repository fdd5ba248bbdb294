using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Platform;

namespace Selvaren.App.Ledger;

/// <summary>The three totals of one Pluvo account; the balance is always derived from them.</summary>
public readonly record struct PluvoTotals(int Earnt, int Bought, int Spent)
{
    /// <summary>Earnt + Bought − Spent, held to the 32-bit range instead of wrapping round.</summary>
    public int Balance => (int)Math.Clamp((long)Earnt + Bought - Spent, int.MinValue, int.MaxValue);
}

/// <summary>The device's Pluvo counters in the preferences store: every read and write of those keys.</summary>
public static class PluvoAccount
{
    public static PluvoTotals Read(IPreferences prefs) =>
        new(prefs.GetInt(PrefKeys.Int.PluvosEarnt), prefs.GetInt(PrefKeys.Int.PluvosBought), prefs.GetInt(PrefKeys.Int.PluvosSpent));

    public static int StoredBalance(IPreferences prefs) => prefs.GetInt(PrefKeys.Int.PluvosBalance);

    /// <summary>Writes the three totals and the balance that follows from them.</summary>
    public static int Store(IPreferences prefs, PluvoTotals totals)
    {
        prefs.WriteTogether(batch => Totals(batch, totals).SetInt(PrefKeys.Int.PluvosBalance, totals.Balance));
        return totals.Balance;
    }

    /// <summary>Writes the three totals and leaves the stored balance as it is.</summary>
    public static void StoreTotals(IPreferences prefs, PluvoTotals totals) =>
        prefs.WriteTogether(batch => Totals(batch, totals));

    private static PreferenceBatch Totals(PreferenceBatch batch, PluvoTotals totals) =>
        batch.SetInt(PrefKeys.Int.PluvosEarnt, totals.Earnt).SetInt(PrefKeys.Int.PluvosBought, totals.Bought).SetInt(PrefKeys.Int.PluvosSpent, totals.Spent);

    /// <summary>Writes one counter and the balance that follows; the other two keys are not touched.</summary>
    public static int StoreCounter(IPreferences prefs, string key, PluvoTotals totals, Action<PreferenceBatch>? alongside = null)
    {
        var value = key switch
        {
            PrefKeys.Int.PluvosEarnt => totals.Earnt,
            PrefKeys.Int.PluvosBought => totals.Bought,
            PrefKeys.Int.PluvosSpent => totals.Spent,
            _ => throw new ArgumentException("not a Pluvo counter: " + key, nameof(key)),
        };
        prefs.WriteTogether(batch =>
        {
            batch.SetInt(key, value).SetInt(PrefKeys.Int.PluvosBalance, totals.Balance);
            alongside?.Invoke(batch);
        });
        return totals.Balance;
    }

    /// <summary>A local-only earning: Earnt grows by the amount and the balance follows.</summary>
    /// <summary>Adds to Earnt on the device; <paramref name="alongside"/> writes in the same step, so a mark that it paid cannot be lost.</summary>
    public static int EarnLocally(IPreferences prefs, int amount, Action<PreferenceBatch>? alongside = null)
    {
        var now = Read(prefs);
        return StoreCounter(prefs, PrefKeys.Int.PluvosEarnt, now with { Earnt = Add(now.Earnt, amount) }, alongside);
    }

    public static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

}
