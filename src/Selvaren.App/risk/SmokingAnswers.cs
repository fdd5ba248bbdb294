using Selvaren.App.Records;

namespace Selvaren.App.Risk;

/// <summary>
/// The habit IDs of the smoking profile and the profile's field each stands for, so the consultation, the
/// table screens, the device screens and the backend's records all mean the same answer by the same number.
/// </summary>
public static class SmokingAnswers
{
    public const int CigsPerDay = 16, PreviousQuits = 17, YearsSmoked = 18, NoDate = 19, Prequit = 20, Quitting = 21,
        Nrt = 22, NoNrt = 23, TtfcLess = 24, TtfcMore = 25, NotSmoking = RiskScore.NotSmokingId;
    /// <summary>
    /// The quit moments as whole numbers: minutes since 1970 in UTC, the plan day as a day number, the pack price in
    /// cents; then the cigarettes smoked in slips and those not smoked in earlier times without smoking.
    /// </summary>
    public const int QuitAtMinutes = 120, PlanDayNumber = 121, SlipAtMinutes = 122, PackPriceCents = 123, PackSize = 124,
        SlipCigarettes = 125, GainedCigarettes = 126;

    public static readonly int[] Answers = [CigsPerDay, PreviousQuits, YearsSmoked, NoDate, Prequit, Quitting, Nrt, NoNrt, TtfcLess, TtfcMore, NotSmoking];
    public static readonly int[] Quit = [QuitAtMinutes, PlanDayNumber, SlipAtMinutes, PackPriceCents, PackSize, SlipCigarettes, GainedCigarettes];

    public static bool IsNumber(int id) => id is CigsPerDay or PreviousQuits or YearsSmoked;

    public static float Get(habit1 p, int id) => id switch
    {
        CigsPerDay => p.JSONcigsPerDay,
        PreviousQuits => p.JSONpreviousQuits,
        YearsSmoked => p.JSONyearsSmoked,
        NoDate => On(p.JSONnodate),
        Prequit => On(p.JSONprequit),
        Quitting => On(p.JSONquitting),
        Nrt => On(p.JSONnrt),
        NoNrt => On(p.JSONnrtno),
        TtfcLess => On(p.JSONttfcless),
        TtfcMore => On(p.JSONttfcmore),
        NotSmoking => On(p.JSONnosmoke),
        _ => 0,
    };

    public static void Set(habit1 p, int id, float v)
    {
        switch (id)
        {
            case CigsPerDay: p.JSONcigsPerDay = v; break;
            case PreviousQuits: p.JSONpreviousQuits = v; break;
            case YearsSmoked: p.JSONyearsSmoked = v; break;
            case NoDate: p.JSONnodate = v != 0; break;
            case Prequit: p.JSONprequit = v != 0; break;
            case Quitting: p.JSONquitting = v != 0; break;
            case Nrt: p.JSONnrt = v != 0; break;
            case NoNrt: p.JSONnrtno = v != 0; break;
            case TtfcLess: p.JSONttfcless = v != 0; break;
            case TtfcMore: p.JSONttfcmore = v != 0; break;
            case NotSmoking: p.JSONnosmoke = v != 0; break;
        }
    }

    /// <summary>Copies the backend's smoking records into the profile; answers it has no record of stay.</summary>
    public static bool TakeRecords(habit1 p, IEnumerable<habitinfo?> records)
    {
        var took = false;
        foreach (var r in records)
        {
            if (r is null) continue;
            if (Answers.Contains(r.Habit_ID))
            {
                Set(p, r.Habit_ID, IsNumber(r.Habit_ID) ? r.amount : r.yesorno ? 1 : 0);
                took = true;
            }
            else if (Quit.Contains(r.Habit_ID))
            {
                QuitRecords.Set(p, r.Habit_ID, r.amount);
                took = true;
            }
        }
        return took;
    }

    private static float On(bool b) => b ? 1 : 0;
}
