using System.Globalization;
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
    public const string EarntKey = "pluvosEarnt";
    public const string BoughtKey = "pluvosBought";
    public const string SpentKey = "pluvosSpent";
    public const string BalanceKey = "pluvosBalance";
    public const string UserIdKey = "dbuserid";

    public static bool Registered(IPreferences prefs) => prefs.HasKey(UserIdKey);

    /// <summary>The user id every ledger request names; 0 when the device is not registered.</summary>
    public static int UserId(IPreferences prefs) => prefs.GetInt(UserIdKey);

    public static PluvoTotals Read(IPreferences prefs) =>
        new(prefs.GetInt(EarntKey), prefs.GetInt(BoughtKey), prefs.GetInt(SpentKey));

    public static int StoredBalance(IPreferences prefs) => prefs.GetInt(BalanceKey);

    /// <summary>Writes the three totals and the balance that follows from them.</summary>
    public static int Store(IPreferences prefs, PluvoTotals totals)
    {
        prefs.WriteTogether(batch => Totals(batch, totals).SetInt(BalanceKey, totals.Balance));
        return totals.Balance;
    }

    /// <summary>Writes the three totals and leaves the stored balance as it is.</summary>
    public static void StoreTotals(IPreferences prefs, PluvoTotals totals) =>
        prefs.WriteTogether(batch => Totals(batch, totals));

    private static PreferenceBatch Totals(PreferenceBatch batch, PluvoTotals totals) =>
        batch.SetInt(EarntKey, totals.Earnt).SetInt(BoughtKey, totals.Bought).SetInt(SpentKey, totals.Spent);

    /// <summary>Writes one counter and the balance that follows; the other two keys are not touched.</summary>
    public static int StoreCounter(IPreferences prefs, string key, PluvoTotals totals)
    {
        var value = key switch
        {
            EarntKey => totals.Earnt,
            BoughtKey => totals.Bought,
            SpentKey => totals.Spent,
            _ => throw new ArgumentException("not a Pluvo counter: " + key, nameof(key)),
        };
        prefs.WriteTogether(batch => batch.SetInt(key, value).SetInt(BalanceKey, totals.Balance));
        return totals.Balance;
    }

    /// <summary>A local-only earning: Earnt grows by the amount and the balance follows.</summary>
    public static int EarnLocally(IPreferences prefs, int amount)
    {
        var now = Read(prefs);
        return StoreCounter(prefs, EarntKey, now with { Earnt = Add(now.Earnt, amount) });
    }

    public static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    public static string Text(int pluvos) => pluvos.ToString(CultureInfo.InvariantCulture);
}
