using System.Globalization;

namespace Selvaren.Desktop;

/// <summary>What the command line asks of this run.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public bool PrintPrefs { get; init; }
    /// <summary>After the frames, prints every text a person can see, one per line, and exits.</summary>
    public bool PrintText { get; init; }
    public string? Screenshot { get; init; }
    public bool Headset { get; init; }
    public bool Help { get; init; }
    /// <summary>The language and formats to use instead of the system's, such as "de" or "en-GB".</summary>
    public string? Lang { get; init; }
    /// <summary>Where the window writes its frame timings as JSON when it closes.</summary>
    public string? FrameStats { get; init; }
    /// <summary>Turns the view as a held arrow key does, for benchmarks of a view in motion.</summary>
    public bool TurnView { get; init; }
    /// <summary>Writes everything kept about the data folder's person to this JSON file and exits.</summary>
    public string? ExportData { get; init; }
    /// <summary>Writes the one-page summary for a doctor or nurse to this PDF file and exits.</summary>
    public string? SummaryPdf { get; init; }
    /// <summary>An export may replace a file already there; without it such a file is kept and nothing is written.</summary>
    public bool Replace { get; init; }
    public bool Exports => ExportData is not null || SummaryPdf is not null;
    /// <summary>Tester's changes to the store, in command-line order; the run makes them and exits.</summary>
    public List<PrefEdit> PrefEdits { get; init; } = new();
    /// <summary>Everything else (settings such as --backendBaseUrl URL) goes to the configuration.</summary>
    public List<string> SettingArgs { get; init; } = new();

    public static AppOptions Parse(string[] args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (args[i])
            {
                case "--data-dir": o = o with { DataDir = Next() ?? Missing(ref error, "--data-dir DIR") }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--headset": o = o with { Headset = true }; break;
                case "--scene": o = o with { Scene = Next() ?? Missing(ref error, "--scene NAME") }; break;
                case "--screenshot": o = o with { Screenshot = Next() ?? Missing(ref error, "--screenshot FILE.png") }; break;
                case "--print-prefs": o = o with { PrintPrefs = true }; break;
                case "--print-text": o = o with { PrintText = true }; break;
                case "--frame-stats": o = o with { FrameStats = FileName(Next()) ?? Missing(ref error, "--frame-stats FILE.json") }; break;
                case "--turn-view": o = o with { TurnView = true }; break;
                case "--export-data": o = o with { ExportData = FileName(Next()) ?? Missing(ref error, "--export-data FILE.json") }; break;
                case "--summary-pdf": o = o with { SummaryPdf = FileName(Next()) ?? Missing(ref error, "--summary-pdf FILE.pdf") }; break;
                case "--replace": o = o with { Replace = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--lang": o = o with { Lang = Language(Next(), ref error) }; break;
                case "--set-pref":
                    if (Next() is not { } set) Missing(ref error, PrefEdit.SetUsage);
                    else if (PrefEdit.ParseSet(set, out error) is { } edit) o.PrefEdits.Add(edit);
                    break;
                case "--delete-pref":
                    if (Next() is { Length: > 0 } name && !name.StartsWith("--", StringComparison.Ordinal)) o.PrefEdits.Add(PrefEdit.Delete(name));
                    else Missing(ref error, "--delete-pref NAME");
                    break;
                case "--frames":
                    var text = Next();
                    if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o = o with { Frames = n };
                    else error = "--frames needs a whole number above 0";
                    break;
                default:
                    if (SettingName(args[i]) is { } setting)
                    {
                        var value = Next();
                        if (value is null || value.StartsWith("--", StringComparison.Ordinal)) error = $"expected {args[i]} VALUE";
                        else rest.AddRange(["--" + setting, value]);
                    }
                    else error = $"unknown argument '{args[i]}'";
                    break;
            }
            if (error is not null) return o;
        }
        if (o.Headless && o.Frames is null) error = "--headless needs --frames N";
        else if (o.Replace && !o.Exports) error = "--replace goes with --export-data or --summary-pdf";
        else if (o.PrintText && o.Frames is null) error = "--print-text needs --frames N";
        return o with { SettingArgs = rest };
    }

    /// <summary>The application setting an argument such as --backendBaseUrl names, or null.</summary>
    private static string? SettingName(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal)
            ? typeof(Selvaren.App.Core.AppSettings).GetProperties()
                .FirstOrDefault(p => p.PropertyType == typeof(string) && p.CanWrite && string.Equals(p.Name, arg[2..], StringComparison.OrdinalIgnoreCase))?.Name
            : null;

    /// <summary>A file to write, never the next option taken for one.</summary>
    private static string? FileName(string? arg) => arg is { Length: > 0 } && !arg.StartsWith("--", StringComparison.Ordinal) ? arg : null;

    /// <summary>
    /// Always answers null, so it can stand to the right of ?? in Parse: the option stays null
    /// while error is set in the same expression.
    /// </summary>
    private static string? Missing(ref string? error, string usage)
    {
        error = $"expected {usage}";
        return null;
    }

    /// <summary>A language the runtime knows ("de", "de-AT", "en_GB.UTF-8"); anything else is a usage error.</summary>
    private static string? Language(string? arg, ref string? error)
    {
        if (FileName(arg) is not { } name) return Missing(ref error, "--lang LANGUAGE (for example de or en-GB)");
        try
        {
            Selvaren.App.Core.AppCulture.Specific(name);
            return name;
        }
        catch (CultureNotFoundException)
        {
            error = $"--lang {name}: not a language this system knows (for example de or en-GB)";
            return null;
        }
    }

    public const string Usage = """
        usage: selvaren [--data-dir DIR] [--scene NAME] [--headset] [--frame-stats FILE.json] [--turn-view] [--frames N]
               selvaren --headless [--scene NAME] --frames N [--data-dir DIR]
               selvaren --scene NAME --screenshot FILE.png [--frames N] [--data-dir DIR]
               selvaren [--headless] --scene NAME --frames N --print-text [--data-dir DIR]
               selvaren --print-prefs [--data-dir DIR]
               selvaren [--export-data FILE.json] [--summary-pdf FILE.pdf] [--replace] [--data-dir DIR]
               selvaren [--set-pref NAME=int:5|NAME=float:2.5|NAME=string:text]... [--delete-pref NAME]... [--print-prefs] [--data-dir DIR]
          language: --lang LANGUAGE (for example de; default from LC_ALL, LC_MESSAGES or LANG)
          settings: --backendBaseUrl URL --developmentBaseUrl URL --errorReportAddress ADDRESS (or appsettings.json, or SELVAREN_* variables)
        """;
}
