/*
 * Checks the smoking risk percentage against fixed answers, taken from the backend's records and
 * from the file on the device. The screen tests set up preferences, replies and files first and
 * then load a scene, because the scene works out its figure as it loads. The habitsdone preference
 * picks the path: 1 takes the records and stores the result in JCP, while without it the profile
 * uses the device's copy and JCP reads 0. The last two tests call RiskWords directly, with no
 * scene, to check its wording.
 */
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.App.Tests.Ledger;
using Selvaren.App.Tests.Records;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Risk;

/// <summary>The one scoring table, through both computations on the profile screen.</summary>
public class RiskCoefficientTests
{
    /// <summary>
    /// The percentages are points out of 35, rounded to whole numbers: the rows stand for 35, 5,
    /// 21, -5, 15 and 10 points. The fourth shows that a score can go below zero and isn't cut off
    /// there: -5 of 35 is -14.
    /// </summary>
    public static TheoryData<bool, int, int, bool, int, int, int> Answers => new()
    {
        // NRT, a day, years, within 30 min, attempts -> from the records (JCP), from the device's copy, uncompleted
        { false, 40, 15, true, 0, 100, 100 },
        { true, 3, 2, false, 3, 14, 14 },
        { false, 10, 5, false, 1, 60, 60 },
        { true, 4, 0, false, 20, -14, -14 },
        { false, 0, 0, false, 0, 43, 43 },
        { true, 9, 7, true, 5, 29, 29 },
    };

