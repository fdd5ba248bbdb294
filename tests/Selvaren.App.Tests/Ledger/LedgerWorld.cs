using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

/// <summary>Small ledger scenes on the scripted backend, and the replies the backend gives.</summary>
internal static class LedgerWorld
{
    /// <summary>The one getpluvos reply: a bare object with both key sets.</summary>
    public const string BothKeySets = "{\"pluvosEarnt\":900,\"pluvosBought\":50,\"pluvosSpent\":250,\"Earnt\":900,\"Bought\":50,\"Spent\":250}";

    public static string ShortKeys(int earnt, int bought, int spent) => $"{{\"Earnt\":{earnt},\"Bought\":{bought},\"Spent\":{spent}}}";

    /// <summary>A world whose scene "s" holds <paramref name="objects"/>; "next" is an empty scene to move on to.</summary>
    public static TestWorld With(string objects) => TestWorld.WithScenes("scene s\nmode 2d\n" + objects, "scene next\nobject Empty\n");

    public static TestWorld Registered(this TestWorld w, int userId = 7)
    {
        w.Prefs.SetInt("dbuserid", userId);
        return w;
    }

    public static TestWorld Counters(this TestWorld w, int earnt, int bought, int spent, int balance)
    {
        w.Prefs.SetInt("pluvosEarnt", earnt);
        w.Prefs.SetInt("pluvosBought", bought);
        w.Prefs.SetInt("pluvosSpent", spent);
        w.Prefs.SetInt("pluvosBalance", balance);
        return w;
    }

    /// <summary>Steps until every request task of the scene has run its continuation.</summary>
    public static TestWorld Settle(this TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the ledger requests to finish");

    public static (int Earnt, int Bought, int Spent, int Balance) Stored(this TestWorld w) =>
        (w.Prefs.GetInt("pluvosEarnt"), w.Prefs.GetInt("pluvosBought"), w.Prefs.GetInt("pluvosSpent"), w.Prefs.GetInt("pluvosBalance"));
}
