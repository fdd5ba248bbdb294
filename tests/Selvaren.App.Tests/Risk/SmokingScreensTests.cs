/*
 * Follows smoking answers from the sliders and toggles of one screen to the posted forms, the
 * device's file and the other screens that show them. A typical test scripts the backend's
 * replies, loads a scene, changes controls, presses a button and then reads the recorded requests
 * or the file. The first class mainly holds single screens to exact values, field order and the
 * scene they lead to. The second takes one registered person through several screens in the same
 * world, where the profile kept on the device carries an answer from one screen to the next.
 */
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
    /// <summary>
    /// wholeNumbers goes off before the value is set, so that the slider can hold a fraction such
    /// as 2.5 and the rounding is left to the code that sends it.
    /// </summary>
    private static void Unwhole(TestWorld w, string slider, float value)
    {
        var s = w.Get<Slider>(slider);
        s.wholeNumbers = false;
        s.Value = value;
    }

    /// <summary>
    /// The rows tell the ways of rounding apart. 3.5 gives 3 when cut and 4 when rounded, and 2.5
    /// gives 2 both ways, where rounding halves up would give 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2)]
    [InlineData(3.5f, 3, 4)]
    [InlineData(14.9f, 14, 15)]
    public void The_consultation_cuts_slider_values_and_the_table_screen_rounds_them_to_even(float value, int cut, int rounded)
    {
        using var consultation = TestWorld.WithAppScenes().Registered(7);
        consultation.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        // The load has to settle before the sliders are set, or the answers arriving from the
        // backend could still change them.
        consultation.Load("habitsdb").Settle();
        foreach (var s in new[] { "cigsperday", "previousAttempts", "yearsSmoked" }) Unwhole(consultation, s, value);
        consultation.Press("Submit").Settle();
        // The consultation posts numbers and yes-or-no answers as separate lists to the same
        // address, so the test looks through the pushes for each.
        var pushes = consultation.Http.To(Endpoints.HabitValuesJson).Select(r => r.Field("cthearray")).ToList();
        Assert.Contains($"{{\"data1\":[{{\"Habit_ID\":16,\"label\":\"value\",\"amount\":{cut}}},{{\"Habit_ID\":17,\"label\":\"value\",\"amount\":{cut}}},{{\"Habit_ID\":18,\"label\":\"value\",\"amount\":{cut}}}]}}", pushes);
        Assert.Contains(pushes, p => p.StartsWith("{\"data1\":[{\"Habit_ID\":21,\"label\":\"binary\"", StringComparison.Ordinal));

        using var table = TestWorld.WithAppScenes().Registered(7);
        table.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.Habit1Insert, "Smoking profile saved");
        table.Load("smokingnumbers").Settle();
        foreach (var s in new[] { "cigsperday", "previousAttempts", "yearsSmoked" }) Unwhole(table, s, value);
        table.Press("Submit").Settle();
        // The table screen sends just these four fields, in this order, and moves on after the
        // save.
        Assert.Equal([("user", "7"), ("cigsPerDay", $"{rounded}"), ("yearsSmoked", $"{rounded}"), ("previousQuits", $"{rounded}")],
            table.Http.Single(Endpoints.Habit1Insert).Fields);
        Assert.Equal("habits1db", table.SceneName);
    }

    [Fact]
    public void Without_a_user_id_the_consultation_still_loads_and_sends_as_user_zero_and_the_later_record_wins()
    {
        using var w = TestWorld.WithAppScenes();
        // Id 16 comes twice, and the 30 that comes later replaces the 12. Id 99 belongs to no
        // control tested here and must not stop the load.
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

    /// <summary>
    /// A failed save keeps the person on the screen. In both rows Single also requires exactly one
    /// post, so a failure isn't followed by another try.
    /// </summary>
    [Theory]
    [InlineData(200, "habits1db")]
    [InlineData(500, "smokingstage")]
    public void The_quit_stage_screen_posts_the_answers_its_handlers_took_once_and_moves_on_when_saved(int status, string scene)
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}")
            .On(Endpoints.Habit1Insert, _ => new ScriptedReply(status, "Smoking profile saved"));
        w.Load("smokingstage").Settle();
        w.SetToggle("quitting", true);       // bound to QuitStage
        w.Get<Toggle>("nrtYes").isOn = true; // set without its handler: NRT still goes as 0
        w.Press("Submit").Settle();

        // NRT and the first cigarette each have two fields, one per answer. With neither side
        // taken both go as 0, which keeps unanswered apart from a plain no.
        Assert.Equal([("screen", "2"), ("user", "7"), ("prequit", "0"), ("quitting", "1"), ("nodate", "0"), ("ttfcless", "0"), ("nrt", "0"),
             ("nrtno", "0"), ("ttfcmore", "0")], w.Http.Single(Endpoints.Habit1Insert).Fields);
        Assert.Equal(scene, w.SceneName);
    }

    [Fact]
    public void The_device_profile_starts_on_fifteen_ten_and_three_and_keeps_the_answers_it_did_not_show()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        w.Http.On(Endpoints.Habit1Insert, "Smoking profile saved");
        w.Load("smokingprofile").Step(2);
        // With no profile on the device yet, the sliders show their starting values.
        Assert.Equal((15f, 10f, 3f), (w.Get<Slider>("smokes").Value, w.Get<Slider>("years").Value, w.Get<Slider>("attempts").Value));
        Assert.Equal("15", w.Text("smokesText"));
        // Only one slider moves, so the 3 attempts and 10 years in the saved file are the starting
        // values, stored as if they had been answered.
        w.Get<Slider>("smokes").Value = 22;
        w.Press("Save").Settle();
        Assert.StartsWith("{\"JSONcigsPerDay\":22,\"JSONpreviousQuits\":3,\"JSONyearsSmoked\":10,\"JSONttfcless\":false,\"JSONnrt\":false,\"JSONprequit\":false,\"JSONquitting\":false,\"JSONnodate\":false,",
            w.Platform.Files.ReadText(habit1.File));
        // Saving also sends it, so the backend's copy the consultation reloads is the same profile.
        Assert.Equal("22", w.Http.Single(Endpoints.Habit1Insert).Field("cigsPerDay"));
        Assert.Equal("habits1db", w.SceneName);

        // The next visit opens on what was saved.
        w.Load("smokingprofile").Step(2);
        Assert.Equal((22f, 10f, 3f), (w.Get<Slider>("smokes").Value, w.Get<Slider>("years").Value, w.Get<Slider>("attempts").Value));

        // The file is replaced with answers this screen has no controls for, such as ttfcless and
        // prequit, to see whether they outlast a send and a save.
        w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":7.5,\"JSONpreviousQuits\":2,\"JSONyearsSmoked\":4,\"JSONttfcless\":true,\"JSONnrt\":false,\"JSONprequit\":true,\"JSONquitting\":false,\"JSONnodate\":false}");
        w.Load("smokingprofile").Step(2);
        Assert.Equal(tips_welcome.Heavy, w.Text("textnrt"));
        w.Press("Send").Settle();
        // 7.5 a day goes out as 8, and the hidden answers go along from the file. Last is needed
        // because the earlier Save has already posted once.
        Assert.Equal([("cigsPerDay", "8"), ("yearsSmoked", "4"), ("previousQuits", "2"), ("prequit", "1"), ("quitting", "0"), ("nodate", "0"),
            ("ttfcless", "1"), ("nrt", "0"), ("user", "7"), ("nrtno", "0"), ("ttfcmore", "0")], w.Http.To(Endpoints.Habit1Insert).Last().Fields);
        w.Press("Save").Settle();
        // Save rewrites the file, and the answers without a control must come through it
        // unchanged.
        Assert.Contains("\"JSONttfcless\":true,\"JSONnrt\":false,\"JSONprequit\":true", w.Platform.Files.ReadText(habit1.File));
    }

    /// <summary>
    /// NRT is looked at first: the first row also has a cigarette within thirty minutes, yet gets
    /// the NRT tip. The first cigarette decides only when NRT isn't used.
    /// </summary>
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

    /// <summary>
    /// Sending needs both a user and a file, and each is missing once: first a file without a user,
    /// then a user without a file.
    /// </summary>
    [Fact]
    public void Sending_the_device_profile_without_a_user_or_a_file_sends_nothing()
    {
        using var w = TestWorld.WithAppScenes();
        w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":7}");
        w.Load("smokingprofile").Step().Press("Send").Step(3);
        w.Registered(7);
        // The screen is still open with its sliders filled, so sending nothing shows that the file
        // itself is required.
        w.Platform.Files.Delete(habit1.File);
        w.Press("Send").Step(3);
        Assert.Empty(w.Http.To(Endpoints.Habit1Insert));
    }
}

