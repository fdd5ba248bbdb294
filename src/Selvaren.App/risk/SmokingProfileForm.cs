using Selvaren.App.Core;

namespace Selvaren.App.Risk;

/// <summary>The whole smoking profile as the form of the backend's smoking-profile table.</summary>
public static class SmokingProfileForm
{
    public const string Saved = "Your smoking profile is saved.";
    public const string Sent = "Your smoking profile is sent to Selvaren.";

    // Fractions in the file go to the nearest whole number, halves to even, as the sliders' numbers do.
    public static Form Of(habit1 p, int user) => new Form()
        .Add("cigsPerDay", Records.HabitNumbers.ToInt(p.JSONcigsPerDay))
        .Add("yearsSmoked", Records.HabitNumbers.ToInt(p.JSONyearsSmoked))
        .Add("previousQuits", Records.HabitNumbers.ToInt(p.JSONpreviousQuits))
        .Add("prequit", p.JSONprequit).Add("quitting", p.JSONquitting).Add("nodate", p.JSONnodate)
        .Add("ttfcless", p.JSONttfcless).Add("nrt", p.JSONnrt)
        .Add("user", user)
        .Add("nrtno", p.JSONnrtno).Add("ttfcmore", p.JSONttfcmore);
}
