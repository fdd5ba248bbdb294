using System.Text.RegularExpressions;
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>The account roads a person walks, on the real scenes against the real backend on loopback.</summary>
public sealed partial class AccountJourneyTests : LoopbackJourney
{
    private const string Name = "annabel";
    private const string Email = "ann@example.org";

    /// <summary>One device: its own preferences, files and session token.</summary>
    private TestWorld Device(string name) =>
        TestWorld.WithAppScenes(dataDir: Path.Combine(dir, name),
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address },
            handler: new HttpClientHandler());

    private static void ToDashboard(TestWorld w)
    {
        w.Load("start").Step();
        if (w.SceneName != "dashboard") w.Press("ToDashboard").StepUntilScene("dashboard");
        w.Step();
    }

    private static void Register(TestWorld w, string password)
    {
        RegisterOnScreen(w, Name, password, "1990", "Ann", "Bell", Email);
        w.Press("ToDashboard").StepUntilScene("dashboard").Step();
    }

    private static void LogOn(TestWorld w, string password)
    {
        w.Press("ToLogon").StepUntilScene("logon").Step();
        w.Type("UserName", Name).Type("Password", password).Press("Submit").StepUntilScene("dashboard").Step();
    }

    private static void LogOff(TestWorld w)
    {
        w.Press("LogOff").Step(2);
        Assert.False(w.Prefs.HasKey("dbuserid"));
    }

    [Fact]
    public void Settings_made_on_one_device_come_back_when_logging_on_with_a_fresh_device()
    {
        int userId;
        using (var first = Device("phone"))
        {
            ToDashboard(first);
            first.Press("ToProfile").StepUntilScene("profile").Step();
            first.SetToggle("IntroScreen", true).SetToggle("Training", true)
                .SetToggle("SwitchtoVR", true).SetToggle("SwitchtoVR", false);
            first.Prefs.SetString("behaviour", "alcohol");
            first.Prefs.SetInt("stage", 1);
            first.Prefs.SetString("returnToScene", "everything");
            first.Press("Back").StepUntilScene("dashboard").Step();

            Register(first, "correct horse");
            userId = first.Prefs.GetInt("dbuserid");
            Assert.True(userId > 0);
            LogOff(first);
        }

        using var fresh = Device("tablet");
        ToDashboard(fresh);
        Assert.False(fresh.Prefs.HasKey("IntroScreen"));
        LogOn(fresh, "correct horse");

        Assert.Equal(userId, fresh.Prefs.GetInt("dbuserid"));
        Assert.Equal(1, fresh.Prefs.GetInt("IntroScreen"));
        Assert.Equal(1, fresh.Prefs.GetInt("SwitchtoVR"));
        Assert.Equal(1, fresh.Prefs.GetInt("SkipLearningScreenInt"));
        Assert.Equal(1, fresh.Prefs.GetInt("stage"));
        Assert.Equal("alcohol", fresh.Prefs.GetString("behaviour"));
        Assert.Equal("everything", fresh.Prefs.GetString("returnToScene"));
        Assert.Equal(0, fresh.Prefs.GetInt("creditsgiven", -1));

        // The session of this logon lets the device speak for the user.
        fresh.Press("ToFeedback").StepUntilScene("feedback").Step();
        fresh.Type("FeedbackText", "Lovely world").Press("Send").StepUntilScene("feedbackconfirm");

        // Log-off forgets the session as well as the user.
        fresh.Press("ToDashboard").StepUntilScene("dashboard").Step();
        LogOff(fresh);
        Assert.Null(fresh.Platform.Tokens.TokenFor(new Uri(address)));
    }

    [Theory]
    [InlineData("annabel", "ann@example.org, eve@example.net", AccountRules.EmailRefused)]
    [InlineData("annabel", "Eve <eve@example.net>", AccountRules.EmailRefused)]
    [InlineData("annabel ", Email, AccountRules.NameSpaces)]
    [InlineData("anna\u200Bbel", Email, AccountRules.HiddenCharacters)]
    public void A_registration_the_backend_refuses_tells_the_person_which_field_to_change(string name, string email, string shown)
    {
        using var w = Device("phone");
        ToDashboard(w);
        w.Press("ToRegister").StepUntilScene("register").Step();
        w.Type("UserName", name).Type("Password", "first-pass-1").Type("BirthYear", "1990")
            .Type("FirstName", "Ann").Type("LastName", "Bell").Type("Email", email)
            .Press("Submit").StepUntil(() => w.Text("ErrorMessage") == shown, "the refusal");
        Assert.Equal("register", w.SceneName);
        Assert.False(w.Prefs.HasKey("dbuserid"));
    }

    [Fact]
    public void A_forgotten_password_is_reset_with_the_mailed_code()
    {
        using var w = Device("phone");
        ToDashboard(w);
        Register(w, "first password");
        var userId = w.Prefs.GetInt("dbuserid");
        LogOff(w);

        w.Press("ToLogon").StepUntilScene("logon").Step();
        w.Press("ForgotPassword").StepUntilScene("passwordrequest").Step();
        w.Type("EmailAddress", Email).Type("UserName", Name).Press("Submit").StepUntilScene("passwordreset").Step();

        // The code screen says where this backend, which sends no mail, put the code.
        w.Settings.KeepResetCodesIn(Path.Combine(BackendDir, "outbox"));
        w.Load("passwordreset").Step();
        Assert.Contains(Path.Combine(BackendDir, "outbox"), w.Text("Intro"));
        w.Type("Code", MailedCode()).Type("UserName", Name).Type("Password", "second password")
            .Press("Submit").StepUntilScene("passwordresetcomplete");
        Assert.Equal(userId, w.Prefs.GetInt("dbuserid"));

        // Logged on by the reset: the dashboard's requests are this user's, and none is refused.
        w.Press("ToDashboard").StepUntilScene("dashboard").Step();
        w.StepUntil(() => w.Runtime.Tasks.Count == 0 && w.Runtime.Status.Quiet, "the dashboard's requests");
        Assert.NotEqual(StatusKind.Failure, w.Runtime.Status.Kind);
        Assert.NotEqual("", w.Text("PluvoBalance"));
        // The dashboard seen before logging on asked nothing for user 0, which the backend refuses with a 403.
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains(" 403 ", StringComparison.Ordinal));
        LogOff(w);
        w.Press("ToLogon").StepUntilScene("logon").Step();
        w.Type("UserName", Name).Type("Password", "first password").Press("Submit")
            .StepUntil(() => w.Text("FailedLogin") == Logon.WrongCredentials, "the old password refused");
        w.Type("Password", "second password").Press("Submit").StepUntilScene("dashboard");
        Assert.Equal(userId, w.Prefs.GetInt("dbuserid"));
    }

    private string MailedCode()
    {
        var mail = Assert.Single(Directory.GetFiles(Path.Combine(BackendDir, "outbox"), "*.eml"));
        var match = CodeInMail().Match(File.ReadAllText(mail));
        Assert.True(match.Success, "the mail carries a code");
        return match.Groups[1].Value;
    }

    [GeneratedRegex(@"reset code is (\d+)")]
    private static partial Regex CodeInMail();
}
