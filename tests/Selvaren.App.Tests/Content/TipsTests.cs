/*
 * Checks where tips come from, which one is chosen and where its text ends up, for the dashboard,
 * the personal tip panels and the signs that are set off by a gaze. Dashboard tests load the app's
 * own scene, while panel tests use small written scenes built by PanelWorld and OnePanel. These
 * helpers script the reply and store the user number before loading, since a panel fetches without
 * being asked. Labels start with known old text, so a test can tell an answer from no answer.
 */
using Selvaren.App.Content;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Content;

/// <summary>Dashboard tips, personal tips and the topic signs.</summary>
public class TipsTests
{
    /// <summary>
    /// The numbering matters: the weight test finds the tip at index t by its body, B1 for index 0
    /// and so on.
    /// </summary>
    private const string ThreeTips = """{"data":[{"ContentTitle":"T1","ContentBody":"B1"},{"ContentTitle":"T2","ContentBody":"B2"},{"ContentTitle":"T3","ContentBody":"B3"}]}""";

    [Fact]
    public void The_first_dashboard_visit_asks_nothing_and_every_later_one_fetches_a_tip()
    {
        using var w = TestWorld.WithAppScenes();
        w.Http.On("dashboardtips.php", ThreeTips);
        w.Load("dashboard").Step(3);
        // The first visit only leaves its traces in the preferences. The second load happens in
        // the same world, finds them there and therefore fetches.
        Assert.Equal((1, 1), (w.Prefs.GetInt("ReturnVisitor"), w.Prefs.GetInt("screenCounter")));
        Assert.Empty(w.Http.To("dashboardtips.php"));
        Assert.Equal("", w.Text("DashboardTip"));

        w.Load("dashboard").StepUntil(() => w.Text("DashboardTip").Length > 0, "a tip");
        Assert.Equal(2, w.Prefs.GetInt("screenCounter"));
        Assert.Empty(w.Http.Single("dashboardtips.php").Fields);
        // The reply is kept word for word, not just the tip that was picked from it.
        Assert.Equal(ThreeTips, w.Platform.Files.ReadText(TipTexts.DashboardFile));
    }

    // The shares a reply's weights give; a tip without a weight, or with one below 1, weighs 1.
    [Theory]
    [InlineData(ThreeTips, new[] { 1, 1, 1 })]
    [InlineData("""{"data":[{"ContentTitle":"T1","ContentBody":"B1"}]}""", new[] { 1 })]
    [InlineData("""{"data":[{"ContentTitle":"T1","ContentBody":"B1","Weight":3},{"ContentTitle":"T2","ContentBody":"B2","Weight":1},{"ContentTitle":"T3","ContentBody":"B3"}]}""", new[] { 3, 1, 1 })]
    [InlineData("""{"data":[{"ContentTitle":"T1","ContentBody":"B1","Weight":0},{"ContentTitle":"T2","ContentBody":"B2","Weight":-5}]}""", new[] { 1, 1 })]
    public void Each_dashboard_tip_is_as_likely_as_its_weight(string reply, int[] weights)
    {
        using var w = TestWorld.WithAppScenes();
        // Marks the person as a returning visitor, so the first of the 300 loads fetches a tip as
        // well.
        w.Prefs.SetInt("ReturnVisitor", 1);
        w.Http.On("dashboardtips.php", reply);
        var seen = new Dictionary<string, int>();
        const int visits = 300;
        for (var i = 0; i < visits; i++)
        {
            w.Load("dashboard");
            // Blanks the label after loading, so the wait ends on newly written text even when the
            // same tip is drawn twice running.
            w.Get<Engine.Label>("DashboardTip").text = "";
            w.StepUntil(() => w.Text("DashboardTip").Length > 0, "a tip");
            seen[w.Text("DashboardTip")] = seen.GetValueOrDefault(w.Text("DashboardTip")) + 1;
        }
        Assert.Equal(weights.Length, seen.Count);
        // Each share within a wide band round its weight's share: a fixed, even-where-weighed or skewed choice falls outside it.
        for (var t = 0; t < weights.Length; t++)
        {
            // For weights 3, 1 and 1 over 300 visits the expected counts are 180, 60 and 60, and
            // the accepted ranges 108 to 252 and 36 to 84. An even choice would give about 100 for
            // the first tip and fail.
            var expected = (double)visits * weights[t] / weights.Sum();
            Assert.InRange(seen[$"B{t + 1}"], expected * 0.6, expected * 1.4);
        }
    }

