/*
 * Covers how health behaviours are sent to the backend, by a component that posts a single id and
 * by a screen that posts a whole set of toggles. The single-id tests set flags in a small scene or
 * press a button on the drinks screen, then read the request or the status message. The
 * choice-screen tests first let the stored behaviours load, then submit and check the JSON or the
 * error report.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

public class BehaviourTests
{
    /// <summary>
    /// One id is posted even when two flags are set: drinking wins over stress with 2. With no flag
    /// set a request still goes out, carrying 0.
    /// </summary>
    [Theory]
    [InlineData("drinking=true stress=true", "2")]
    [InlineData("sexualhealth=true oralhealth=true", "6")]
    [InlineData("", "0")]
    public void The_flag_component_posts_the_first_flag_set(string flags, string posted)
    {
        using var w = LedgerWorld.With($"object Logic\n  userBehavioursfromhabits {flags}\n").Registered(4);
        w.Http.On(Endpoints.BehaviourFromHabits, "1");
        w.Load("s").Settle();
        w.Find<userBehavioursfromhabits>().SetBehaviours();
        w.Settle();
        Assert.Equal([("user", "4"), ("behaviourid", posted)], w.Http.Single(Endpoints.BehaviourFromHabits).Fields);
    }

    /// <summary>
    /// A null text marks the failing backend, where the kind of status is checked and not its
    /// wording.
    /// </summary>
    [Theory]
    [InlineData(true, 200, "Saved: you want help to drink less")]
    [InlineData(false, 200, userBehavioursfromhabits.NotRegistered)]
    [InlineData(true, 500, null)]
    public void Asking_for_help_to_drink_less_says_what_became_of_it(bool registered, int status, string? said)
    {
        using var w = TestWorld.WithAppScenes();
        if (registered) w.Registered(4);
        w.Http.On(Endpoints.BehaviourFromHabits, "1", status);
        w.Load("drinks").Settle();
        w.Press("CutDown").Settle();
        // The unregistered case must stop before any request, while a failing backend is asked
        // once and not again.
        Assert.Equal(registered ? 1 : 0, w.Http.To(Endpoints.BehaviourFromHabits).Count());
        if (said is null) Assert.Equal(StatusKind.Failure, w.Runtime.Status.Kind);
        else Assert.Equal(said, w.Runtime.Status.Message);
    }

    [Fact]
    public void The_choice_screen_only_switches_on_and_sends_every_toggle_on_or_off()
    {
        using var w = TestWorld.WithAppScenes().Registered(4);
        w.Http.On(Endpoints.GetBehaviours, "{\"data\":[{\"BehaviourType_ID\":2},{\"BehaviourType_ID\":3},{\"BehaviourType_ID\":7}]}")
            .On(Endpoints.BehaviourValuesJson, "10");
        w.Load("behaviours").Settle();
        // The reply also names behaviour 3, but no toggle of that name is switched on, and 3 does
        // not appear in the list sent below either.
        Assert.Equal(["2", "7"], w.Runtime.FindAllByType<Toggle>().Where(t => t.IsOn).Select(t => t.Object.Name));

        // Takes 7 away and adds 1 while 2 keeps its loaded state, so the expected JSON has 1 for
        // ids 1 and 2 and 0 for the rest, the withdrawn 7 included.
        w.SetToggle("7", false).SetToggle("1", true).Press("Submit");
        w.StepUntilScene("questionnaires");
        Assert.Equal("{\"data1\":[{\"Behaviour_ID\":1,\"yesorno\":1},{\"Behaviour_ID\":2,\"yesorno\":1},{\"Behaviour_ID\":4,\"yesorno\":0}," +
            "{\"Behaviour_ID\":5,\"yesorno\":0},{\"Behaviour_ID\":6,\"yesorno\":0},{\"Behaviour_ID\":7,\"yesorno\":0},{\"Behaviour_ID\":8,\"yesorno\":0}," +
            "{\"Behaviour_ID\":9,\"yesorno\":0},{\"Behaviour_ID\":10,\"yesorno\":0},{\"Behaviour_ID\":11,\"yesorno\":0}]}",
            w.Http.Single(Endpoints.BehaviourValuesJson).Field("cthearray"));
    }

    [Fact]
    public void A_failed_choice_push_shows_the_error_report_and_stays()
    {
        using var w = TestWorld.WithAppScenes().Registered(4);
        w.Http.On(Endpoints.GetBehaviours, "{\"data\":[]}").On(Endpoints.BehaviourValuesJson, _ => new ScriptedReply(500, ""));
        w.Load("behaviours").Settle();
        w.Press("Submit").Settle();
        Assert.StartsWith("Oops, sorry but that didn't work.", w.Text("ErrorMessage"));
        Assert.Equal("behaviours", w.SceneName);
    }
}
