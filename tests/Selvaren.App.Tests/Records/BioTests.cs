/*
 * Tests the screens that take age, weight and height and show a body mass index. One screen loads
 * and pushes habit records, where 26 is age, 27 weight and 28 height; another keeps the answers in
 * a local file, which a third reads back and sends to the backend. The tests move sliders, then
 * compare labels, the file's text and the fields sent.
 */
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

public class BioTests
{
    [Fact]
    public void The_record_bio_screen_loads_shows_the_bmi_and_sends_age_height_weight_in_that_order()
    {
        using var w = TestWorld.WithAppScenes().Registered(9);
        w.Http.On(Endpoints.GetHabits, RecordWorld.Records((26, 40, 0), (27, 70, 0), (28, 175, 0)))
            .On(Endpoints.HabitValuesJson, "{\"reward\":\"0\"}");
        w.Load("bio").Settle();
        // The index is weight over height in metres squared: 70 / (1.75 × 1.75) = 22.85714.
        Assert.Equal(("40", "70", "175", "22.85714 (healthy weight)"), (w.Text("txtAge"), w.Text("txtWeight"), w.Text("txtHeight"), w.Text("TextBMI")));

        var weight = w.Get<Slider>("Weight");
        // Whole numbers are switched off so that the slider can hold 80.5; the record sent must
        // still be the whole number 80.
        weight.wholeNumbers = false;
        w.Get<Slider>("Height").Value = 180;
        weight.Value = 80.5f;
        w.Press("Submit");
        w.StepUntilScene("questionnaires");
        Assert.Equal([(26, "value", 40), (28, "value", 180), (27, "value", 80)], w.Pushed());
    }

    /// <summary>
    /// A band includes its lower edge and excludes its upper one: 24.99 is still healthy, while 25
    /// is already overweight.
    /// </summary>
    [Theory]
    [InlineData(18.49f, "underweight")]
    [InlineData(18.5f, "healthy weight")]
    [InlineData(24.99f, "healthy weight")]
    [InlineData(25f, "overweight")]
    [InlineData(29.99f, "overweight")]
    [InlineData(30f, "obese")]
    public void The_bmi_shows_its_weight_band_from_each_edge(float bmi, string band) =>
        Assert.Equal(band, BmiText.Category(bmi));

    [Fact]
    public void Before_any_answer_each_value_label_shows_its_slider()
    {
        using var w = TestWorld.WithAppScenes().Registered(9);
        // With no records nothing moves the sliders, so the labels have to be filled from the
        // starting values 30, 70 and 170: 70 / (1.7 × 1.7) = 24.22145.
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}");
        w.Load("bio").Settle();
        Assert.Equal(("30", "70", "170", "24.22145 (healthy weight)"), (w.Text("txtAge"), w.Text("txtWeight"), w.Text("txtHeight"), w.Text("TextBMI")));
    }

    [Fact]
    public void A_failed_bio_push_shows_the_bio_wording_of_the_error_report()
    {
        using var w = TestWorld.WithAppScenes().Registered(9);
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}").On(Endpoints.HabitValuesJson, _ => ScriptedReply.Down());
        w.Load("bio").Settle();
        w.Press("Submit").Settle();
        Assert.StartsWith("Oops, sorry but that didn't work. Can you email us at support@selvaren.app;", w.Text("ErrorMessage"));
        Assert.Equal("bio", w.SceneName);
    }

    [Fact]
    public void The_local_bio_file_follows_every_slider_and_comes_back_on_the_next_visit_and_to_the_backend()
    {
        using var w = TestWorld.WithAppScenes().Registered(9);
        w.Http.On(Endpoints.BioDb, "3");
        w.Load("localbio").Step();
        // Merely showing the starting values must not write a file; it appears once a slider is
        // moved.
        Assert.False(w.Platform.Files.Exists(Bio.BioFile));
        Assert.Equal("BMI: 24.22145 (healthy weight)", w.Text("BMIvalue"));

        w.Get<Slider>("TheWeight").Value = 70;
        w.Get<Slider>("TheHeight").Value = 175;
        // Kept to show that age alone rewrites the file, although it does not enter the index.
        var afterHeight = w.Platform.Files.ReadText(Bio.BioFile);
        w.Get<Slider>("TheAge").Value = 41;
        Assert.NotEqual(afterHeight, w.Platform.Files.ReadText(Bio.BioFile));
        Assert.Equal("{\"age\":41,\"weight\":70,\"height\":175,\"jsonbmi\":22.857143}", w.Platform.Files.ReadText(Bio.BioFile));
        // The file is written as soon as a slider changes, but the label is read after a further
        // step. The file also keeps one more digit, 22.857143 against 22.85714.
        w.Step();
        Assert.Equal("BMI: 22.85714 (healthy weight)", w.Text("BMIvalue"));

        w.Load("biodb").Step();
        Assert.Equal((41f, 70f, 175f), (w.Get<Slider>("TheAge").Value, w.Get<Slider>("TheWeight").Value, w.Get<Slider>("TheHeight").Value));
        Assert.Equal("22.85714 (healthy weight)", w.Text("TextBMI"));
        w.Press("Send").Settle();
        // The fields go out as age, height, weight and user, which is not the order they have in
        // the file.
        Assert.Equal([("age", "41"), ("height", "175"), ("weight", "70"), ("user", "9")], w.Http.Single(Endpoints.BioDb).Fields);
    }

    [Fact]
    public void Without_a_user_id_the_bio_is_not_sent()
    {
        using var w = TestWorld.WithAppScenes();
        w.Load("biodb").Step();
        // The slider is moved so that there is an answer to send; the missing user id alone must
        // hold it back.
        w.Get<Slider>("TheAge").Value = 50;
        w.Press("Send").Settle();
        Assert.Empty(w.Http.Requests);
        Assert.True(w.Shown("NotRegistered"));
    }
}
