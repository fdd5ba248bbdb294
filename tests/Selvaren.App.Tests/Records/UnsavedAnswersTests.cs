/*
 * Loads record screens on scripted replies, changes an answer, presses Back, and checks whether
 * the leave question came up, which scene is current and what was sent. The habit questionnaires
 * share Open and ChangeAnAnswer, which work through HabitRecordScreen, so one test can run over
 * many scenes. The behaviour choices and the drink counters have other controls and set up their
 * own worlds. A press takes effect over the following steps, so each one is followed by Step,
 * Settle or a wait for a scene.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

/// <summary>Leaving a questionnaire with answers that are not saved asks first; saved or unchanged answers leave at once.</summary>
public class UnsavedAnswersTests
{
    /// <summary>
    /// A scene listed here needs a HabitRecordScreen whose first answer has a toggle or a slider,
    /// or ChangeAnAnswer has nothing to change.
    /// </summary>
    public static TheoryData<string> Questionnaires() =>
    [
        "health", "food", "environment", "bio", "generic", "myfactors", "triggers", "reasons", "reasonsforquitting",
        "habitsdb", "smokingnumbers", "smokingstage", "environmentbool", "environmenttemplate", "environmentarray", "environmentform",
    ];

    /// <summary>
    /// Opens a scene for a registered person with no stored answers. Several save endpoints are
    /// scripted because the scenes do not all save to the same one. The caller disposes the
    /// returned world.
    /// </summary>
    private static TestWorld Open(string scene, string saveReply = "{\"reward\":\"0\"}")
    {
        var w = TestWorld.WithAppScenes().Registered(7);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, saveReply)
            .On(Endpoints.HabitValuesBool, "1").On(Endpoints.EnvInsert, "1").On(Endpoints.Habit1Insert, "1");
        return w.Load(scene).Settle();
    }

    /// <summary>Changes the screen's first answer as a person would.</summary>
    private static void ChangeAnAnswer(TestWorld w)
    {
        var row = w.Runtime.FindByType<HabitRecordScreen>()!.Answers[0];
        // The new value must differ from the old one: a toggle flips, and a slider goes to its
        // maximum, or to its minimum if it is already there. A second call puts a toggle back
        // where it began.
        if (row.Toggle is { } t) t.IsOn = !t.IsOn;
        else if (row.Slider is { } s) s.Value = s.Value == s.maxValue ? s.minValue : s.maxValue;
        w.Step();
    }

    /// <summary>
    /// The question may exist but be hidden, so only an active one counts. If none is found the
    /// pattern gives false.
    /// </summary>
    private static bool Asked(TestWorld w) => w.Runtime.FindByType<LeaveQuestion>() is { Object.ActiveInHierarchy: true };

    [Theory]
    [MemberData(nameof(Questionnaires))]
    public void Back_after_a_change_asks_and_each_answer_does_what_it_says(string scene)
    {
        using var w = Open(scene);
        ChangeAnAnswer(w);
        w.Press("Back").Step();

        Assert.Equal(scene, w.SceneName);
        Assert.True(Asked(w));
        Assert.Equal(LeaveQuestion.Question, w.Text("LeaveQuestionText"));
        // The question stands in for the screen, so nothing else can be pressed meanwhile.
        Assert.False(w.Shown("Back"));

        // Going back to the answers only closes the question. The change stays unsaved, so the
        // next Back has to ask again.
        w.Press("BackToAnswers").Step();
        Assert.False(Asked(w));
        Assert.True(w.Shown("Back"));
        Assert.True(w.Runtime.FindByType<HabitRecordScreen>()!.Unsaved, "the change is still on the screen");

        w.Press("Back").Step();
        Assert.True(Asked(w));
        w.Press("LeaveWithoutSaving").StepUntil(() => w.SceneName != scene, "leaving without saving");
        // Leaving without saving must not push the answers on the way out.
        Assert.Empty(w.Http.To(Endpoints.HabitValuesJson));
    }

    [Theory]
    [MemberData(nameof(Questionnaires))]
    public void Back_without_a_change_leaves_at_once(string scene)
    {
        using var w = Open(scene);
        // Two steps with no further press are enough to leave, so a question in between would keep
        // the scene and fail the test.
        w.Press("Back").Step(2);
        Assert.NotEqual(scene, w.SceneName);
    }

    [Theory]
    [InlineData("health")]
    [InlineData("food")]
    [InlineData("triggers")]
    public void Back_after_saving_leaves_at_once_and_a_change_after_the_save_asks_again(string scene)
    {
        using (var w = Open(scene))
        {
            ChangeAnAnswer(w);
            w.Press("Submit").Settle();
            Assert.Single(w.Http.To(Endpoints.HabitValuesJson));
            w.Press("Back").Step(2);
            Assert.NotEqual(scene, w.SceneName);
        }
        using (var w = Open(scene))
        {
            ChangeAnAnswer(w);
            w.Press("Submit").Settle();
            // For a toggle this second change restores the value first loaded, yet it differs from
            // the one just saved. The question has to compare with the last save, not with the
            // load.
            ChangeAnAnswer(w);
            w.Press("Back").Step();
            Assert.True(Asked(w));
        }
    }

    /// <summary>
    /// Back leads to the dashboard from habitsdb and to the questionnaires from the other two.
    /// Saving from the question must keep that destination.
    /// </summary>
    [Theory]
    [InlineData("health", "questionnaires")]
    [InlineData("habitsdb", "dashboard")]
    [InlineData("environment", "questionnaires")]
    public void Saving_from_the_question_saves_says_so_and_goes_on_where_the_person_was_going(string scene, string destination)
    {
        using var w = Open(scene);
        ChangeAnAnswer(w);
        w.Press("Back").Step();
        // Requests to all endpoints are counted, so the check holds whichever endpoint a scene
        // saves to.
        var sent = w.Http.Requests.Count;
        w.Press("SaveAnswers").StepUntilScene(destination);
        Assert.True(w.Http.Requests.Count > sent, "the answers were sent");
        // The message is read after the scene change, so the confirmation has to outlast the
        // screen that saved.
        Assert.Equal(HabitRecordScreen.Saved, w.Runtime.Status.Message);
    }

    [Fact]
    public void A_failed_save_from_the_question_stays_and_asks_again()
    {
        using var failing = Open("health");
        // The failing reply is set after Open, so the screen loads normally and only the save goes
        // wrong.
        failing.Http.On(Endpoints.HabitValuesJson, _ => ScriptedReply.Down());
        ChangeAnAnswer(failing);
        failing.Press("Back").Step();
        failing.Press("SaveAnswers").Settle();
        Assert.Equal("health", failing.SceneName);
        Assert.True(Asked(failing));
        Assert.Equal(StatusKind.Failure, failing.Runtime.Status.Kind);
    }

    [Fact]
    public void Every_save_says_it_saved_on_the_status_line_a_second_one_too()
    {
        using var w = Open("habitsdb");
        ChangeAnAnswer(w);
        w.Press("Submit").Settle();
        Assert.Equal(HabitRecordScreen.Saved, w.Runtime.Status.Message);
        // The first confirmation must run out before the second save; otherwise the last check
        // could pass on the old message.
        w.StepSeconds(ScreenStatus.ConfirmationSeconds + 1);
        Assert.Equal("", w.Runtime.Status.Message);
        w.Press("Submit").Settle();
        Assert.Equal(HabitRecordScreen.Saved, w.Runtime.Status.Message);
    }

    [Fact]
    public void The_behaviour_choices_ask_the_same_until_they_are_saved()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        // Behaviour 2 is already chosen in the backend, so its toggle comes on with the load and
        // only toggle 7 is a change.
        w.Http.On(Endpoints.GetBehaviours, "{\"data\":[{\"BehaviourType_ID\":2}]}").On(Endpoints.BehaviourValuesJson, "1");
        w.Load("behaviours").Settle();
        Assert.True(w.Get<Toggle>("2").IsOn);
        w.SetToggle("7", true).Step();
        w.Press("Back").Step();
        Assert.True(Asked(w));
        w.Press("SaveAnswers").StepUntilScene("questionnaires");
        Assert.Single(w.Http.To(Endpoints.BehaviourValuesJson));

        // A fresh load after the save starts with nothing unsaved, so Back leaves without asking.
        w.Load("behaviours").Settle();
        w.Press("Back").Step(2);
        Assert.Equal("questionnaires", w.SceneName);
    }

    [Fact]
    public void A_day_of_drinks_counted_but_not_saved_asks_and_a_saved_one_leaves()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        w.Http.On(Endpoints.GetDrinks, "{\"data\":[{\"drinkid\":5,\"label\":0,\"amount\":2}]}")
            .On(Endpoints.DrinkTracker, "{\"reward\":\"0\"}");
        w.Load("drinkrecord").Settle();
        Assert.Equal("2", w.Text("5"));
        // The loaded count of 2 is not a change, so this first Back leaves at once.
        w.Press("Back").Step(2);
        Assert.Equal("drinks", w.SceneName);

        w.Load("drinkrecord").Settle();
        w.Press("Plus1").Step();
        w.Press("Back").Step();
        Assert.True(Asked(w));
        // The question hides the screen, so it must be closed before Submit can be pressed.
        w.Press("BackToAnswers").Step();
        w.Press("Submit").Settle();
        Assert.Single(w.Http.To(Endpoints.DrinkTracker));
        w.Press("Back").Step(2);
        Assert.Equal("drinks", w.SceneName);
    }

    [Fact]
    public void Another_day_over_counts_not_saved_asks_staying_keeps_day_and_counts_and_going_on_loads_the_other_day()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        // Only day 2 has counts, 4 of drink 1; the other days reply with an empty body.
        w.Http.On(Endpoints.GetDrinks, r => ScriptedReply.Ok(r.Field("whichday") == "2" ? "{\"data\":[{\"drinkid\":1,\"label\":0,\"amount\":4}]}" : ""));
        w.Load("drinkrecord").Settle();
        w.Press("Plus1").Step();
        var day = w.Get<Dropdown>("pickDay");

        day.Value = 2;
        w.Step();
        Assert.True(Asked(w));
        Assert.Equal(drinkstodb.OtherDayWithout, w.Get<Button>("LeaveWithoutSaving").text);
        w.Press("BackToAnswers").Settle();
        Assert.False(Asked(w));
        // Staying puts the picker back to today and keeps the unsaved 1. The single fetch is the
        // one from opening the screen: neither picking the other day nor resetting the picker
        // loads anything.
        Assert.Equal((0, "1", "Today"), (day.Value, w.Text("1"), w.Text("userDays")));
        Assert.Single(w.Http.To(Endpoints.GetDrinks));

        day.Value = 2;
        w.Step();
        w.Press("LeaveWithoutSaving").Settle();
        Assert.Equal("drinkrecord", w.SceneName);
        // The count is the loaded 4, not 5, so the unsaved drink was dropped and not carried over
        // to the other day.
        Assert.Equal((2, "4", "2 days ago"), (day.Value, w.Text("1"), w.Text("userDays")));
        // The other day's counts are as loaded: moving on again asks nothing.
        day.Value = 0;
        w.Settle();
        Assert.False(Asked(w));
        Assert.Equal("Today", w.Text("userDays"));
    }

    [Fact]
    public void Answers_loaded_from_the_backend_are_not_a_change()
    {
        using var w = TestWorld.WithAppScenes().Registered(7);
        // The stored answers move controls away from their empty state, so unsaved changes must be
        // measured from the values after the load.
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((58, 1, 1), (63, 4, 0)));
        w.Load("food").Settle();
        Assert.True(w.Get<Toggle>("takeaway").IsOn);
        w.Press("Back").Step(2);
        Assert.Equal("questionnaires", w.SceneName);
    }

    [Fact]
    public void Nobody_registered_is_not_asked_about_answers_that_cannot_be_saved()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("health").Step(2);
        w.SetToggle("asthma", true).Step();
        w.Press("Back").Step(2);
        Assert.Equal("questionnaires", w.SceneName);
    }
}
