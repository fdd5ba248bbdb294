using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.App.Tests.Ledger;
using Selvaren.App.Tests.Records;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>The smoking screens: what they load, what they send and where they go.</summary>
public class SmokingScreensTests
{
    private static void Unwhole(TestWorld w, string slider, float value)
    {
        var s = w.Get<Slider>(slider);
        s.wholeNumbers = false;
        s.Value = value;
    }

    [Theory]
    [InlineData(2.5f, 2, 2)]
    [InlineData(3.5f, 3, 4)]
    [InlineData(14.9f, 14, 15)]
    public void The_consultation_cuts_slider_values_and_the_table_screen_rounds_them_to_even(float value, int cut, int rounded)
    {
        using var consultation = TestWorld.WithAppScenes().Registered(7);
        consultation.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        consultation.Load("habitsdb").Settle();
        foreach (var s in new[] { "cigsperday", "previousAttempts", "yearsSmoked" }) Unwhole(consultation, s, value);
        consultation.Press("Submit").Settle();
        var pushes = consultation.Http.To(Endpoints.HabitValuesJson).Select(r => r.Field("cthearray")).ToList();
        Assert.Contains($"{{\"data1\":[{{\"Habit_ID\":16,\"label\":\"value\",\"amount\":{cut}}},{{\"Habit_ID\":17,\"label\":\"value\",\"amount\":{cut}}},{{\"Habit_ID\":18,\"label\":\"value\",\"amount\":{cut}}}]}}", pushes);
        Assert.Contains(pushes, p => p.StartsWith("{\"data1\":[{\"Habit_ID\":21,\"label\":\"binary\"", StringComparison.Ordinal));

        using var table = TestWorld.WithAppScenes().Registered(7);
        table.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.Habit1Insert, "Smoking profile saved");
        table.Load("smokingnumbers").Settle();
        foreach (var s in new[] { "cigsperday", "previousAttempts", "yearsSmoked" }) Unwhole(table, s, value);
        table.Press("Submit").Settle();
        var posts = table.Http.To(Endpoints.Habit1Insert).ToList();
        Assert.Equal(2, posts.Count);
        Assert.All(posts, p => Assert.Equal(
            [("user", "7"), ("cigsPerDay", $"{rounded}"), ("yearsSmoked", $"{rounded}"), ("previousQuits", $"{rounded}")], p.Fields));
        Assert.Equal("habits1db", table.SceneName);
    }

    [Fact]
    public void Without_a_user_id_the_consultation_still_loads_and_sends_as_user_zero_and_the_later_record_wins()
    {
        using var w = TestWorld.WithAppScenes();
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((16, 12, 0), (21, 0, 1), (16, 30, 0), (22, 0, 1), (99, 5, 1)))
            .On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load("habitsdb").Settle();
        Assert.Equal(30f, w.Get<Slider>("cigsperday").Value);
        Assert.True(w.Get<Toggle>("quitnow").IsOn);
        Assert.True(w.Get<Toggle>("NRT").IsOn);

        w.Press("Submit").Settle();
        Assert.All(w.Http.To(Endpoints.GetHabits), r => Assert.Equal("0", r.Field("dbuserid")));
        Assert.All(w.Http.To(Endpoints.HabitValuesJson), r => Assert.Equal("0", r.Field("user")));
        // The seven answers in their order, then the consultation's "I don't smoke".
        Assert.Equal([(21, "binary", 1), (19, "binary", 0), (20, "binary", 0), (22, "binary", 1), (24, "binary", 0), (25, "binary", 0), (23, "binary", 0), (RiskScore.NotSmokingId, "binary", 0)],
            w.Pushed().Where(p => p.Label == "binary").ToList());
    }

    [Theory]
    [InlineData(200, 200, "habits1db")]
    [InlineData(500, 200, "habits1db")]
    [InlineData(200, 500, "smokingstage")]
    public void The_quit_stage_screen_posts_the_answers_its_handlers_took_twice_and_moves_on_after_the_second(int first, int second, string scene)
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        var n = 0;
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}")
            .On(Endpoints.Habit1Insert, _ => new ScriptedReply(++n == 1 ? first : second, "Smoking profile saved"));
        w.Load("smokingstage").Settle();
        w.SetToggle("quitting", true);       // bound to QuitStage
        w.Get<Toggle>("nrtYes").isOn = true; // set without its handler: NRT still goes as 0
        w.Press("Submit").Settle();

        var posts = w.Http.To(Endpoints.Habit1Insert).ToList();
        Assert.Equal(2, posts.Count);
        Assert.All(posts, p => Assert.Equal(
            [("screen", "2"), ("user", "7"), ("prequit", "0"), ("quitting", "1"), ("nodate", "0"), ("ttfcless", "0"), ("nrt", "0")], p.Fields));
        Assert.Equal(scene, w.SceneName);
    }

    [Fact]
    public void The_device_profile_starts_at_fifteen_ten_and_three_and_keeps_the_answers_it_loaded()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        w.Load("smokingprofile").Step(2);
        Assert.Equal((15f, 10f, 3f), (w.Get<Slider>("smokes").Value, w.Get<Slider>("years").Value, w.Get<Slider>("attempts").Value));
        Assert.Equal("15", w.Text("smokesText"));
        w.Get<Slider>("smokes").Value = 22;
        w.Press("Save").Step();
        Assert.Equal("{\"JSONcigsPerDay\":22,\"JSONpreviousQuits\":3,\"JSONyearsSmoked\":10,\"JSONttfcless\":false,\"JSONnrt\":false,\"JSONprequit\":false,\"JSONquitting\":false,\"JSONnodate\":false}",
            w.Platform.Files.ReadText(habit1.File));
        Assert.Equal("habits1db", w.SceneName);

        w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":7.5,\"JSONpreviousQuits\":2,\"JSONyearsSmoked\":4,\"JSONttfcless\":true,\"JSONnrt\":false,\"JSONprequit\":true,\"JSONquitting\":false,\"JSONnodate\":false}");
        w.Http.On(Endpoints.Habit1Insert, "Smoking profile saved");
        w.Load("smokingprofile").Step(2);
        Assert.Equal(tips_welcome.Heavy, w.Text("textnrt"));
        w.Press("Send").Settle();
        Assert.Equal([("cigsPerDay", "8"), ("yearsSmoked", "4"), ("previousQuits", "2"), ("prequit", "1"), ("quitting", "0"), ("nodate", "0"),
            ("ttfcless", "1"), ("nrt", "0"), ("user", "7")], w.Http.Single(Endpoints.Habit1Insert).Fields);
        w.Press("Save").Step();
        Assert.Contains("\"JSONttfcless\":true,\"JSONnrt\":false,\"JSONprequit\":true", w.Platform.Files.ReadText(habit1.File));
    }

    [Theory]
    [InlineData(true, true, tips_welcome.UsesNrt)]
    [InlineData(false, true, tips_welcome.Heavy)]
    [InlineData(false, false, tips_welcome.Lighter)]
    public void The_welcome_tip_follows_the_nrt_and_first_cigarette_answers(bool nrt, bool ttfc, string tip)
    {
        using var w = TestWorld.WithAppScenes();
        w.Platform.Files.WriteText(habit1.File, $"{{\"JSONttfcless\":{(ttfc ? "true" : "false")},\"JSONnrt\":{(nrt ? "true" : "false")}}}");
        w.Load("smokingprofile").Step();
        Assert.Equal(tip, w.Text("textnrt"));
    }

    [Fact]
    public void Sending_the_device_profile_without_a_user_or_a_file_sends_nothing()
    {
        using var w = TestWorld.WithAppScenes();
        w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":7}");
        w.Load("smokingprofile").Step().Press("Send").Step(3);
        w.Registered(7);
        w.Platform.Files.Delete(habit1.File);
        w.Press("Send").Step(3);
        Assert.Empty(w.Http.To(Endpoints.Habit1Insert));
    }
}

