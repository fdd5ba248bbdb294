using Selvaren.App.Core;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

/// <summary>Worlds for the account screens: a secure backend address, so passwords may be sent.</summary>
internal static class AccountWorld
{
    public const string Base = "https://backend.test";
    public const string DevBase = "https://dev.test";

    public static TestWorld Create() =>
        TestWorld.WithAppScenes(settings: new AppSettings { backendBaseUrl = Base, developmentBaseUrl = DevBase });

    /// <summary>A fixture world whose backend address is secure too.</summary>
    public static TestWorld Fixture(params string[] scenes)
    {
        var w = TestWorld.WithScenes(scenes);
        w.Settings.backendBaseUrl = Base;
        w.Settings.developmentBaseUrl = DevBase;
        return w;
    }

    public static TestWorld StepUntilLogged(this TestWorld w, string fragment) =>
        w.StepUntil(() => w.Log.Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal)), $"a log line with '{fragment}'");

    public static TestWorld StepUntilSent(this TestWorld w, string endpoint, int count = 1) =>
        w.StepUntil(() => w.Http.To(endpoint).Count() >= count, $"{count} request(s) to {endpoint}");

    /// <summary>Waits for the request, its reply and the code that runs on after it.</summary>
    public static TestWorld Settle(this TestWorld w, string endpoint) => w.StepUntilSent(endpoint).StepUntilQuiet();

    /// <summary>Every stored key with its value, to show that a failure wrote nothing.</summary>
    public static string Snapshot(this TestWorld w) =>
        string.Join("\n", w.Prefs.Entries().Select(e => $"{e.Key}={e.Type}:{e.Value}"));
}
