namespace Selvaren.App.Risk;

public enum QuitStage { NotSet, Planned, Quit }

/// <summary>A milestone of the timeline with the moment it falls on and whether that has passed.</summary>
public sealed record MilestoneState(QuitMilestone Milestone, DateTime ReachedUtc, bool Reached);

/// <summary>
/// How far the person has come since quitting, or how long until their quit day, at one moment. Days and
/// the timeline count from the last slip; cigarettes not smoked and money saved are everything gained
/// (<see cref="QuitGains"/>), so neither a slip nor a new quit day takes them back.
/// </summary>
public sealed class QuitProgress
{
    public QuitStage Stage { get; private init; }
    public DateTime? QuitUtc { get; private init; }
    public DateTime? SmokeFreeSinceUtc { get; private init; }
    public DateOnly? PlanDay { get; private init; }
    public int DaysSmokeFree { get; private init; }
    /// <summary>Local days until the plan day; 0 on the day itself, below 0 once it has passed.</summary>
    public int DaysToQuitDay { get; private init; }
    public int CigarettesNotSmoked { get; private init; }
    /// <summary>Null until a pack price is set.</summary>
    public decimal? MoneySaved { get; private init; }
    public IReadOnlyList<MilestoneState> Timeline { get; private init; } = [];
    public MilestoneState? Next => Timeline.FirstOrDefault(m => !m.Reached);
    public int Reached => Timeline.Count(m => m.Reached);

    public static QuitProgress Of(habit1 profile, DateTime nowUtc, TimeZoneInfo zone)
    {
        var quit = QuitDates.QuitAt(profile);
        var cigarettes = QuitGains.Total(profile, nowUtc, zone);
        if (quit is { } q && q <= nowUtc)
        {
            var slip = QuitDates.SlipAt(profile);
            var since = slip is { } s && s > q && s <= nowUtc ? s : q;
            return new QuitProgress
            {
                Stage = QuitStage.Quit,
                QuitUtc = q,
                SmokeFreeSinceUtc = since,
                DaysSmokeFree = LocalClock.WholeDays(since, nowUtc, zone),
                CigarettesNotSmoked = cigarettes,
                MoneySaved = Money(profile, cigarettes),
                Timeline = QuitMilestones.All.Select(m => m.ReachedUtc(since, zone)).Zip(QuitMilestones.All,
                    (at, m) => new MilestoneState(m, at, at <= nowUtc)).ToList(),
            };
        }
        // What earlier times without smoking gained stays in view before the next quit day too.
        var plan = QuitDates.PlanDay(profile) ?? (quit is { } later ? DateOnly.FromDateTime(LocalClock.ToLocal(later, zone)) : null);
        var gained = cigarettes > 0 ? Money(profile, cigarettes) : null;
        if (plan is not { } day) return new QuitProgress { CigarettesNotSmoked = cigarettes, MoneySaved = gained };
        var today = DateOnly.FromDateTime(LocalClock.ToLocal(nowUtc, zone));
        return new QuitProgress
        {
            Stage = QuitStage.Planned,
            PlanDay = day,
            DaysToQuitDay = day.DayNumber - today.DayNumber,
            CigarettesNotSmoked = cigarettes,
            MoneySaved = gained,
        };
    }

    /// <summary>A slip has been recorded since the person stopped.</summary>
    public bool Slipped => SmokeFreeSinceUtc != QuitUtc;

    private static decimal? Money(habit1 profile, int cigarettes)
    {
        if (profile.JSONpackPrice <= 0 || profile.JSONpackSize <= 0) return null;
        return Math.Round((decimal)profile.JSONpackPrice * cigarettes / profile.JSONpackSize, 2, MidpointRounding.AwayFromZero);
    }

}
