/*
 * Covers the two steps of a password reset: asking for a code in the passwordrequest scene, then
 * sending the code with a new password in the passwordreset scene. World loads either scene with
 * known contact addresses; tests script the endpoint's plain-text reply, fill the fields, submit
 * and step until the screen reacts. The replies are short codes or a user id, so many rows probe
 * texts that nearly match one. Storing dbuserid is what marks the user as logged on, and the tests
 * check that only the accepted reset does so.
 */
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

public sealed class PasswordResetTests
{
    private const string Support = "codes@selvaren.test";
    private const string ManualReset = "manual-reset@selvaren.test";

    /// <summary>
    /// The two addresses differ, so a message quoting the wrong one fails its test. They are set
    /// before Load so that the scene starts with them.
    /// </summary>
    private static TestWorld World(string scene)
    {
        var w = AccountWorld.Create();
        w.Settings.resetCodeProblemAddress = Support;
        w.Settings.manualResetAddress = ManualReset;
        return w.Load(scene).Step();
    }

    /// <summary>
    /// Only the exact texts "0" and "4" are treated as refusals. "0\n" is not "0", so it opens the
    /// code screen just as "1" does; null in shown marks those rows.
    /// </summary>
    [Theory]
    [InlineData("0", "Your username and/or password weren't recognised. Have another go")]
    [InlineData("4", "There was a problem with generating your unique code. Please email " + Support +
                     " with your username and registered email address so we can resolve")]
    [InlineData("0\n", null)]
    [InlineData("1", null)]
    public void The_code_request_shows_the_backends_answer_or_opens_the_code_screen(string reply, string? shown)
    {
        using var w = World("passwordrequest");
        w.Http.On(Endpoints.PasswordCodeReset, reply);
        w.Type("EmailAddress", "ann@example.org").Type("UserName", "annabel").Press("Submit");

        if (shown is null) w.StepUntilScene("passwordreset");
        else w.StepUntil(() => w.Text("Error") == shown, "the answer");

        Assert.Equal([("c_email", "ann@example.org"), ("c_username", "annabel")], w.Http.Single(Endpoints.PasswordCodeReset).Fields);
        // Asking for a code must not log the user on, whichever answer came back.
        Assert.False(w.Prefs.HasKey("dbuserid"));
    }

    /// <summary>
    /// The body "1" would open the code screen with status 200, so here the status alone stops it.
    /// The failure goes to the log and the error text stays empty.
    /// </summary>
    [Fact]
    public void A_failed_code_request_shows_nothing_and_stays()
    {
        using var w = World("passwordrequest");
        w.Http.On(Endpoints.PasswordCodeReset, "1", 500);
        w.Type("EmailAddress", "ann@example.org").Type("UserName", "annabel").Press("Submit");
        w.StepUntilLogged("passwordcodereset.php failed").Step(2);

        Assert.Equal("", w.Text("Error"));
        Assert.Equal("passwordrequest", w.SceneName);
    }

