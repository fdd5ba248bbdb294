using Selvaren.App.MyData;
using Selvaren.Platform;

namespace Selvaren.Desktop;

/// <summary>--export-data and --summary-pdf: the data folder's person's exports, made without a window.</summary>
public static class PersonExports
{
    public const string ReplaceAdvice = "Add --replace to replace it; nothing was written.";

    /// <summary>
    /// 0 when every file asked for was written; 1 with the reason on stderr when one was not, and then none
    /// is: both are made in memory before either is put in place.
    /// </summary>
    public static async Task<int> RunAsync(AppHost host, AppOptions options)
    {
        var advice = options.Replace ? null : ReplaceAdvice;
        var asked = new (string? Path, string Extension, Func<Task<Exports.Made>> Make)[]
            {
                (options.ExportData, Exports.Json, () => Exports.DataJsonAsync(host.Platform, host.Settings)),
                (options.SummaryPdf, Exports.Pdf, () => Exports.SummaryPdfAsync(host.Platform, host.Settings, TimeZoneInfo.Local)),
            }
            .Where(a => a.Path is not null).ToList();
        // Every name is checked before the backend is asked anything.
        var refusals = asked.Select(a => ExportFile.Check(a.Path!, a.Extension, advice)).OfType<string>().ToList();
        if (refusals.Count > 0) return Fail(refusals);

        var targets = new List<ExportFile.Target>();
        var failures = new List<string>();
        var notes = new List<string>();
        foreach (var (path, extension, make) in asked)
        {
            var made = await make();
            if (made.Failure is not null) failures.Add(made.Failure);
            else targets.Add(new ExportFile.Target(path!, made.Bytes!, extension));
            if (made.Note is not null) notes.Add(made.Note);
        }
        if (failures.Count > 0) return Fail(failures);
        if (ExportFile.WriteAll(targets, advice) is { } failure) return Fail([failure]);
        foreach (var t in targets) Console.WriteLine($"wrote {Path.GetFullPath(t.Path)}");
        // Written all the same, so the exit says so; what the file could not hold is said where it is seen.
        foreach (var note in notes) Console.Error.WriteLine(note);
        return 0;
    }

    private static int Fail(IEnumerable<string> reasons)
    {
        foreach (var reason in reasons) Console.Error.WriteLine(reason);
        return 1;
    }
}