public class SmokingNotesTests
{
    [Fact]
    public void The_notes_file_mirrors_the_controls_and_comes_back_on_the_next_visit()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("smokingnotes").Step(2);
        Assert.StartsWith("{\"ttfcless\":false,\"ttfcmore\":false,\"nrt\":false,\"prequit\":false,\"quitting\":false,\"nodate\":false,\"cigsPerDay\":10,",
            w.Platform.Files.ReadText(saveFile.File));
        w.Get<Slider>("smokes").Value = 25;
        w.SetToggle("TTFCless", true).SetToggle("nrt", true).Step();
        Assert.Equal("25", w.Text("textCigValue"));
        Assert.Equal("{\"ttfcless\":true,\"ttfcmore\":false,\"nrt\":true,\"prequit\":false,\"quitting\":false,\"nodate\":false,\"cigsPerDay\":25,\"previousQuits\":0,\"yearsSmoked\":5,\"learning\":false,\"stacy\":false,\"goodXray\":false,\"badXray\":false,\"goodCTscan\":false,\"badCTscan\":false,\"ctScan\":false,\"badge\":\"Orange\",\"score\":0,\"level\":\"learning\",\"jeopardyCoefficient\":0}",
            w.Platform.Files.ReadText(saveFile.File));

        w.Load("dashboard").Step().Load("smokingnotes").Step(2);
        Assert.Equal(25f, w.Get<Slider>("smokes").Value);
        Assert.True(w.Get<Toggle>("TTFCless").IsOn);
        Assert.True(w.Get<Toggle>("nrt").IsOn);
        Assert.False(w.Get<Toggle>("TTFCmore").IsOn);
    }
}