    [Theory]
    [InlineData(null, "We have e-mailed you a code")]
    [InlineData("/data/backend/outbox", "in the folder /data/backend/outbox")]
    public void The_code_screen_says_where_the_code_went(string? outbox, string said)
    {
        var w = AccountWorld.Create();
        // The outbox has to be set before the scene loads, since the intro text is read after a
        // single frame.
        if (outbox is not null) w.Settings.KeepResetCodesIn(outbox);
        using (w.Load("passwordreset").Step())
        {
            Assert.Contains(said, w.Text("Intro"));
            // The e-mail wording must appear exactly when no outbox is set, so the folder text
            // replaces it instead of being added to it.
            Assert.Equal(outbox is null, w.Text("Intro").Contains("e-mailed", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The default password has 14 characters and so passes the length rule; a code is filled in as
    /// well, because Submit stays disabled without one.
    /// </summary>
    private static TestWorld FillNewPassword(TestWorld w, string password = "new password 1") =>
        w.Type("Code", "493021").Type("UserName", "annabel").Type("Password", password);

    [Fact]
    public void A_whole_number_reply_logs_the_user_on_and_opens_the_completion_screen()
    {
        using var w = World("passwordreset");
        w.Http.On(Endpoints.PasswordResetSubmit, "42");
        FillNewPassword(w).Press("Submit").StepUntilScene("passwordresetcomplete");

        Assert.Equal([("c_code", "493021"), ("c_username", "annabel"), ("c_password", "new password 1")],
            w.Http.Single(Endpoints.PasswordResetSubmit).Fields);
        Assert.Equal(42, w.Prefs.GetInt("dbuserid"));
    }

    /// <summary>
    /// An exact "0" is the backend's refusal of the code. It is the one reply here that puts a text
    /// on the screen.
    /// </summary>
    [Fact]
    public void A_refused_code_shows_the_red_retry_text_with_the_support_address()
    {
        using var w = World("passwordreset");
        w.Http.On(Endpoints.PasswordResetSubmit, "0");
        FillNewPassword(w).Press("Submit").StepUntil(() => w.Text("Error") != "", "the retry text");

        Assert.Equal("Please try again. The code is case sensitive so please make sure you enter correctly. If you continue " +
                     "to experience problems, you can email us at " + ManualReset + " for a manual reset.", w.Text("Error"));
        Assert.Equal(Rgba.Parse("red"), w.Get<Label>("Error").color);
        Assert.False(w.Prefs.HasKey("dbuserid"));
    }

    /// <summary>
    /// Each body is close to a valid reply, yet a user id must be a positive whole number with
    /// nothing around it: " 42" fails on its space and "00" on its value. "0\n" is not the refusal
    /// either, so no retry text appears. In the last row "42" would log the user on, but status 500
    /// overrules it.
    /// </summary>
    [Theory]
    [InlineData(200, "0\n", "was not a user id")]
    [InlineData(200, "<html>42</html>", "was not a user id")]
    [InlineData(200, "-3", "was not a user id")]
    [InlineData(200, "00", "was not a user id")]
    [InlineData(200, " 42", "was not a user id")]
    [InlineData(500, "42", "passwordresetsubmit.php failed")]
    public void Any_other_reply_stores_nothing_and_stays(int status, string body, string logged)
    {
        using var w = World("passwordreset");
        w.Http.On(Endpoints.PasswordResetSubmit, body, status);
        FillNewPassword(w).Press("Submit").StepUntilLogged(logged).Step(2);

        Assert.False(w.Prefs.HasKey("dbuserid"));
        Assert.Equal("", w.Text("Error"));
        Assert.Equal("passwordreset", w.SceneName);
    }

    /// <summary>
    /// A code of one space counts as missing, and "short" has 5 of the 8 characters needed. No user
    /// name is typed, yet the third row expects Submit to be enabled, so the hint covers just the
    /// code and the password.
    /// </summary>
    [Theory]
    [InlineData("493021", "short", AccountRules.PasswordTooShort)]
    [InlineData(" ", "long enough", passwordreset.CodeMissing)]
    [InlineData("493021", "long enough", "")]
    public void The_screen_names_what_is_missing_before_it_sends(string code, string password, string hint)
    {
        using var w = World("passwordreset");
        w.Type("Code", code).Type("Password", password);
        Assert.Equal(hint == "", w.Get<Button>("Submit").interactable);
        Assert.Equal(hint, w.Text("RuleHint"));
    }

    /// <summary>
    /// The form is complete, so Submit is enabled and the refusal comes from the backend address
    /// alone. The reason must reach the screen, as nothing is sent that could bring an answer.
    /// </summary>
    [Fact]
    public void The_code_and_password_are_not_sent_over_plain_http_to_another_host()
    {
        using var w = TestWorld.WithAppScenes(settings: new AppSettings { backendBaseUrl = "http://backend.example.org" });
        w.Load("passwordreset").Step();
        FillNewPassword(w).Press("Submit").Step(3);

        Assert.Empty(w.Http.Requests);
        Assert.Contains("secure (https)", w.Text("Error"));
    }
}