    [Theory, MemberData(nameof(Answers))]
    public void The_records_and_the_device_s_copy_of_the_same_answers_give_one_risk(bool nrt, int cigs, int years, bool ttfc,
        int quits, int fromRecords, int fromFile)
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        w.Prefs.SetInt("habitsdone", 1);
        // The ids match the consultation's: 16 a day, 17 attempts, 18 years, 22 NRT, 24 within
        // thirty minutes and 25 later. Numbers go in the second place and yes or no in the third;
        // 24 and 25 are set as opposites.
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((16, cigs, 0), (17, quits, 0), (18, years, 0), (22, 0, nrt ? 1 : 0),
            (24, 0, ttfc ? 1 : 0), (25, 0, ttfc ? 0 : 1)));
        w.Platform.Files.WriteText(habit1.File,
            $"{{\"JSONcigsPerDay\":{cigs},\"JSONpreviousQuits\":{quits},\"JSONyearsSmoked\":{years},\"JSONttfcless\":{Json(ttfc)},\"JSONnrt\":{Json(nrt)},\"JSONprequit\":false,\"JSONquitting\":false,\"JSONnodate\":false}}");

        w.Load("profile").Settle();

        Assert.Equal(fromRecords, w.Prefs.GetFloat("JCP"));
        Assert.Equal(fromRecords.ToString(CultureInfo.InvariantCulture), w.Text("JCtext"));
        Assert.StartsWith($"Your answers add up to", w.Text("RiskBreakdown"));
        // The share says what it is a share of, written as the system writes a percentage (LANG=C: "29 %").
        Assert.Contains($"a smoking risk score of {fromRecords} %, where 100% is the heaviest smoking the app scores", w.Text("RiskBreakdown"));

        // Before the health check the profile shows the same figure from the device's copy, and JCP stays 0.
        w.Prefs.DeleteKey("habitsdone");
        w.Load("profile").Settle();
        Assert.Equal(fromFile.ToString(CultureInfo.InvariantCulture), w.Text("JCtext"));
        Assert.Contains($"a smoking risk score of {fromFile} %,", w.Text("RiskBreakdown"));
        Assert.Equal(0f, w.Prefs.GetFloat("JCP"));
    }

    private static string Json(bool b) => b ? "true" : "false";

    /// <summary>
    /// JCP starts at 55 and the label at 7, so a row that keeps them can be told from one that
    /// resets them. A state of 0 leaves the scene only for smoking; alcohol stays and shows TBC.
    /// </summary>
    [Theory]
    [InlineData(2, "smoking", "hospitaltest", "7", 55f)] // neither 0 nor 1: nothing is touched
    [InlineData(0, "smoking", "habitsdb", "TBC", 0f)]    // unfinished, on the hospital path: back to the consultation
    [InlineData(0, "alcohol", "hospitaltest", "TBC", 0f)]
    [InlineData(null, "smoking", "hospitaltest", "TBC", 0f)]
    public void An_unfinished_or_unknown_consultation_state_scores_nothing(int? habitsdone, string behaviour, string scene,
        string label, float jcp)
    {
        using var w = TestWorld.WithScenes(
            "scene hospitaltest\nmode 2d\nobject Logic\n  Coefficient JCtext=Risk\nobject Risk\n  Label text=\"7\"",
            "scene habitsdb\nmode 2d");
        w.Prefs.SetFloat("JCP", 55);
        // A null row leaves the key unset, which differs from 0: the same smoking set-up then
        // stays on the scene instead of going to habitsdb.
        if (habitsdone is { } done) w.Prefs.SetInt("habitsdone", done);
        w.Prefs.SetString("returntoscene", "hospital");
        w.Prefs.SetString("behaviour", behaviour);
        w.Load("hospitaltest").Step(3);

        Assert.Equal(scene, w.SceneName);
        Assert.Equal(jcp, w.Prefs.GetFloat("JCP"));
        // The habitsdb scene has no Risk object, so the label is read only while the test is still
        // on hospitaltest.
        if (w.SceneName == "hospitaltest") Assert.Equal(label, w.Text("Risk"));
        Assert.Empty(w.Http.Requests);
    }

    /// <summary>
    /// A server error must not overwrite the last good figure: the label says oops and the
    /// breakdown says there is none yet, but the stored 71 remains.
    /// </summary>
    [Fact]
    public void A_failed_fetch_shows_oops_and_keeps_the_stored_percentage()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        w.Prefs.SetInt("habitsdone", 1);
        w.Prefs.SetFloat("JCP", 71);
        w.Http.On(Endpoints.GetHabits, "", status: 500);
        w.Load("profile").Settle();
        Assert.Equal("oops", w.Text("JCtext"));
        Assert.Equal(71f, w.Prefs.GetFloat("JCP"));
        Assert.Equal(RiskExplainer.NotYet, w.Text("RiskBreakdown"));
    }

    [Fact]
    public void The_profile_panel_counts_the_information_files_and_keeps_the_one_risk_in_userinfo()
    {
        using var w = TestWorld.WithAppScenes();
        w.Platform.Files.WriteText(DBPluvos.UserInfoFile, "{\"User_id\":\"7\",\"Username\":\"annabel\",\"Fname\":\"\"}");
        w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":3,\"JSONpreviousQuits\":3,\"JSONyearsSmoked\":2,\"JSONttfcless\":false,\"JSONnrt\":true}");
        w.Load("profile").Settle();

        Assert.Equal("annabel", w.Text("textUsername"));
        Assert.Equal("7,000", w.Text("textPluvos"));
        // The file keeps the share unrounded, 5 of 35 being 14.285715, while the same answers in
        // the second row of Answers give a rounded 14. The points are also stored plain, as 7000,
        // and only shown with a separator.
        Assert.Equal("{\"User_id\":\"7\",\"Username\":\"annabel\",\"Fname\":\"\",\"JSONJC\":14.285715,\"JSONPluvos\":7000}",
            w.Platform.Files.ReadText(DBPluvos.UserInfoFile));
    }

    /// <summary>
    /// Each range covers two values because the answer tells only which side of thirty minutes the
    /// first cigarette falls, and the index divides each side further. For 25 a day that is 2
    /// points, plus 2 or 3 for within half an hour, giving 4 to 5.
    /// </summary>
    [Theory]
    [InlineData(10, false, "0 to 1")]
    [InlineData(20, false, "1 to 2")]
    [InlineData(25, true, "4 to 5")]
    [InlineData(40, true, "5 to 6")]
    public void The_heaviness_index_is_a_range_labelled_as_an_estimate(int cigs, bool withinHalfHour, string range)
    {
        var text = RiskWords.HeavinessText(cigs, withinHalfHour);
        Assert.Contains($"about {range} of 6", text);
        Assert.Contains("estimate", text);
        Assert.Contains("not a diagnosis", text);
    }

    [Fact]
    public void What_would_lower_it_names_only_answers_that_can_still_come_down()
    {
        // The way a percentage is written depends on the culture, so it is fixed before the text
        // is made. The share itself is 10 of 35 points, 28.6%.
        using var culture = new CultureScope("en-GB");
        var heavy = RiskWords.WhatWouldLowerIt(usesNrt: false, cigsPerDay: 25, withinHalfHour: true);
        Assert.Contains("nicotine replacement therapy: -10 points (28.6%)", heavy);
        Assert.Contains("Cutting down to 19 a day or fewer: -2 points", heavy);
        Assert.Contains("more than 30 minutes", heavy);

        // These answers have nothing left to lower: NRT is in use, 3 a day is already under the
        // limit, and the first cigarette comes later than half an hour.
        var light = RiskWords.WhatWouldLowerIt(usesNrt: true, cigsPerDay: 3, withinHalfHour: false);
        Assert.DoesNotContain("nicotine replacement therapy", light);
        Assert.DoesNotContain("Cutting down", light);
        Assert.DoesNotContain("30 minutes", light);
    }
}
