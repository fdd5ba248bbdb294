using System.Globalization;
using Selvaren.App.Risk;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>Progress since quitting at moments the test picks, in a zone whose clocks go forward on 29 March 2026.</summary>
public class QuitProgressTests
{
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    private static DateTime Local(int month, int day, int hour, int minute = 0) =>
        LocalClock.ToUtc(new DateTime(2026, month, day, hour, minute, 0), Berlin);

    private static habit1 Quit(DateTime atUtc, float perDay = 10, float price = 0, int size = 20)
    {
        var p = new habit1 { JSONcigsPerDay = perDay, JSONpackPrice = price, JSONpackSize = size };
        QuitDates.SetQuit(p, DateOnly.FromDateTime(LocalClock.ToLocal(atUtc, Berlin)), atUtc, Berlin);
        return p;
    }

    [Fact]
    public void Across_the_night_the_clocks_go_forward_a_day_still_ends_at_the_same_clock_time()
    {
        var p = Quit(Local(3, 28, 22));
        // 23 hours later by the watch on the wall it is 22:00 again: one day, ten cigarettes not smoked.
        var dayLater = QuitProgress.Of(p, Local(3, 29, 22), Berlin);
        Assert.Equal((QuitStage.Quit, 1, 10), (dayLater.Stage, dayLater.DaysSmokeFree, dayLater.CigarettesNotSmoked));
        Assert.Equal(2, dayLater.Reached);
        Assert.Equal("48 hours", dayLater.Next!.Milestone.After);
        // Hours are hours: 48 of them end at 23:00 local, not 22:00.
        Assert.Equal(Local(3, 30, 23), dayLater.Next.ReachedUtc);

        var justBefore = QuitProgress.Of(p, Local(3, 29, 21, 59), Berlin);
        Assert.Equal(0, justBefore.DaysSmokeFree);
        // Two weeks go by the calendar: the same clock time fourteen days on.
        Assert.Equal(Local(4, 11, 22), justBefore.Timeline.Single(m => m.Milestone.After == "2 weeks").ReachedUtc);
    }

    [Fact]
    public void A_slip_starts_the_days_and_the_timeline_again_and_takes_back_only_what_was_smoked()
    {
        var p = Quit(Local(3, 1, 8), perDay: 20, price: 9.40f, size: 20);
        QuitDates.SetSlip(p, Local(3, 8, 20), 3);

        var now = QuitProgress.Of(p, Local(3, 11, 21), Berlin);
        Assert.Equal(3, now.DaysSmokeFree);
        Assert.Equal(Local(3, 8, 20), now.SmokeFreeSinceUtc);
        // Ten days and thirteen hours since quitting at twenty a day, less the three of the slip.
        Assert.Equal(207, now.CigarettesNotSmoked);
        Assert.Equal(97.29m, now.MoneySaved);
        Assert.Equal(["20 minutes", "12 hours", "48 hours", "72 hours"], now.Timeline.Where(m => m.Reached).Select(m => m.Milestone.After));
        Assert.Equal("2 weeks", now.Next!.Milestone.After);
    }

    [Theory]
    // After a slip, a new quit day: today, tomorrow (a plan) or the day before (the time since it counts anew).
    [InlineData(0, QuitStage.Quit)]
    [InlineData(1, QuitStage.Planned)]
    [InlineData(-1, QuitStage.Quit)]
    public void A_new_quit_day_keeps_what_was_gained_and_a_later_one_adds_to_it(int dayOffset, QuitStage stage)
    {
        var p = Quit(Local(3, 1, 8), perDay: 20, price: 9.40f, size: 20);
        QuitDates.SetSlip(p, Local(3, 8, 20), 2);
        var now = Local(3, 11, 21);
        Assert.Equal(208, QuitProgress.Of(p, now, Berlin).CigarettesNotSmoked);

        QuitDates.SetQuit(p, new DateOnly(2026, 3, 11).AddDays(dayOffset), now, Berlin);
        var after = QuitProgress.Of(p, now, Berlin);
        Assert.Equal((stage, 208, 97.76m), (after.Stage, after.CigarettesNotSmoked, after.MoneySaved));
        Assert.Equal(0, p.JSONslipCigarettes);

        // A day on, a quit day that has begun adds its twenty; a plan still waits.
        var dayLater = QuitProgress.Of(p, Local(3, 12, 21), Berlin);
        Assert.Equal(stage == QuitStage.Quit ? 228 : 208, dayLater.CigarettesNotSmoked);
    }

