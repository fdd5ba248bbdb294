using Selvaren.App.Ledger;
using Selvaren.Testing;

namespace Selvaren.Journeys.Roads;

/// <summary>The state a claim is checked against: the balance, the kept files, the log-on and the backend's writes.</summary>
public sealed record RoadFrame(int Balance, IReadOnlyDictionary<string, string> Files, string Prefs, bool Token, int Writes)
{
    public static RoadFrame Of(TestWorld w, BackendWrites writes) =>
        new(PluvoAccount.StoredBalance(w.Prefs), KeptFiles(w), string.Join("\n", w.Prefs.Entries().OrderBy(e => e.Key, StringComparer.Ordinal)),
            w.Platform.Tokens.TokenFor(new Uri(w.Settings.backendBaseUrl)) is not null, writes.Succeeded);

    /// <summary>Every file the app keeps for the person, with its length and time, so a rewrite shows.</summary>
    private static Dictionary<string, string> KeptFiles(TestWorld w)
    {
        var root = Path.Combine(w.DataDir, "files");
        if (!Directory.Exists(root)) return [];
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), f => $"{new FileInfo(f).Length}@{File.GetLastWriteTimeUtc(f).Ticks}");
    }

    /// <summary>True when the device's store or a file was written, or a write reached the backend, between the two frames.</summary>
    public bool Kept(RoadFrame after) =>
        after.Writes > Writes || after.Prefs != Prefs || after.Files.Any(f => !Files.TryGetValue(f.Key, out var was) || was != f.Value);
}

/// <summary>Passes every request to the real backend and counts the writes it accepted.</summary>
public sealed class BackendWrites() : DelegatingHandler(new HttpClientHandler())
{
    private int succeeded;

    public int Succeeded => Volatile.Read(ref succeeded);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken);
        if (request.Method == HttpMethod.Post && response.IsSuccessStatusCode && !Reads(request)) Interlocked.Increment(ref succeeded);
        return response;
    }

    // The app posts its reads too; only a request that changes what the backend keeps is a write.
    private static readonly HashSet<string> ReadRoutes =
    [
        "login.php", "getpluvos.php", "ledgerhistory.php", "gethabits.php", "getdrinks.php", "totalunits.php", "trackeddays.php",
        "worstdrinkday.php", "drinkdays.php", "votingstars.php", "filmaveragescores.php", "alluserfavess.php", "allmytips.php",
        "dashboardtips.php", "getcontent.php", "exportdata.php",
    ];

    private static bool Reads(HttpRequestMessage r) => ReadRoutes.Contains(Path.GetFileName(r.RequestUri?.AbsolutePath ?? ""));
}
