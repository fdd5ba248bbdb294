/*
 * Checks the variants of the environment screen, which show the same toggles but read and send
 * them in different ways. The first test feeds wrapped, bare and broken replies to the readers and
 * looks at the toggles. The others press Submit and inspect the two posts that follow: their form
 * on each screen, and how their outcomes affect the scene change. Habit IDs tie the stored
 * records, the toggles and most of the sent forms together.
 */
using Selvaren.App.Core;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Records;

public class EnvironmentScreenTests
{
    /// <summary>
    /// Habit 35 drives the coworkers toggle and 29 the alone toggle. One answer is the number 1 and
    /// the other the JSON value true, so a reader has to accept both.
    /// </summary>
    private const string Bare = "[{\"Habit_ID\":35,\"amount\":1,\"yesorno\":1},{\"Habit_ID\":29,\"amount\":1,\"yesorno\":true}]";
    private const string Wrapped = "{\"data\":" + Bare + "}";

    // The direct reader takes the reply as it is; the wrapping reader also takes a bare array.
    [Theory]
    [InlineData("environment", Wrapped, true)]
    [InlineData("environment", Bare, false)]
    [InlineData("environmentbool", Wrapped, true)]
    [InlineData("environmentbool", Bare, true)]
    [InlineData("environmentarray", Bare, true)]
    [InlineData("environmentform", Bare, true)]
    [InlineData("environmenttemplate", "{\"data\":", false)]
    public void Each_reader_kind_finds_the_records_in_its_own_shapes(string scene, string reply, bool found)
    {
        using var w = TestWorld.WithAppScenes().Registered(5);
        // The row with the cut-off reply is invalid JSON. It has to leave the toggles off and the
        // screen loaded.
        w.Http.On(Endpoints.GetHabits, reply);
        w.Load(scene).Settle();
        Assert.Equal(found, w.Get<Toggle>("coworkers").IsOn);
        Assert.Equal(found, w.Get<Toggle>("alone").IsOn);
        // No record names the partner toggle, so it stays off even when the others are found.
        Assert.False(w.Get<Toggle>("partner").IsOn);
    }

    [Theory]
    [InlineData("environmenttemplate", Endpoints.HabitValuesJson)]
    [InlineData("environmentbool", Endpoints.HabitValuesJson)]
    [InlineData("environmentarray", Endpoints.HabitValuesBool)]
    [InlineData("environmentform", Endpoints.EnvInsert)]
    public void Only_coworkers_on_is_sent_twice_in_the_screens_own_form(string scene, string endpoint)
    {
        using var w = TestWorld.WithAppScenes().Registered(5);
        // The empty list leaves the toggles off, so coworkers is the one answer that differs in
        // what is sent.
        w.Http.On(Endpoints.GetHabits, "[]").On(endpoint, "7");
        w.Load(scene).Settle();
        w.SetToggle("coworkers", true).Press("Submit").Settle();

        var posts = w.Http.To(endpoint).ToList();
        Assert.Equal(2, posts.Count);
        // With both bodies equal, checking the first post below is enough for both.
        Assert.Equal(posts[0].Body, posts[1].Body);
        var sent = posts[0];
        switch (endpoint)
        {
            case Endpoints.HabitValuesBool:
                Assert.Equal(["user", "cthearray"], sent.FieldNames);
                // This body is PHP array text, not JSON. A toggle that is on is written with the
                // keys Entry and which, a toggle that is off with amount and label, so the exact
                // text is compared.
                Assert.Equal("array(array('habitid' => 35,'Entry' => 1,'which' => 'binary'),array('habitid' => 34,'amount' => 0,'label' => 'binary')," +
                    "array('habitid' => 33,'amount' => 0,'label' => 'binary'),array('habitid' => 32,'amount' => 0,'label' => 'binary')," +
                    "array('habitid' => 29,'amount' => 0,'label' => 'binary'),array('habitid' => 30,'amount' => 0,'label' => 'binary')," +
                    "array('habitid' => 31,'amount' => 0,'label' => 'binary'));", sent.Field("cthearray"));
                break;
            case Endpoints.EnvInsert:
                // This form has no habit IDs: there is one field per toggle, by name, after the
                // user.
                Assert.Equal([("user", "5"), ("coworkers", "1"), ("parents", "0"), ("friends", "0"), ("partner", "0"), ("alone", "0"),
                    ("withnonsmokers", "0"), ("withsmokers", "0")], sent.Fields);
                break;
            default:
                // Pushed reads the last post, which was shown above to equal the first.
                Assert.Equal([(35, "binary", 1), (34, "binary", 0), (33, "binary", 0), (32, "binary", 0), (29, "binary", 0), (30, "binary", 0), (31, "binary", 0)],
                    w.Pushed(endpoint));
                break;
        }
        Assert.Equal("questionnaires", w.SceneName);
    }

    // Only the second post decides whether the screen moves on.
    [Theory]
    [InlineData(500, 200, "questionnaires")]
    [InlineData(0, 200, "questionnaires")]
    [InlineData(200, 500, "environmentbool")]
    [InlineData(200, 0, "environmentbool")]
    public void The_second_post_alone_decides_the_scene_change(int first, int second, string endsIn)
    {
        using var w = TestWorld.WithAppScenes().Registered(5);
        var posts = 0;
        w.Http.On(Endpoints.GetHabits, "[]").On(Endpoints.HabitValuesJson, _ =>
        {
            // The count picks the status for each post, and 0 stands for a backend that does not
            // answer. With 500 then 200 the screen still moves on; with 200 then 500 it stays.
            var status = Interlocked.Increment(ref posts) == 1 ? first : second;
            return status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, "7");
        });
        w.Load("environmentbool").Settle();
        // The extra steps give a pending scene change time to happen before the scene name is
        // read.
        w.Press("Submit").Settle().Step(2);
        Assert.Equal(2, posts);
        Assert.Equal(endsIn, w.SceneName);
    }
}
