/*
 * Drives the feedback and avatar screens in a test world, from typed text and a pressed button to
 * the request and what the person then sees. Each test scripts the backend's reply before it
 * presses Send, then steps the world until a scene, log line or text appears, because the reply is
 * handled over later steps. The user id comes from the dbuserid preference, which the tests set
 * before loading the scene.
 */
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

public sealed class FeedbackAndAvatarTests
{
    /// <summary>
    /// With no stored user id the form sends 0 as the user. The dropdown position becomes a word in
    /// the request: 0 is Suggestion, 1 Question and 2 Other.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "Suggestion", "0")]
    [InlineData(null, 2, "Other", "0")]
    [InlineData(17, 1, "Question", "17")]
    public void Feedback_is_sent_with_its_type_and_user_and_confirmed(int? user, int position, string type, string sentUser)
    {
        using var w = AccountWorld.Create();
        if (user is { } id) w.Prefs.SetInt("dbuserid", id);
        w.Http.On(Endpoints.Feedback, "1");
        w.Load("feedback").Step();
        w.Get<Dropdown>("Type").Value = position;
        w.Type("FeedbackText", "More sharks, please").Press("Send").StepUntilScene("feedbackconfirm");

        Assert.Equal([("feedback", "More sharks, please"), ("type", type), ("user", sentUser)], w.Http.Single(Endpoints.Feedback).Fields);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\n \n")]
    public void Blank_feedback_is_not_sent_and_the_form_says_why(string blank)
    {
        using var w = AccountWorld.Create();
        w.Http.On(Endpoints.Feedback, "1");
        w.Load("feedback").Step();
        // The x goes in first so that the blank text is a change from something.
        w.Type("FeedbackText", "x").Type("FeedbackText", blank).Step();
        Assert.False(w.Get<Button>("Send").interactable);
        Assert.Equal(Selvaren.App.Accounts.feedback.FeedbackMissing, w.Text("RuleHint"));

        // Even when asked directly (Enter, a script), nothing goes out and nobody is thanked.
        w.Object("Logic").GetComponent<Selvaren.App.Accounts.feedback>()!.submitFeedback();
        // Five steps give a request that was wrongly started time to reach the scripted backend
        // before the check for none.
        w.Step(5);
        Assert.Empty(w.Http.To(Endpoints.Feedback));
        Assert.Equal("feedback", w.SceneName);

        w.Type("FeedbackText", "Works now").Step();
        Assert.True(w.Get<Button>("Send").interactable);
        Assert.Equal("", w.Text("RuleHint"));
    }

    [Fact]
    public void A_failed_feedback_stays_on_the_form()
    {
        using var w = AccountWorld.Create();
        // The body is the same 1 as on success, so only the status 500 tells the form that it
        // failed.
        w.Http.On(Endpoints.Feedback, "1", 500);
        w.Load("feedback").Step();
        w.Type("FeedbackText", "hello").Press("Send").StepUntilLogged("feedback.php failed").Step(2);

        Assert.Equal("feedback", w.SceneName);
        Assert.Equal("hello", w.Get<InputField>("FeedbackText").Text);
    }

    [Theory]
    [InlineData(404, false, "We hit a problem: (HTTP/1.1 404 Not Found). Please continue")]
    [InlineData(0, false, "We hit a problem: (Connection refused (scripted)). Please continue")]
    [InlineData(200, true, "")]
    public void The_avatar_link_is_sent_with_the_user_and_a_failure_is_shown(int status, bool registered, string shown)
    {
        using var w = AccountWorld.Create();
        if (registered) w.Prefs.SetInt("dbuserid", 23);
        // Status 0 is this test's own mark for a connection that got no reply; the other rows
        // answer with a real status and the same body.
        w.Http.On(Endpoints.AddAvatar, _ => status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, "1"));
        w.Load("avatar").Step();
        w.Type("AvatarUrl", "https://pics.example.org/me.png").Press("Send");
        // Success leaves ErrorMessage empty, so there is no text to wait for and the test waits
        // for the request and its reply instead.
        if (shown == "") w.Settle(Endpoints.AddAvatar);
        else w.StepUntil(() => w.Text("ErrorMessage") != "", "the problem text");

        Assert.Equal([("avatar", "https://pics.example.org/me.png"), ("userid", registered ? "23" : "0")],
            w.Http.Single(Endpoints.AddAvatar).Fields);
        Assert.Equal(shown, w.Text("ErrorMessage"));
        Assert.Equal("avatar", w.SceneName);
        if (shown == "") Assert.Equal((StatusKind.Confirmation, Confirmations.AvatarSaved), (w.Runtime.Status.Kind, w.Runtime.Status.Message));
    }

    [Fact]
    public void A_saved_avatar_clears_the_problem_an_earlier_try_showed()
    {
        using var w = AccountWorld.Create();
        w.Prefs.SetInt("dbuserid", 23);
        w.Http.On(Endpoints.AddAvatar, _ => ScriptedReply.Down());
        w.Load("avatar").Step();
        w.Type("AvatarUrl", "https://pics.example.org/me.png").Press("Send");
        w.StepUntil(() => w.Text("ErrorMessage") != "", "the problem text");

        w.Http.On(Endpoints.AddAvatar, "1");
        w.Press("Send").StepUntil(() => w.Runtime.Status.Kind == StatusKind.Confirmation, "the confirmation");
        Assert.Equal("", w.Text("ErrorMessage"));
        // A tenth of a second past the display time, so the confirmation has run out.
        w.StepSeconds(ScreenStatus.ConfirmationSeconds + 0.1f);
        Assert.Equal(StatusKind.None, w.Runtime.Status.Kind);
    }
}
