namespace Selvaren.App.Risk;

/// <summary>One step of the body's recovery after the last cigarette, with who says so.</summary>
public sealed record QuitMilestone(string After, string Text, TimeSpan Elapsed = default, int Days = 0, int Months = 0)
{
    /// <summary>
    /// When it is reached. Minutes and hours are elapsed time; days, weeks, months and years go by the
    /// local calendar, so a night that loses an hour to summer time still ends a day at the same clock time.
    /// </summary>
    public DateTime ReachedUtc(DateTime startUtc, TimeZoneInfo zone)
    {
        if (Days == 0 && Months == 0) return startUtc + Elapsed;
        var local = LocalClock.ToLocal(startUtc, zone).AddMonths(Months).AddDays(Days);
        return LocalClock.ToUtc(local, zone);
    }
}

/// <summary>The recovery milestones most public-health services cite, from 20 minutes to 15 years.</summary>
public static class QuitMilestones
{
    public const string Who = "World Health Organization";
    public const string Nhs = "NHS";
    public const string Acs = "American Cancer Society";

    public static readonly IReadOnlyList<QuitMilestone> All =
    [
        new("20 minutes", $"Your heart rate and blood pressure drop ({Who}).", TimeSpan.FromMinutes(20)),
        new("12 hours", $"The carbon monoxide in your blood drops to normal ({Who}).", TimeSpan.FromHours(12)),
        new("48 hours", $"Your senses of taste and smell begin to improve ({Nhs}).", TimeSpan.FromHours(48)),
        new("72 hours", $"Breathing is easier and you have more energy ({Nhs}).", TimeSpan.FromHours(72)),
        new("2 weeks", $"Your circulation improves and your lungs work better ({Who}).", Days: 14),
        new("1 month", $"Coughing and shortness of breath begin to decrease ({Who}).", Months: 1),
        new("1 year", $"Your added risk of coronary heart disease is half that of a smoker ({Who}).", Months: 12),
        new("5 years", $"Your risk of cancer of the mouth, throat, oesophagus and bladder is halved ({Acs}).", Months: 60),
        new("10 years", $"Your risk of dying from lung cancer is about half that of a smoker ({Who}).", Months: 120),
        new("15 years", $"Your risk of coronary heart disease is that of a non-smoker ({Who}).", Months: 180),
    ];
}