    /// <summary>
    /// TITLE is replaced by true or false in PanelWorld; the replacement is case-sensitive, so the
    /// object called Title is left alone. The panel asks for contenttype 2 and the sign passes 4,
    /// which tells their requests apart.
    /// </summary>
    private const string Panel = """
        scene panel
        object Tips
          allmytips ContentTitle=Title ContentBody=Body contenttype=2 title=TITLE
        object Title
          Label text="old title"
        object Body
          Label text="old body"
        object Sign
          Collider
          changeTips whichsign=SignText
          on enter self:changeTips.MouseHoverChangeScene 4
          on exit self:changeTips.MouseExit
        object SignText
          Label text="look here"
        """;

    private static TestWorld PanelWorld(bool title, string reply, bool registered = true)
    {
        var w = TestWorld.WithScenes(Panel.Replace("TITLE", title ? "true" : "false"));
        if (registered) w.Prefs.SetInt("dbuserid", 8);
        w.Http.On("allmytips.php", reply);
        return w.Load("panel").Step();
    }

    [Fact]
    public void With_the_title_on_the_first_tip_fills_both_labels_and_later_tips_are_not_shown()
    {
        using var w = PanelWorld(title: true, ThreeTips);
        w.StepUntil(() => w.Text("Body") == "B1", "the first tip");
        Assert.Equal("T1", w.Text("Title"));
        // The title setting is sent as "1", not "true", and the user number comes from dbuserid.
        Assert.Equal([("contenttype", "2"), ("userid", "8"), ("title", "1")], w.Http.Single("allmytips.php").Fields);
    }

    [Fact]
    public void No_results_with_the_title_off_sets_only_the_body()
    {
        // "0 results" is plain text and not JSON, so it has to be recognised before the reply is
        // read as tips.
        using var w = PanelWorld(title: false, "0 results");
        w.StepUntil(() => w.Text("Body") == TipTexts.TellUsMore, "the invitation");
        Assert.Equal("old title", w.Text("Title"));
    }

    /// <summary>
    /// The three kinds of panel take the same ContentBody setting and ask the same route, so one
    /// scene serves for all with just the component's name put in.
    /// </summary>
    private static TestWorld OnePanel(string component, string reply)
    {
        var w = TestWorld.WithScenes($"""
            scene one
            object Panel
              {component} ContentBody=Body
            object Body
              Label text="old body"
            """);
        w.Prefs.SetInt("dbuserid", 8);
        w.Http.On("allmytips.php", reply);
        return w.Load("one");
    }

    [Theory]
    [InlineData("allmytips")]
    [InlineData("allmytips_old")]
    [InlineData("onerandomtip")]
    public void Every_personal_tip_panel_invites_the_person_to_tell_more_on_0_results(string component)
    {
        using var w = OnePanel(component, "0 results");
        // Waits for any change and compares afterwards, so a wrong text is reported as such and
        // not as a wait that ran out.
        w.StepUntil(() => w.Text("Body") != "old body", "the panel's answer");
        Assert.Equal(TipTexts.TellUsMore, w.Text("Body"));
    }