/// <summary>One person, one smoking profile: whatever screen takes an answer, every other screen shows it.</summary>
public class OneSmokingProfileTests
{
    /// <summary>
    /// The backend accepts what is sent but keeps answering with no records. What a later screen
    /// shows must therefore come from what the app itself kept, unless a test scripts other
    /// records.
    /// </summary>
    private static TestWorld Person()
    {
        var w = TestWorld.WithAppScenes().Registered(7);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}")
            .On(Endpoints.Habit1Insert, "Smoking profile saved");
        return w;
    }

    [Fact]
    public void The_consultation_s_answers_are_the_ones_every_other_smoking_screen_and_the_risk_show()
    {
        using var w = Person();
        w.Load("habitsdb").Settle();
        w.Get<Slider>("cigsperday").Value = 12;
        w.Get<Slider>("yearsSmoked").Value = 6;
        w.Get<Slider>("previousAttempts").Value = 3;
        w.SetToggle("prequit", true).SetToggle("NRTno", true).SetToggle("TTFCunder", true);
        w.Press("Submit").Settle();

        w.Load("smokingprofile").Step(2);
        Assert.Equal((12f, 6f, 3f), (w.Get<Slider>("smokes").Value, w.Get<Slider>("years").Value, w.Get<Slider>("attempts").Value));
        Assert.Equal(tips_welcome.Heavy, w.Text("textnrt"));

        w.Load("smokingstage").Settle();
        // The expected values follow the order of the names below: prequit, nrtNo and ttfcless are
        // on, the rest off.
        Assert.Equal([false, true, false, false, true, true, false],
            new[] { "quitting", "prequit", "nodate", "nrtYes", "nrtNo", "ttfcless", "ttfcmore" }.Select(t => w.Get<Toggle>(t).IsOn));

        w.Load("smokingnotes").Step(2);
        Assert.Equal(12f, w.Get<Slider>("smokes").Value);
        Assert.True(w.Get<Toggle>("TTFCless").IsOn);
        Assert.False(w.Get<Toggle>("nrt").IsOn);

        // No NRT +10, 12 a day +4, 6 years +4, within 30 minutes +5, three attempts -1: 22 of 35, one figure.
        w.Load("profile").Settle();
        // 22 of 35 is 62.86, shown rounded as 63.
        Assert.Equal("63", w.Text("JCtext"));
        // Hidden objects are searched too, so a second risk label can't be present but merely
        // switched off.
        Assert.Null(w.Runtime.FindByName("textJC", includeHidden: true));
    }

    /// <summary>
    /// The nosmoke answer comes after prequit and TTFCunder on purpose: it has to clear the smoking
    /// answers already given, and TTFCunder is still off after the reload.
    /// </summary>
    [Fact]
    public void I_dont_smoke_in_the_consultation_is_kept_on_the_device_and_the_profile_shows_no_risk()
    {
        using var w = Person();
        w.Load("habitsdb").Settle();
        w.SetToggle("prequit", true).SetToggle("TTFCunder", true);
        w.SetToggle("nosmoke", true);
        w.Press("Submit").Settle();

        w.Load("profile").Settle();
        Assert.Equal("0", w.Text("JCtext"));
        w.Load("habitsdb").Settle();
        Assert.True(w.Get<Toggle>("nosmoke").IsOn);
        Assert.False(w.Get<Toggle>("TTFCunder").IsOn);
    }

    [Fact]
    public void An_answer_changed_on_the_stage_screen_reloads_there_and_reaches_the_consultation()
    {
        using var w = Person();
        w.Load("smokingstage").Settle();
        w.SetToggle("quitting", true).SetToggle("nrtYes", true).SetToggle("ttfcmore", true);
        w.Press("Submit").Settle();
        Assert.Equal("habits1db", w.SceneName);
        // Both fields of the first-cigarette pair are checked, because choosing ttfcmore has to
        // send ttfcless as 0 as well.
        Assert.All(w.Http.To(Endpoints.Habit1Insert), p => Assert.Equal(("1", "1", "0", "1"),
            (p.Field("quitting"), p.Field("nrt"), p.Field("ttfcless"), p.Field("ttfcmore"))));

        w.Load("smokingstage").Settle();
        Assert.True(w.Get<Toggle>("quitting").IsOn);
        Assert.True(w.Get<Toggle>("nrtYes").IsOn);
        Assert.True(w.Get<Toggle>("ttfcmore").IsOn);
        // The consultation has its own names for the same answers: quitting is quitnow here,
        // nrtYes is NRT and ttfcmore is TTFCover.
        w.Load("habitsdb").Settle();
        Assert.True(w.Get<Toggle>("quitnow").IsOn);
        Assert.True(w.Get<Toggle>("NRT").IsOn);
        Assert.True(w.Get<Toggle>("TTFCover").IsOn);
    }

    [Fact]
    public void The_backend_s_records_win_over_an_older_copy_on_the_device()
    {
        using var w = Person();
        w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":15,\"JSONpreviousQuits\":3,\"JSONyearsSmoked\":10}");
        // This replaces the empty reply set up in Person. The records differ from the file in all
        // three numbers, so it is clear which source won.
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((16, 10, 0), (17, 0, 0), (18, 5, 0), (24, 0, 1)));
        w.Load("habitsdb").Settle();
        Assert.Equal(10f, w.Get<Slider>("cigsperday").Value);

        // The profile screen reads the device's copy, so loading the consultation must have
        // brought it up to date. The 0 attempts replace the 3 in the file: a recorded zero is an
        // answer, not a gap.
        w.Load("smokingprofile").Step(2);
        Assert.Equal((10f, 5f, 0f), (w.Get<Slider>("smokes").Value, w.Get<Slider>("years").Value, w.Get<Slider>("attempts").Value));
        Assert.Equal(tips_welcome.Heavy, w.Text("textnrt"));
    }

    [Fact]
    public void The_older_notes_file_still_loads_and_a_change_in_the_notes_goes_to_the_profile_and_the_backend_once()
    {
        using var w = Person();
        w.Platform.Files.WriteText(saveFile.File, "{\"ttfcless\":true,\"ttfcmore\":false,\"nrt\":false,\"prequit\":false,\"quitting\":true,\"nodate\":false,\"cigsPerDay\":18,\"previousQuits\":1,\"yearsSmoked\":9,\"learning\":false,\"badge\":\"Orange\",\"score\":0,\"level\":\"learning\",\"jeopardyCoefficient\":0}");
        w.Load("smokingnotes").Step(2);
        Assert.Equal(18f, w.Get<Slider>("smokes").Value);
        Assert.True(w.Get<Toggle>("quitting").IsOn);
        // Opening the notes only reads the older file. The profile file isn't written until
        // something changes.
        Assert.False(w.Platform.Files.Exists(habit1.File));

        // Seven quick slider changes and a toggle stand for someone dragging and tapping. Nothing
        // may go out while the changes are still coming.
        for (var v = 19; v <= 25; v++) w.Get<Slider>("smokes").Value = v;
        w.Step();
        w.SetToggle("nrt", true).Step();
        Assert.Empty(w.Http.To(Endpoints.Habit1Insert));
        // The post leaves once SendAfter has passed without a change. Waiting until things are
        // quiet gives a second post time to appear, which Single would then catch.
        w.StepSeconds(Habits.SendAfter + 0.1f).StepUntil(() => w.Http.To(Endpoints.Habit1Insert).Any(), "the notes to be sent").StepUntilQuiet();
        var sent = w.Http.Single(Endpoints.Habit1Insert);
        // The one post holds the last value, 25, and also the answers left untouched, 9 years and
        // quitting, which came from the older file.
        Assert.Equal(("25", "1", "1", "9"), (sent.Field("cigsPerDay"), sent.Field("nrt"), sent.Field("quitting"), sent.Field("yearsSmoked")));
        Assert.Contains("\"JSONcigsPerDay\":25", w.Platform.Files.ReadText(habit1.File));

        w.Load("smokingprofile").Step(2);
        Assert.Equal(tips_welcome.UsesNrt, w.Text("textnrt"));
        // A change made just before leaving is sent as the screen closes.
        w.Load("smokingnotes").Step(2);
        w.Get<Slider>("years").Value = 11;
        // The scene changes long before SendAfter has run out, so a waiting change has to be sent
        // on leaving or it would be lost.
        w.Step().Load("dashboard").Step();
        w.StepUntil(() => w.Http.To(Endpoints.Habit1Insert).Count() == 2, "the last change to be sent");
        Assert.Equal("11", w.Http.To(Endpoints.Habit1Insert).Last().Field("yearsSmoked"));
    }
}
