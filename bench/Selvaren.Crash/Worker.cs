using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.Crash;

/// <summary>
/// The headless app runtime on a real data folder, cycling through the writes that must survive a kill:
/// the full reset, first launch, logon's restore (with its session token), ledger counters with a JSON file,
/// the route every sign writes and the notification schedule.
/// Only the HTTP boundary is scripted. It prints each phase as it enters it.
/// </summary>
internal static class Worker
{
    public const string LogonReply =
        """{"data":[{"success":"1","dbuserid":42,"IntroScreen":0,"SwitchtoVR":1,"SkipLearningScreenInt":1,"creditsgiven":1,"returnToScene":"everything","stage":3,"CTstartpoint":0,"behaviour":"smoking","habitsdone":2}]}""";

    public static int Run(string dataDir)
    {
        var http = new ScriptedHttpHandler();
        var logons = 0;
        http.On(Endpoints.Login, _ =>
        {
            var reply = ScriptedReply.Ok(LogonReply);
            reply.Headers[FormHttpClient.SessionTokenHeader] = "tok-" + Interlocked.Increment(ref logons);
            return reply;
        });
        var settings = new AppSettings { backendBaseUrl = "https://backend.test", developmentBaseUrl = "https://dev.test" };
        var w = TestWorld.WithAppScenes(dataDir, settings, http);
        var swept = ((DataFolder)w.Platform.Files).RemovedStaleTemps + ((FileSessionTokenStore)w.Platform.Tokens).RemovedStaleTemps
            + ScheduleWrites.Swept(w);
        var version = Invariants.FileVersion(w.Platform.Files) + 1;
        Console.WriteLine($"ready {swept}");
        while (true)
        {
            Phase("reset");
            w.Platform.Tokens.Clear();
            w.Prefs.DeleteAll();
            Phase("first");
            w.Load("start").Step(2);
            Phase("logon");
            w.Load("logon").Step().Type("UserName", "annabel").Type("Password", "correct horse").Press("Submit").StepUntilScene("dashboard");
            Phase("ledger");
            for (var i = 0; i < 8; i++)
            {
                var now = PluvoAccount.Read(w.Prefs);
                PluvoAccount.StoreCounter(w.Prefs, PrefKeys.Int.PluvosSpent, now with { Spent = now.Spent + 7 });
                PluvoAccount.Store(w.Prefs, now with { Bought = now.Bought + 3, Earnt = now.Earnt + 1 });
                w.Platform.Files.WriteText(Invariants.VersionedFile, Invariants.FileText(version++));
            }
            Phase("routes");
            // No step runs here: the signs' scene loads stay asked for, so only the signs write the store.
            var signs = w.Runtime.Scene!.CreateObject("route signs");
            for (var n = RouteSigns.FirstGeneration; n < RouteSigns.FirstGeneration + 4 * RouteSigns.All.Length; n++)
                RouteSigns.For(n).Act(signs, n);
            Phase(ScheduleWrites.Phase);
            for (var i = 0; i < 4; i++) ScheduleWrites.Round(w);
        }
    }

    private static void Phase(string name)
    {
        Console.WriteLine(name);
        Console.Out.Flush();
    }
}
