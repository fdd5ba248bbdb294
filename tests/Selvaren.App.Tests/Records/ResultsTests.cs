/*
 * Drives whole scenes to check three record screens: the results page fed by scripted habit
 * records, the marks left by its closing buttons, and the local reasons page, which keeps its
 * answers in a file. The first two need a registered user and scripted replies before the scene
 * loads; the third needs neither.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

public class ResultsTests
{
    /// <summary>
    /// Order decides, not the highest id: 19 then 21 gives the text for 21, while 21 then 19 gives
    /// the text for 19.
    /// </summary>
    [Theory]
    [InlineData(new[] { 19, 21 }, "Quitting Now")]
    [InlineData(new[] { 21, 19 }, "No Quit Date Set")]
    [InlineData(new[] { 20 }, "Quit Date Set")]
    public void The_last_quit_stage_said_yes_decides(int[] yes, string shown)
    {
        using var w = TestWorld.WithAppScenes().Registered(8);
        // Records 20 and 22 follow with 0, so a later no must not displace an earlier yes, even
        // for the same id.
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records([(16, 12, 0), .. yes.Select(id => (id, 1, 1)), (20, 0, 0), (22, 0, 0)]));
        w.Load("results").Settle();
        Assert.Equal((shown, "12", "No", "–"), (w.Text("textQuitType"), w.Text("textCigValue"), w.Text("textNrt"), w.Text("textTTFC")));
    }

    [Fact]
    public void Finishing_the_smoking_questions_marks_them_done_and_tells_the_account()
    {
        using var w = TestWorld.WithAppScenes().Registered(8);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.UpdateUser, "ok");
        w.Load("results").Settle();
        w.Press("Done");
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.Int.HabitsDone));
        // Done has already set the mark, so it is removed here; otherwise the check after Finish
        // would pass even if Finish set nothing.
        w.Prefs.DeleteKey(PrefKeys.Int.HabitsDone);
        // Nobody waits for the profile push, so the test waits for the backend to see it.
        w.Press("Finish").StepUntilScene("smokingdone").StepUntil(() => w.Http.To(Endpoints.UpdateUser).Any(), "the profile push");
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.Int.HabitsDone));
        Assert.Equal([("fieldName", "habitsdone"), ("fieldValue", "1"), ("user", "8")], w.Http.Single(Endpoints.UpdateUser).Fields);
    }

    [Fact]
    public void The_local_reasons_come_back_as_they_were_left()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("reasonsold").Step();
        w.Get<Engine.Slider>("Cost").Value = 8;
        w.SetToggle("MedAdvice", true).Step();
        Assert.Equal("8", w.Text("TextCost"));
        Assert.Equal("{\"cost\":8,\"control\":5,\"docadvice\":true}", w.Platform.Files.ReadText(reasons_old.ReasonsFile));

        // Going through dashboard builds the scene anew, so the values have to come from the file.
        w.Load("dashboard").Load("reasonsold").Step();
        Assert.Equal((8f, true), (w.Get<Engine.Slider>("Cost").Value, w.Get<Engine.Toggle>("MedAdvice").IsOn));
    }
}
