/*
 * Drives the logon scene against scripted backend replies and checks what the runtime's status
 * line and the submit button do while a request is out, after it fails and after it is answered.
 * Each test starts from OnLogon, scripts the login endpoint, presses Submit and steps the world
 * until the expected state appears. A reply must be scripted before the press that triggers it,
 * and scripting an endpoint again replaces its earlier reply.
 */
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.App.Tests.Accounts;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Core;

public sealed class ScreenStatusTests
{
    private static TestWorld OnLogon()
    {
        var w = AccountWorld.Create();
        return w.Load("logon").Step().Type("UserName", "annabel").Type("Password", "correct horse");
    }

    private static ScriptedReply SessionRefused()
    {
        var reply = new ScriptedReply(401, "no live session; log on again");
        reply.Headers["WWW-Authenticate"] = "Bearer error=\"invalid_token\"";
        return reply;
    }

    /// <summary>
    /// Each row holds a label for the test output, a factory that builds a fresh reply per request,
    /// and the line the person should read.
    /// </summary>
    public static TheoryData<string, Func<ScriptedReply>, string> Failures => new()
    {
        { "network down", ScriptedReply.Down, FailureTexts.Unreachable },
        { "server fault", () => new ScriptedReply(503, "busy"), FailureTexts.ServerFault },
        { "rate limited", () => new ScriptedReply(429, "too many attempts"), FailureTexts.TooManyAttempts },
        { "session ended", SessionRefused, FailureTexts.SessionEnded },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failed_request_shows_its_short_line_until_a_later_success(string _, Func<ScriptedReply> failure, string line)
    {
        using var w = OnLogon();
        w.Http.On(Endpoints.Login, r => failure());
        w.Press("Submit").StepUntil(() => w.Runtime.Status.Kind == StatusKind.Failure, "the failure line");
        Assert.Equal(line, w.Runtime.Status.Message);
        Assert.Equal("logon", w.SceneName);

        // Wrong credentials count as a success here: the backend answered, so the failure line
        // goes away and the refusal appears in the scene's own FailedLogin label.
        w.Http.On(Endpoints.Login, Logon.WrongCredentials);
        w.Press("Submit").StepUntil(() => w.Text("FailedLogin") == Logon.WrongCredentials, "the second answer");
        Assert.Equal(StatusKind.None, w.Runtime.Status.Kind);
    }

    [Fact]
    public void The_submit_button_is_busy_and_ignores_presses_while_the_request_is_out()
    {
        using var w = OnLogon();
        using var release = new ManualResetEventSlim();
        // The handler holds the reply back until release is set, so the request is surely still
        // out while Busy is checked. The ten-second limit keeps a failing test from hanging.
        w.Http.On(Endpoints.Login, _ => { release.Wait(TimeSpan.FromSeconds(10)); return ScriptedReply.Ok(Logon.WrongCredentials); });
        var submit = w.Get<Button>("Submit");

        w.Press("Submit").Step(5);
        Assert.True(submit.Busy);
        submit.Press();
        release.Set();
        w.StepUntil(() => !submit.Busy, "the reply");
        // The extra steps give a wrongly queued second request time to show up before the requests
        // are counted.
        w.Step(3);
        Assert.Single(w.Http.To(Endpoints.Login));
    }

    [Fact]
    public void A_refused_session_drops_the_token_keeps_the_data_and_lets_the_device_log_on_again()
    {
        using var w = OnLogon();
        var backend = new Uri(w.Settings.backendBaseUrl);
        // The user id stands for the data on the device: the refusal must remove the token and
        // leave this value in place.
        w.Prefs.SetInt("dbuserid", 7);
        w.Platform.Tokens.Save(backend, "revoked-token");
        w.Http.On(Endpoints.Login, _ => SessionRefused());

        w.Press("Submit").StepUntil(() => w.Runtime.Status.Message == FailureTexts.SessionEnded, "the session line");
        Assert.Null(w.Platform.Tokens.TokenFor(backend));
        Assert.Equal(7, w.Prefs.GetInt("dbuserid"));

        w.Load("logon").Step(3);
        Assert.Equal("logon", w.SceneName);
    }
}
