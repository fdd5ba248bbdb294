/*
 * Drives the drink screens in a TestWorld: a test scripts the backend's replies, loads a scene,
 * presses controls, and then reads label texts, stored preferences and the requests that were
 * sent. Many tests start from Record, which opens the counter screen on a chosen day; the tests
 * about dates build their own world around a ManualClock so the local day is fixed. A reply has to
 * be scripted before the load or press that asks for it, and the world has to step or settle
 * before a result is read.
 */
using System.Globalization;
using System.Text.Json;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

/// <summary>
/// A counter is a label named by its drink ID, "1" to "7", and its buttons are Plus and Minus
/// followed by that ID. The chosen day is kept in the "whichday" preference as days back, so 0 is
/// today and 2 is the day before yesterday.
/// </summary>
public class DrinkTests
{
    /// <summary>
    /// The day and the reply must both be in place before Load, because the screen fetches that
    /// day's counts as it opens. An empty fetchReply is a day without stored counts. The caller
    /// disposes the returned world.
    /// </summary>
    private static TestWorld Record(int whichDay, string fetchReply)
    {
        var w = TestWorld.WithAppScenes(clock: new ManualClock()).Registered(6);
        w.Prefs.SetInt("whichday", whichDay);
        w.Http.On(Endpoints.GetDrinks, fetchReply);
        w.Load("drinkrecord").Settle();
        return w;
    }

    [Fact]
    public void The_record_screen_shows_the_chosen_day_and_its_stored_counts()
    {
        // Each record sets the counter of its drinkid. ID 5 comes twice and the later amount wins,
        // so counter 5 shows 4 and not 1 or the sum 5; counters without a record show 0. A record
        // may lack "label".
        using var w = Record(2, "{\"data\":[{\"drinkid\":3,\"label\":0,\"amount\":2},{\"drinkid\":5,\"amount\":1},{\"drinkid\":5,\"amount\":4}]}");
        Assert.Equal("2 days ago", w.Text("userDays"));
        Assert.Equal("Date to track: " + w.Platform.Clock.Now.Date.AddDays(-2).ToString("D", CultureInfo.InvariantCulture), w.Text("userDate"));
        Assert.Equal(["0", "0", "2", "0", "4", "0", "0"], Enumerable.Range(1, 7).Select(i => w.Text($"{i}")));
        Assert.All(w.Http.To(Endpoints.GetDrinks), r => Assert.Equal([("dbuserid", "6"), ("whichday", "2")], r.Fields));
    }

    // Local evening is already the next day in UTC: the day to track is the local one on both sides of midnight.
    [Theory]
    [InlineData(0, 0, "Monday, 02 March 2026")]
    [InlineData(0, 30, "Tuesday, 03 March 2026")]
    [InlineData(1, 0, "Sunday, 01 March 2026")]
    [InlineData(1, 30, "Monday, 02 March 2026")]
    public void The_day_to_track_is_the_local_day_on_either_side_of_midnight(int whichDay, int minutesLater, string shown)
    {
        // The clock starts on local Monday 2 March, and 30 minutes later it is Tuesday 3 March.
        // With whichDay 1 the same two moments must give Sunday and Monday.
        var clock = new ManualClock(TestTimes.BeforeLocalMidnight);
        clock.Advance(TimeSpan.FromMinutes(minutesLater));
        using var w = TestWorld.WithAppScenes(clock: clock).Registered(6);
        w.Prefs.SetInt(PrefKeys.Int.WhichDay, whichDay);
        w.Http.On(Endpoints.GetDrinks, "");
        w.Load("drinkrecord").Settle();
        Assert.Equal("Date to track: " + shown, w.Text("userDate"));
    }

    [Fact]
    public void The_night_the_clocks_go_forward_yesterday_is_still_the_day_before()
    {
        var clock = new ManualClock(TestTimes.BeforeDstChange);
        // 22 hours on is 00:30 on the 9th in summer time; 24 hours before that it was 23:30 on the 7th.
        clock.Advance(TimeSpan.FromHours(22));
        using var w = TestWorld.WithAppScenes(clock: clock).Registered(6);
        w.Prefs.SetInt(PrefKeys.Int.WhichDay, 1);
        w.Http.On(Endpoints.GetDrinks, "");
        w.Load("drinkrecord").Settle();
        // Taking one day off the local date 9 March gives the 8th. Taking 24 hours off the moment
        // would land on the 7th, so this fails if the screen subtracts hours.
        Assert.Equal("Date to track: Sunday, 08 March 2026", w.Text("userDate"));
    }

