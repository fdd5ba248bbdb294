using Selvaren.App.MyData;

namespace Selvaren.Desktop;

/// <summary>--export-data and --summary-pdf: the data folder's person's exports, made without a window.</summary>
public static class PersonExports
{
    /// <summary>0 when every file asked for was written; 1 with the reason on stderr when one was not.</summary>
    public static async Task<int> RunAsync(AppHost host, AppOptions options)
    {
        var code = 0;
        foreach (var (path, make) in new (string?, Func<string, Task<string?>>)[]
                 {
                     (options.ExportData, p => Exports.DataJsonAsync(host.Platform, host.Settings, p)),
                     (options.SummaryPdf, p => Exports.SummaryPdfAsync(host.Platform, host.Settings, p, TimeZoneInfo.Local)),
                 })
        {
            if (path is null) continue;
            if (await make(path) is { } failure)
            {
                Console.Error.WriteLine(failure);
                code = 1;
            }
            else Console.WriteLine($"wrote {Path.GetFullPath(path)}");
        }
        return code;
    }
}
