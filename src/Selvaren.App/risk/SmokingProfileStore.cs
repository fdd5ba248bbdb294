using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>
/// The one smoking profile every screen reads and writes. It lives in "/habit1.json"; a device that only
/// has the older notes file "/saveFile.json" starts from that file's answers.
/// </summary>
public static class SmokingProfileStore
{
    /// <summary>The profile, or null when the person has told this device nothing yet.</summary>
    public static habit1? Read(IDataFolder files, IDiagnosticLog log)
    {
        if (files.Exists(habit1.File)) return habit1.Read(files, log);
        if (!files.Exists(saveFile.File)) return null;
        if (files.ReadRecord<saveFile>(saveFile.File, "your habits") is not { } notes) return null;
        return new habit1
        {
            JSONcigsPerDay = notes.cigsPerDay,
            JSONpreviousQuits = notes.previousQuits,
            JSONyearsSmoked = notes.yearsSmoked,
            JSONttfcless = notes.ttfcless,
            JSONttfcmore = notes.ttfcmore,
            JSONnrt = notes.nrt,
            JSONprequit = notes.prequit,
            JSONquitting = notes.quitting,
            JSONnodate = notes.nodate,
        };
    }

    public static habit1 ReadOrNew(IDataFolder files, IDiagnosticLog log) => Read(files, log) ?? new habit1();

    public static void Write(IDataFolder files, habit1 profile) => files.WriteText(habit1.File, JsonMapper.Shared.ToJson(profile));

    /// <summary>Reads, changes and writes back in one step, so a screen never writes a stale copy over another's answers.</summary>
    public static habit1 Change(IDataFolder files, IDiagnosticLog log, Action<habit1> change)
    {
        var p = ReadOrNew(files, log);
        change(p);
        Write(files, p);
        return p;
    }
}
