using System.Diagnostics;

namespace Selvaren.Journeys;

/// <summary>Runs the built app as its own process, as a person at a terminal would.</summary>
public static class AppProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "selvaren.dll");

    public static Process Start(params string[] args) => Start(false, args);

    public static Process Start(bool withoutDisplay, params string[] args) => StartUnderUmask(withoutDisplay, null, args);

    /// <param name="umask">Started through a shell that sets this file-creation mask first (octal text).</param>
    public static Process StartUnderUmask(bool withoutDisplay, string? umask, params string[] args) => Start(withoutDisplay, umask, false, args);

    /// <summary>The user an unprivileged run is: the suite's own, or nobody when the suite runs as root, who may open any file.</summary>
    public static string? UnprivilegedUser => Environment.IsPrivilegedProcess ? "nobody" : null;

    /// <summary>
    /// Runs the app as a person whose files can be closed to them (mode 000): as <see cref="UnprivilegedUser"/>.
    /// A folder it is to write in must let that user write.
    /// </summary>
    public static (int Code, string Out, string Err) RunUnprivileged(params string[] args) => Wait(Start(false, null, true, args));

    private static Process Start(bool withoutDisplay, string? umask, bool unprivileged, string[] args)
    {
        // A suite started in the background of a script inherits SIGINT ignored, and the app with it; a person's
        // run never does, so the app starts with both closing signals at their defaults.
        var info = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--default-signal=INT,TERM");
        if (unprivileged && UnprivilegedUser is { } user)
        {
            foreach (var a in new[] { "runuser", "-u", user, "--" }) info.ArgumentList.Add(a);
            // Root's home is closed to that user; a file name without a folder goes to home.
            info.Environment["HOME"] = Path.GetTempPath();
        }
        if (umask is null) info.ArgumentList.Add("dotnet");
        else
        {
            foreach (var a in new[] { "sh", "-c", $"umask {umask} && exec dotnet \"$@\"", "sh" }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // A remote-looking backend keeps these runs from hosting one; nothing here makes requests.
        info.Environment["SELVAREN_backendBaseUrl"] = "http://127.0.0.1:9";
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(info)!;
    }

    public static (int Code, string Out, string Err) Run(params string[] args) => Run(false, args);

    public static (int Code, string Out, string Err) Run(bool withoutDisplay, params string[] args) => RunUnderUmask(withoutDisplay, null, args);

    public static (int Code, string Out, string Err) RunUnderUmask(bool withoutDisplay, string? umask, params string[] args) =>
        Wait(StartUnderUmask(withoutDisplay, umask, args));

    private static (int Code, string Out, string Err) Wait(Process started)
    {
        using var p = started;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException("the app did not exit"); }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Waits until the running app has stored the key, read beside it as the store's write-ahead log allows:
    /// the app has then opened its store and run its first frame, however slow the machine is.
    /// </summary>
    public static void WaitForPref(Process app, string dataDir, string key)
    {
        var file = Path.Combine(dataDir, "prefs.sqlite");
        var deadline = Stopwatch.StartNew();
        while (!HasPref(file, key))
        {
            if (app.HasExited) throw new Xunit.Sdk.XunitException($"the app exited ({app.ExitCode}) before it stored {key}: {app.StandardError.ReadToEnd()}");
            if (deadline.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"the app never stored {key}");
            Thread.Sleep(50);
        }
    }

    private static bool HasPref(string file, string key)
    {
        if (!File.Exists(file)) return false;
        try
        {
            using var db = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            db.Open();
            using var query = db.CreateCommand();
            query.CommandText = "SELECT 1 FROM prefs WHERE key = $key";
            query.Parameters.AddWithValue("$key", key);
            return query.ExecuteScalar() is not null;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // Not yet made, or its table not yet written.
            return false;
        }
    }

    /// <summary>The --print-prefs lines as key -> (type, value).</summary>
    public static Dictionary<string, (string Type, string Value)> Prefs(string dataDir)
    {
        var (code, output, err) = Run("--print-prefs", "--data-dir", dataDir);
        Assert.True(code == 0, err);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t'))
            .ToDictionary(p => p[0], p => (p[1], p[2]));
    }
}