    [Fact]
    public void A_quit_day_moved_earlier_than_a_slip_keeps_the_slip_and_counts_once()
    {
        var p = Quit(Local(3, 5, 8), perDay: 20);
        QuitDates.SetSlip(p, Local(3, 8, 20), 2);
        QuitDates.SetQuit(p, new DateOnly(2026, 3, 1), Local(3, 11, 21), Berlin);
        var now = QuitProgress.Of(p, Local(3, 11, 21), Berlin);
        // From 1 March at midnight: ten days and 21 hours at twenty a day, less the slip's two; nothing counted twice.
        Assert.Equal((215, Local(3, 8, 20), 0), (now.CigarettesNotSmoked, now.SmokeFreeSinceUtc, p.JSONgainedCigarettes));
    }

    [Theory]
    [InlineData("en-GB", "£98.70 saved")]
    [InlineData("de-DE", "98,70 € gespart")]
    [InlineData("fr-CH", "98.70 CHF saved")]
    [InlineData("", "98.70 saved (choose your currency in My profile to see it here)")]
    public void Money_saved_is_written_the_way_the_person_s_system_writes_money(string culture, string expected)
    {
        var p = Quit(Local(3, 1, 8), perDay: 20, price: 9.40f);
        using var scope = new CultureScope(culture);
        var text = QuitProgressText.Of(QuitProgress.Of(p, Local(3, 11, 21), Berlin), p, Local(3, 11, 21), Berlin).Money;
        Assert.Equal(expected, text.Replace('\u00a0', ' ').Replace('\u202f', ' '));
    }

    [Fact]
    public void Without_a_pack_price_no_money_is_claimed()
    {
        var progress = QuitProgress.Of(Quit(Local(3, 1, 8)), Local(3, 5, 8), Berlin);
        Assert.Null(progress.MoneySaved);
        Assert.Equal(QuitProgressText.NoPrice, QuitProgressText.Of(progress, Quit(Local(3, 1, 8)), Local(3, 5, 8), Berlin).Money);
        Assert.Equal(40, progress.CigarettesNotSmoked);
    }

    [Theory]
    // today, 15:10: the quit moment is now; an earlier day starts at its local midnight; a later day is a plan.
    [InlineData(0, "2026-03-28T14:10:00.0000000Z", "")]
    [InlineData(-2, "2026-03-25T23:00:00.0000000Z", "")]
    [InlineData(3, "", "2026-03-31")]
    public void Quitting_on_a_day_reads_the_day_in_local_time(int dayOffset, string quitAt, string plan)
    {
        var now = Local(3, 28, 15, 10);
        var p = new habit1();
        QuitDates.SetQuit(p, new DateOnly(2026, 3, 28).AddDays(dayOffset), now, Berlin);
        Assert.Equal((quitAt, plan), (p.JSONquitAt, p.JSONplanDate));
    }

    [Theory]
    [InlineData(3, 27, 23, 5)]  // late at night before the clocks change
    [InlineData(3, 29, 1, 3)]
    [InlineData(4, 1, 0, 0)]    // the quit day itself
    [InlineData(4, 2, 9, -1)]
    public void Before_the_quit_day_the_days_count_down_by_the_local_calendar(int month, int day, int hour, int daysLeft)
    {
        var p = new habit1();
        QuitDates.SetPlan(p, new DateOnly(2026, 4, 1), Local(3, 1, 8), Berlin);
        var progress = QuitProgress.Of(p, Local(month, day, hour), Berlin);
        Assert.Equal((QuitStage.Planned, daysLeft), (progress.Stage, progress.DaysToQuitDay));
        Assert.Empty(progress.Timeline);
    }

    [Fact]
    public void Nothing_said_and_unreadable_dates_are_no_quit()
    {
        Assert.Equal(QuitStage.NotSet, QuitProgress.Of(new habit1(), Local(3, 1, 8), Berlin).Stage);
        var odd = new habit1 { JSONquitAt = "yesterday", JSONplanDate = "31/03/2026" };
        Assert.Equal(QuitStage.NotSet, QuitProgress.Of(odd, Local(3, 1, 8), Berlin).Stage);
    }

    [Theory]
    [InlineData("en-GB", "9.40", 9.40f)]
    [InlineData("en-GB", " £9.40 ", 9.40f)]
    [InlineData("de-DE", "9,40", 9.40f)]
    [InlineData("de-DE", "9.40", 9.40f)]  // a point is never a thousands separator here
    [InlineData("en-GB", "1,200", 0f)]
    [InlineData("en-GB", "nine", 0f)]
    [InlineData("en-GB", "0", 0f)]
    [InlineData("en-GB", "-3", 0f)]
    [InlineData("en-GB", "1000.01", 0f)]
    [InlineData("en-GB", "", 0f)]
    public void A_pack_price_is_read_as_the_person_writes_money_and_nothing_else_is_taken(string culture, string text, float price)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(price > 0, QuitProgressScreen.TryPrice(text, out var read));
            Assert.Equal(price, read, 3);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
