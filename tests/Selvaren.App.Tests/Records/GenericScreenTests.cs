/*
 * Tests the record screen whose controls are found by object name, where the name is the habit ID.
 * Small scenes written as text hold the controls and the slitog component; calling its sethabits
 * pushes the values and names the scene to open next. The last test uses the real habits scene and
 * follows a granted reward through to the stored balance.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

public class GenericScreenTests
{
    /// <summary>
    /// Puts the given controls in front of the object that carries slitog, in one scene that the
    /// tests load as "s".
    /// </summary>
    private static TestWorld Generic(string controls) => LedgerWorld.With(controls + "object Logic\n  slitog\n").Registered(3);

    [Fact]
    public void Sliders_go_first_then_toggles_each_with_the_id_its_name_gives()
    {
        using var w = Generic("object 41\n  Toggle\nobject 45\n  Slider maxValue=10\n");
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load("s").Settle();
        w.Get<Slider>("45").Value = 3.5f;
        w.SetToggle("41", true);
        w.Find<slitog>().sethabits("next");
        w.StepUntilScene("next");
        // The toggle stands first in the scene, yet the slider is sent first. The slider's 3.5
        // goes out as 4, and the labels here are "slider" and "toggle".
        Assert.Equal([(45, "slider", 4), (41, "toggle", 1)], w.Pushed());
    }

    [Fact]
    public void The_load_switches_toggles_on_only_and_the_last_slider_record_wins()
    {
        using var w = Generic("object 41\n  Toggle isOn=true\nobject 42\n  Toggle\nobject 43\n  Toggle\nobject 45\n  Slider maxValue=10\n");
        // Each tuple is ID, amount, yes or no. Toggle 41 starts on and its "no" record does not
        // switch it off, 42 is switched on, 43 stays off, and slider 45 takes 6 from its second
        // record.
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((41, 0, 0), (42, 1, 1), (43, 0, 0), (45, 2, 0), (45, 6, 0)));
        w.Load("s").Settle();
        Assert.Equal((true, true, false, 6f),
            (w.Get<Toggle>("41").IsOn, w.Get<Toggle>("42").IsOn, w.Get<Toggle>("43").IsOn, w.Get<Slider>("45").Value));
    }

    [Fact]
    public void A_control_not_named_by_a_habit_id_stops_the_submit_before_anything_is_sent()
    {
        using var w = Generic("object 41\n  Toggle\nobject Smoker\n  Toggle\n");
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((41, 1, 1)));
        w.Load("s").Settle();
        // The load still sets the numbered toggle. It is the submit that "Smoker" stops, so 41 is
        // not sent either.
        Assert.True(w.Get<Toggle>("41").IsOn);
        w.Find<slitog>().sethabits("next");
        w.Settle();
        Assert.Empty(w.Http.To(Endpoints.HabitValuesJson));
        Assert.Equal("s", w.SceneName);
    }

    [Fact]
    public void The_habits_screen_pays_its_category_through_the_poster_that_takes_the_totals()
    {
        using var w = TestWorld.WithAppScenes().Registered(3);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, "{\"reward\":\"1\"}")
            .On(Endpoints.SetGetPluvos, LedgerWorld.ShortKeys(11000, 0, 0)).On(Endpoints.GetPluvos, LedgerWorld.ShortKeys(10000, 0, 0));
        // The two ledger replies carry different totals, so the final balance tells which one was
        // used: 11000 comes from the reply to the posted entry, not from the 10000 of the plain
        // query.
        w.Load("generic").Settle();
        w.Press("Submit");
        w.StepUntilScene("questionnaires");

        var entry = w.Http.Single(Endpoints.SetGetPluvos);
        Assert.Equal(("Earnt", "1000", "Habits"), (entry.Field("pluvoType"), entry.Field("pluvosValue"), entry.Field("description")));
        Assert.Equal([76, 77, 78, 79, 80, 81], w.Pushed().Select(p => p.Id));
        Assert.Equal(11000, w.Prefs.GetInt("pluvosBalance"));
    }
}
