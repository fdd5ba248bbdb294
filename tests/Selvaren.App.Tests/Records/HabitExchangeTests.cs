/*
 * Follows the exchange with the backend through the food, health and environment scenes. A load
 * fetches the stored records and sets the controls, a submit pushes the controls' values, and the
 * reply to the push decides on a ledger entry and a scene change. Each test scripts the replies
 * first, then loads, presses Submit and reads the requests, controls, log or scene. The last test
 * builds a scene of its own to leave the ledger out.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

/// <summary>The load, submit, push and payout that every record screen shares, shown on the real screens.</summary>
public class HabitExchangeTests
{
    private static TestWorld Screen() => TestWorld.WithAppScenes().Registered(7);

    [Fact]
    public void The_load_sets_each_control_from_its_records_and_the_last_record_for_an_id_wins()
    {
        using var w = Screen();
        // Habit 51 is yes and then no, so pescador ends off; habit 63 is 4 and then 7, so portions
        // ends at 7. ID 999 belongs to no control here and is passed over.
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((51, 1, 1), (63, 4, 0), (51, 0, 0), (58, 1, 1), (999, 1, 1), (63, 7, 0)));
        w.Load("food").Settle();

        Assert.Equal([("dbuserid", "7")], w.Http.Single(Endpoints.GetHabits).Fields);
        Assert.False(w.Get<Toggle>("pescador").IsOn);
        Assert.True(w.Get<Toggle>("takeaway").IsOn);
        Assert.Equal(7f, w.Get<Slider>("portions").Value);
        // No record: the scene's default stays.
        Assert.False(w.Get<Toggle>("fruit").IsOn);
    }

    [Theory]
    [InlineData("{\"data\":[]}")]
    [InlineData("not json")]
    [InlineData("[{\"Habit_ID\":63,\"amount\":9}]")]
    [InlineData("{\"data\":null}")]
    public void A_load_with_no_usable_records_changes_nothing_and_the_screen_still_sends_every_control(string reply)
    {
        using var w = Screen();
        w.Http.On(Endpoints.GetHabits, reply).On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load("food").Settle();
        // The slider keeps the scene's 2 in each case. The bare array would have set it to 9 if
        // this screen read replies without the data wrapper.
        Assert.Equal(2f, w.Get<Slider>("portions").Value);

        w.Press("Submit").Settle();
        // Thirteen toggles and the portions slider are sent even though the load found nothing.
        Assert.Equal(14, w.Pushed().Count);
    }

    [Fact]
    public void Food_with_every_toggle_off_and_portions_at_two_and_a_half_sends_thirteen_zeros_and_a_two()
    {
        using var w = Screen();
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load("food").Settle();
        var portions = w.Get<Slider>("portions");
        // With whole numbers switched off the slider itself keeps 2.5, so the rounding seen in the
        // push is done by the screen.
        portions.wholeNumbers = false;
        portions.Value = 2.5f;
        w.Press("Submit").Settle();

        var push = w.Http.Single(Endpoints.HabitValuesJson);
        Assert.Equal(["user", "cthearray"], push.FieldNames);
        Assert.Equal("7", push.Field("user"));
        // The whole text is compared, which pins the key order, the amounts as numbers and the
        // record order: 58 comes between 53 and 54, and the slider's 63 is last.
        Assert.Equal(
            "{\"data1\":[{\"Habit_ID\":50,\"label\":\"binary\",\"amount\":0},{\"Habit_ID\":51,\"label\":\"binary\",\"amount\":0}," +
            "{\"Habit_ID\":52,\"label\":\"binary\",\"amount\":0},{\"Habit_ID\":53,\"label\":\"binary\",\"amount\":0}," +
            "{\"Habit_ID\":58,\"label\":\"binary\",\"amount\":0},{\"Habit_ID\":54,\"label\":\"binary\",\"amount\":0}," +
            "{\"Habit_ID\":55,\"label\":\"binary\",\"amount\":0},{\"Habit_ID\":56,\"label\":\"binary\",\"amount\":0}," +
            "{\"Habit_ID\":57,\"label\":\"binary\",\"amount\":0},{\"Habit_ID\":59,\"label\":\"binary\",\"amount\":0}," +
            "{\"Habit_ID\":60,\"label\":\"binary\",\"amount\":0},{\"Habit_ID\":61,\"label\":\"binary\",\"amount\":0}," +
            "{\"Habit_ID\":62,\"label\":\"binary\",\"amount\":0},{\"Habit_ID\":63,\"label\":\"value\",\"amount\":2}]}",
            push.Field("cthearray"));
        Assert.Equal(HabitRecordScreen.Saved, w.Runtime.Status.Message);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(0f, 0)]
    public void A_slider_is_sent_as_its_nearest_whole_number_with_halves_to_even(float value, int sent)
    {
        using var w = Screen();
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load("food").Settle();
        var portions = w.Get<Slider>("portions");
        portions.wholeNumbers = false;
        portions.Value = value;
        w.Press("Submit").Settle();
        // The slider is the last record sent. The halves 2.5 and 3.5 go to the even numbers 2 and
        // 4, while 2.4999 and 2.5001 fall to either side, as 2 and 3.
        Assert.Equal((63, "value", sent), w.Pushed()[^1]);
    }

    [Fact]
    public void Without_a_stored_user_id_both_load_and_push_carry_user_zero()
    {
        using var w = TestWorld.WithAppScenes();
        // Both requests are still made without an account, and the scripted backend refuses them
        // with 403.
        w.Http.On(Endpoints.GetHabits, _ => new ScriptedReply(403, "not this user's session"))
            .On(Endpoints.HabitValuesJson, _ => new ScriptedReply(403, "not this user's session"));
        w.Load("food").Settle();
        w.Press("Submit").Settle();

        Assert.Equal("0", w.Http.Single(Endpoints.GetHabits).Field("dbuserid"));
        Assert.Equal("0", w.Http.Single(Endpoints.HabitValuesJson).Field("user"));
        // The person is told why nothing loads and is offered a way to register.
        Assert.True(w.Shown("NotRegistered"));
        Assert.True(w.Get<Button>("ToRegister").interactable);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    public void A_failed_push_shows_the_error_report_and_neither_pays_nor_moves(int status)
    {
        using var w = Screen();
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}")
            .On(Endpoints.HabitValuesJson, _ => status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, "boom"));
        w.Load("environment").Settle();
        w.Press("Submit").Settle();

        var shown = w.Text("ErrorMessage");
        Assert.StartsWith("Oops, sorry but that didn't work. Please can you email us at support@selvaren.app;", shown);
        Assert.Contains("<b>", shown);
        Assert.Equal("environment", w.SceneName);
        Assert.Empty(w.Http.To(Endpoints.SetPluvos));
        // The log names the endpoint that failed.
        Assert.Contains(w.Log.Lines, l => l.Contains("habitvaluesjson.php failed"));
    }

    // Reply to the push -> whether the ledger entry is posted, and the scene the user ends in.
    [Theory]
    [InlineData("health", "0", true, "health")]
    [InlineData("health", " 15 ", true, "health")]
    [InlineData("health", "-3", true, "health")]
    [InlineData("health", "", false, "health")]
    [InlineData("health", "{\"reward\":\"1\"}", false, "health")]
    [InlineData("environment", "{\"reward\":\"1\"}", true, "questionnaires")]
    [InlineData("environment", "{\"reward\":\"0\"}", false, "questionnaires")]
    [InlineData("environment", "{\"reward\":\"\"}", false, "questionnaires")]
    [InlineData("environment", "{}", false, "questionnaires")]
    [InlineData("environment", "1", false, "environment")]
    [InlineData("environment", "<html>", false, "environment")]
    public void Each_payout_rule_pays_only_for_its_own_answer(string scene, string reply, bool pays, string endsIn)
    {
        using var w = Screen();
        // Health pays when the whole reply is an integer, even 0, -3 or one with spaces around it,
        // and stays on its scene. Environment needs a JSON object: reward "1" pays, while other or
        // missing rewards skip the payment but still move on. A bare 1 or HTML does neither.
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, reply)
            .On(Endpoints.SetPluvos, "ok").On(Endpoints.GetPluvos, LedgerWorld.ShortKeys(3000, 0, 0));
        w.Load(scene).Settle();
        w.Press("Submit").Settle();
        // The payout goes on after the push has settled. Waiting for the post and for the task
        // list to empty keeps the balance check from running too early.
        if (pays) w.StepUntil(() => w.Http.To(Endpoints.SetPluvos).Any() && w.Runtime.Tasks.Count == 0, "the payout");
        // These steps also run in the cases that do not pay, so that a late payout or scene change
        // would show up.
        w.Step(2);

        Assert.Equal(pays, w.Http.To(Endpoints.SetPluvos).Any());
        if (pays)
        {
            var entry = w.Http.Single(Endpoints.SetPluvos);
            Assert.Equal(("Earnt", "7"), (entry.Field("pluvoType"), entry.Field("userid")));
            Assert.Equal(scene == "health" ? "Health" : "Environment", entry.Field("description"));
            // The post answers just "ok", so the 3000 comes from the balance query scripted beside
            // it.
            Assert.Equal(3000, w.Prefs.GetInt("pluvosBalance"));
        }
        Assert.Equal(endsIn, w.SceneName);
    }

    [Fact]
    public void Without_a_ledger_component_a_granted_reward_pays_nothing_and_the_screen_stays()
    {
        // The logic object carries Enviro with a single toggle linked and nothing to pay through.
        // The scene "next" does exist, so staying on "s" is not caused by a missing target.
        using var w = TestWorld.WithScenes(
            "scene s\nmode 2d\nobject t\n  Toggle\nobject Logic\n  Enviro coworkers=t\n", "scene next\nobject Empty\n");
        w.Registered(7);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"1\"}");
        w.Load("s").Settle();
        // There is no Submit button in this scene, so the submit is called directly.
        w.Find<Enviro>().sethabits("next");
        w.Settle().Step(2);
        Assert.Equal("s", w.SceneName);
        Assert.Empty(w.Http.To(Endpoints.SetPluvos));
        Assert.Contains(w.Log.Lines, l => l.Contains("nothing paid"));
    }
}
