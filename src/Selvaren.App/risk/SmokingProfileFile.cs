using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>The local smoking profile "/habit1.json"; member order is the file's key order.</summary>
public sealed class habit1
{
    public const string File = "/habit1.json";
    public const string What = "your smoking profile";

    public float JSONcigsPerDay;
    public float JSONpreviousQuits;
    public float JSONyearsSmoked;
    public bool JSONttfcless;
    public bool JSONnrt;
    public bool JSONprequit;
    public bool JSONquitting;
    public bool JSONnodate;

    /// <summary>The file's content, or null when it is missing or does not read as the profile.</summary>
    public static habit1? Read(IDataFolder files, IDiagnosticLog log)
    {
        try
        {
            return files.ReadRecord<habit1>(File, What);
        }
        catch (IOException e)
        {
            log.Log($"{File} unreadable: {e.Message}");
            return null;
        }
    }

    public float FileTotal() => RiskScore.FractionalTotal(JSONnrt, JSONcigsPerDay, JSONyearsSmoked, JSONttfcless, JSONpreviousQuits);
}
