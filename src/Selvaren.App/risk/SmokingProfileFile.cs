using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>
/// The person's one smoking profile on this device, "/habit1.json"; member order is the file's key order.
/// The keys after <c>JSONnodate</c> came later: a file without them reads as no answer and no quit date.
/// </summary>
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
    public bool JSONnrtno;
    public bool JSONttfcmore;
    /// <summary>The moment the person stopped, as a UTC round-trip text; empty when they have not said.</summary>
    public string JSONquitAt = "";
    /// <summary>The local day they plan to stop on, yyyy-MM-dd; empty when there is none.</summary>
    public string JSONplanDate = "";
    /// <summary>The last slip, as a UTC round-trip text; empty when there was none since stopping.</summary>
    public string JSONslipAt = "";
    public float JSONpackPrice;
    public int JSONpackSize = 20;
    /// <summary>"I don't smoke" from the consultation.</summary>
    public bool JSONnosmoke;
    /// <summary>The cigarettes smoked in the slips since the person stopped; they come off what was not smoked.</summary>
    public int JSONslipCigarettes;
    /// <summary>The cigarettes not smoked in earlier times without smoking, before a new quit day replaced them.</summary>
    public int JSONgainedCigarettes;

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

    /// <summary>The points of the risk table on the answers as the backend keeps them: whole numbers, ⌊attempts ÷ 2⌋.</summary>
    public int WholeTotal() => RiskScore.WholeTotal(JSONnrt, Records.HabitNumbers.ToInt(JSONcigsPerDay),
        Records.HabitNumbers.ToInt(JSONyearsSmoked), JSONttfcless, Records.HabitNumbers.ToInt(JSONpreviousQuits));

    /// <summary>The risk in percent from these answers; someone who does not smoke carries none, as the hospital scores it.</summary>
    public float RiskPercent() => JSONnosmoke ? 0f : RiskScore.Percent(WholeTotal());
}
