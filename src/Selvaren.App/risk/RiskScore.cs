namespace Selvaren.App.Risk;

/// <summary>
/// The scoring table of the risk percentage, shared by both computations: whole numbers on the
/// habit records (quit attempts take off attempts ÷ 2, truncated) and single precision on the local
/// profile file (attempts × 0.5 exactly).
/// </summary>
public static class RiskScore
{
    public const int Highest = 35;

    /// <summary>The habit record of the consultation's "I don't smoke"; yes means there is no smoking risk to score.</summary>
    public const int NotSmokingId = 130;

    public static int NrtPoints(bool usesNrt) => usesNrt ? 0 : 10;

    public static int CigarettePoints(float perDay) => perDay switch { < 5 => 1, < 10 => 3, < 20 => 4, < 40 => 6, _ => 10 };

    public static int YearPoints(float years) => years switch { < 1 => 1, < 3 => 2, < 8 => 4, < 15 => 6, _ => 10 };

    public static int FirstCigarettePoints(bool withinHalfHour) => withinHalfHour ? 5 : 3;

    /// <summary>The record form: integer bands (≤ 4, ≤ 9, …) and ⌊attempts ÷ 2⌋ toward zero.</summary>
    public static int WholeTotal(bool usesNrt, int cigsPerDay, int years, bool withinHalfHour, int quitAttempts) =>
        NrtPoints(usesNrt) + CigarettePoints(cigsPerDay) + YearPoints(years) + FirstCigarettePoints(withinHalfHour)
        - quitAttempts / 2;

    /// <summary>The file form: fractions kept throughout.</summary>
    public static float FractionalTotal(bool usesNrt, float cigsPerDay, float years, bool withinHalfHour, float quitAttempts) =>
        NrtPoints(usesNrt) + CigarettePoints(cigsPerDay) + YearPoints(years) + FirstCigarettePoints(withinHalfHour)
        + quitAttempts * -0.5f;

    public static float Percent(float total) => total / Highest * 100f;

    public static float Rounded(float percent) => MathF.Round(percent, MidpointRounding.ToEven);
}