    [Fact]
    public void The_random_panel_keeps_the_reply_and_the_single_tip_logs_the_first_tip_leaving_its_label()
    {
        // The two panels run in separate worlds, one disposed before the next starts, so neither
        // sees the other's file or log.
        using (var w = OnePanel("allmytips_old", "0 results"))
        {
            w.StepUntil(() => w.Text("Body") == TipTexts.TellUsMore, "the invitation");
            Assert.Equal("0 results", w.Platform.Files.ReadText(TipTexts.PersonalFile));
        }
        using (var w = OnePanel("onerandomtip", ThreeTips))
        {
            w.StepUntil(() => w.Log.Lines.Any(l => l.Contains("Tip: ")), "the logged tip");
            Assert.Contains("Tip: T1: B1", w.Log.Lines);
            Assert.Equal("old body", w.Text("Body"));
        }
    }

    // A null element is no tip: every panel shows (or logs) a tip that is there.
    private const string NullFirst = """{"data":[null,{"ContentTitle":"T2","ContentBody":"B2"},null]}""";

    /// <summary>
    /// With a null first and last, a panel that simply took the first element, or drew from all
    /// three, could land on nothing.
    /// </summary>
    [Theory]
    [InlineData("allmytips")]
    [InlineData("allmytips_old")]
    [InlineData("onerandomtip")]
    public void A_null_among_the_personal_tips_is_passed_over(string component)
    {
        using var w = OnePanel(component, NullFirst);
        // This panel writes its tip to the log and leaves the label as it was, so it needs a
        // different thing to wait for.
        if (component == "onerandomtip") w.StepUntil(() => w.Log.Lines.Contains("Tip: T2: B2"), "the logged tip");
        else w.StepUntil(() => w.Text("Body") == "B2", "the tip that is there");
    }

    [Fact]
    public void A_null_among_the_dashboard_tips_is_passed_over()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("ReturnVisitor", 1);
        w.Http.On("dashboardtips.php", NullFirst);
        // Only one real tip is in the reply, so the outcome is certain although the dashboard
        // draws at random.
        w.Load("dashboard").StepUntil(() => w.Text("DashboardTip") == "B2", "the tip that is there");
    }

    [Fact]
    public void A_topic_sign_left_at_2_9_seconds_does_nothing_and_counts_from_0_again()
    {
        using var w = PanelWorld(title: false, ThreeTips);
        // The panel's own request has to be counted first; the single request checked below then
        // proves that the sign sent none.
        w.StepUntil(() => w.Http.To("allmytips.php").Count() == 1, "the panel's own fetch");
        w.LookAt("Sign").StepSeconds(2.9f).LookAway().Step();
        // The two looks add up to 5.8 seconds, more than the 3.1 that works further down. Nothing
        // is sent because leaving the sign throws the time away.
        w.LookAt("Sign").StepSeconds(2.9f).LookAway().Step(3);
        Assert.Single(w.Http.To("allmytips.php"));

        w.LookAt("Sign").StepSeconds(3.1f).LookAway();
        w.StepUntil(() => w.Text("SignText") == "B1", "the topic's tip in the sign");
        // The last request is the sign's, recognised by the 4 from its enter line.
        Assert.Equal("4", w.Http.To("allmytips.php").Last().Field("contenttype"));
    }

    /// <summary>
    /// One scene holds all three kinds of panel, each with its own label, and dbuserid is left
    /// unset. The headset changes the wording only.
    /// </summary>
    [Theory]
    [InlineData(false, TipTexts.ReservedOnScreen)]
    [InlineData(true, TipTexts.Reserved)]
    public void An_unregistered_user_sees_the_reserved_text_on_every_tip_panel_and_nothing_is_sent(bool headset, string shown)
    {
        using var w = TestWorld.WithScenes("""
            scene three
            object A
              allmytips ContentBody=LA
            object B
              allmytips_old ContentBody=LB
            object C
              onerandomtip ContentBody=LC
            object LA
              Label text=""
            object LB
              Label text=""
            object LC
              Label text=""
            """);
        if (headset) w.PutHeadsetOn();
        w.Load("three").Step(3);
        Assert.All(new[] { "LA", "LB", "LC" }, l => Assert.Equal(shown, w.Text(l)));
        Assert.Empty(w.Http.Requests);
    }
}