    [Fact]
    public void Another_day_keeps_counts_it_has_no_record_for_and_an_empty_reply_resets_them()
    {
        using var w = Record(0, "{\"data\":[{\"drinkid\":1,\"amount\":3},{\"drinkid\":2,\"amount\":1}]}");
        // From here day 1 has a record for drink 2 only, and any other day gets an empty body.
        // Changing the dropdown makes the screen fetch again.
        w.Http.On(Endpoints.GetDrinks, r => ScriptedReply.Ok(r.Field("whichday") == "1" ? "{\"data\":[{\"drinkid\":2,\"amount\":5}]}" : ""));
        w.Get<Dropdown>("pickDay").Value = 1;
        w.Settle();
        // Drink 1 keeps the 3 loaded for day 0 because the reply for day 1 does not mention it,
        // while drink 2 goes from 1 to 5.
        Assert.Equal(("3", "5"), (w.Text("1"), w.Text("2")));
        Assert.Equal(1, w.Prefs.GetInt("whichday"));
        w.Get<Dropdown>("pickDay").Value = 3;
        w.Settle();
        Assert.Equal(("0", "0"), (w.Text("1"), w.Text("2")));
        Assert.Equal("3 days ago", w.Text("userDays"));
    }

    [Fact]
    public void The_counters_count_up_without_a_bound_and_down_to_zero()
    {
        using var w = Record(0, "");
        // The buttons count from the label's text, so writing the text sets the count. The step
        // before the press lets the minus button become usable again.
        w.Get<Label>("1").text = "1";
        w.Step().Press("Minus1").Step();
        Assert.Equal("0", w.Text("1"));
        // At zero the minus cannot be used, so a press never seems to do nothing.
        Assert.False(w.Get<Button>("Minus1").interactable);
        w.Get<Label>("2").text = "9";
        w.Press("Plus2");
        Assert.Equal("10", w.Text("2"));
        // A text that is not a number is left alone by both buttons: it is not taken as 0, so Plus
        // does not turn it into "1".
        w.Get<Label>("3").text = "";
        w.Step().Press("Plus3").Press("Minus3");
        Assert.Equal("", w.Text("3"));
    }

    /// <summary>
    /// The reward in the reply decides what follows a save. With "1" the balance is updated through
    /// SetGetPluvos and the drinks scene opens; with "0" no balance request is sent and the screen
    /// shows the recorded message.
    /// </summary>
    [Theory]
    [InlineData("{\"reward\":\"1\"}", true)]
    [InlineData("{\"reward\":\"0\"}", false)]
    public void A_saved_day_sends_every_counter_as_text_and_pays_the_first_time(string reply, bool pays)
    {
        using var w = Record(1, "");
        // The first number, 10500, is the balance the backend returns, and it must end up in the
        // pluvosBalance preference.
        w.Http.On(Endpoints.DrinkTracker, reply).On(Endpoints.SetGetPluvos, LedgerWorld.ShortKeys(10500, 0, 0));
        w.Press("Plus5").Press("Plus5").Press("Plus1").Press("Submit").Settle();
        if (pays) w.StepUntilScene("drinks");

        var push = w.Http.Single(Endpoints.DrinkTracker);
        Assert.Equal(["user", "drinkArray", "daysago"], push.FieldNames);
        Assert.Equal("1", push.Field("daysago"));
        using var doc = JsonDocument.Parse(push.Field("drinkArray"));
        var sent = doc.RootElement.GetProperty("data1").EnumerateArray().ToList();
        // All seven counters are sent, zeros included, in ID order. An entry's index is therefore
        // its ID less one, and sent[4] is drink 5, pressed twice.
        Assert.Equal(7, sent.Count);
        Assert.Equal(JsonValueKind.String, sent[4].GetProperty("drinkAmount").ValueKind);
        // Comparing the raw text also pins the property order and the types: drinkName is a
        // number, drinkAmount is text.
        Assert.Equal(("{\"drinkName\":1,\"drinkAmount\":\"1\",\"label\":\"drink\"}", "2"),
            (sent[0].GetRawText(), sent[4].GetProperty("drinkAmount").GetString()));
        Assert.Equal(pays, w.Http.To(Endpoints.SetGetPluvos).Any());
        if (pays) Assert.Equal(("Drinks", 10500), (w.Http.Single(Endpoints.SetGetPluvos).Field("description"), w.Prefs.GetInt("pluvosBalance")));
        else Assert.Equal(drinkstodb.Recorded, w.Text("ErrorMessage"));
    }

    [Fact]
    public void The_day_picker_opens_the_chosen_day_only_for_a_registered_user()
    {
        using (var guest = TestWorld.WithAppScenes())
        {
            guest.Load("drinks").Step();
            Assert.False(guest.Get<Button>("days2").interactable);
            Assert.True(guest.Shown("NotRegistered"));
        }
        using var w = TestWorld.WithAppScenes().Registered(6);
        w.Http.On(Endpoints.GetDrinks, "");
        // The press stores the day before the counter screen opens, since that screen learns its
        // day only from the preference.
        w.Load("drinks").Step().Press("days3").StepUntilScene("drinkrecord");
        Assert.Equal(3, w.Prefs.GetInt("whichday"));
    }

    [Fact]
    public void The_older_screen_sends_typed_amounts_and_thanks_for_the_chosen_day()
    {
        using var w = TestWorld.WithAppScenes().Registered(6);
        w.Http.On(Endpoints.DrinkTracker, "{\"reward\":\"1\"}");
        w.Load("drinksold").Step();
        Assert.False(w.Get<Button>("adddrinks").interactable);
        w.Get<Dropdown>("dateofdrink").Value = 1;
        // One amount that is not a number holds back the whole push, the valid 2 for drink 5
        // included.
        w.Type("5", "2").Type("6", "x").Press("adddrinks").Settle();
        Assert.Empty(w.Http.To(Endpoints.DrinkTracker));

        // An empty field is accepted and sent as 0. This screen sends amounts as numbers under
        // Drink_ID and puts daysago before drinkArray, unlike the counter screen.
        w.Type("6", "").Press("adddrinks").Settle();
        var push = w.Http.Single(Endpoints.DrinkTracker);
        Assert.Equal(["user", "daysago", "drinkArray"], push.FieldNames);
        Assert.Contains("{\"Drink_ID\":5,\"amount\":2}", push.Field("drinkArray"));
        Assert.Contains("{\"Drink_ID\":6,\"amount\":0}", push.Field("drinkArray"));
        Assert.StartsWith("You told us how much you drank yesterday. Thanks.", w.Text("ErrorMessage"));
    }

    // Two strong pints are 6.0 units, which is not yet more than 6; a pint, a wine and a shot are 6.1.
    [Theory]
    [InlineData("", "Units this day: 0 units", "")]
    [InlineData("Plus1 Plus1", "Units this day: 6 units", "")]
    [InlineData("Plus1 Plus5 Plus6", "Units this day: 6.1 units", "That is a heavy day: more than 6 units in one day.")]
    [InlineData("Plus4 Plus4 Plus4 Plus4 Plus4", "Units this day: 6.5 units", "That is a heavy day: more than 6 units in one day.")]
    public void The_day_total_and_the_heavy_day_note_follow_the_counters(string presses, string total, string heavy)
    {
        using var w = Record(0, "");
        // Each press adds one drink: a pint is 3 units, wine 2.1, a shot 1 and drink 4 is 1.3, so
        // five of drink 4 make 6.5. No presses leave the total at 0.
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries)) w.Press(press);
        w.Step();
        Assert.Equal((total, heavy), (w.Text("dayTotal"), w.Text("heavyDay")));
    }

    [Fact]
    public void A_fetched_day_counts_in_the_total_and_each_kind_shows_its_units()
    {
        // Three glasses at 2.1 units are 6.3, over the limit without any press; one glass fewer
        // gives 4.2 and the note must go away again.
        using var w = Record(1, "{\"data\":[{\"drinkid\":5,\"amount\":3}]}");
        w.Step();
        Assert.Equal(("Units this day: 6.3 units", "That is a heavy day: more than 6 units in one day."), (w.Text("dayTotal"), w.Text("heavyDay")));
        w.Press("Minus5").Step();
        Assert.Equal(("Units this day: 4.2 units", ""), (w.Text("dayTotal"), w.Text("heavyDay")));
        Assert.Equal("Glass of wine (175 ml, 12%): 2.1 units each", w.Get<Button>("Kind5").text);
        Assert.Equal("Shot of spirits (25 ml, 40%): 1 unit each", w.Get<Button>("Kind6").text);
    }

    [Fact]
    public void A_counter_not_named_by_a_drink_id_ends_the_total_there_and_is_logged_once()
    {
        using var w = Record(0, "");
        w.Press("Plus1").Press("Plus2").Press("Plus6");
        // The total adds counters in order and stops at the first name that is not an ID. Only
        // drink 1's 3 units count, although drink 6 was pressed too. Five steps check that the log
        // line is not repeated on each one.
        w.Object("2").Name = "beer";
        w.Step(5);
        Assert.Equal("Units this day: 3 units", w.Text("dayTotal"));
        Assert.Single(w.Log.Lines, l => l.Contains("counter 'beer' is not named by a drink ID"));
    }
}
