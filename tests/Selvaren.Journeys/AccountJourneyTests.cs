/*
 * Walks account journeys through the app's scenes against a loopback backend: registering, logging
 * on and off, resetting a password and picking up the same account on another device. A `Device`
 * is a world with its own data folder, while the backend is shared, so whatever a second device
 * knows after logging on has come over the network. The small helpers each start from a given
 * screen and leave the world on a known one, so their order matters. `Settle` is the pause that
 * lets requests finish before a screen is read or left.
 */
using System.Text.RegularExpressions;
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>The account roads a person walks, on the real scenes against the real backend on loopback.</summary>
public sealed partial class AccountJourneyTests : LoopbackJourney
{
    /// <summary>
    /// Registration, logging on and the reset form use the same name and address, so the helpers
    /// always mean the same account.
    /// </summary>
    private const string Name = "annabel";
    private const string Email = "ann@example.org";

    /// <summary>One device: its own preferences, files and session token.</summary>
    private TestWorld Device(string name) =>
        TestWorld.WithAppScenes(dataDir: Path.Combine(dir, name),
            settings: new AppSettings { backendBaseUrl = address, developmentBaseUrl = address },
            handler: new HttpClientHandler());

    /// <summary>
    /// The start scene may lead straight to the dashboard or stop at a screen with a `ToDashboard`
    /// button; both ways end on the dashboard, one step in.
    /// </summary>
    private static void ToDashboard(TestWorld w)
    {
        w.Load("start").Step();
        if (w.SceneName != "dashboard") w.Press("ToDashboard").StepUntilScene("dashboard");
        w.Step();
    }

    /// <summary>
    /// Must be called where `RegisterOnScreen` can begin, here the dashboard of a logged-off
    /// device. It ends on the dashboard with the new user logged on.
    /// </summary>
    private static void Register(TestWorld w, string password)
    {
        RegisterOnScreen(w, Name, password, "1990", "Ann", "Bell", Email);
        w.Press("ToDashboard").StepUntilScene("dashboard").Step();
    }

    /// <summary>
    /// Expects a logged-off dashboard, since that is where `ToLogon` is pressed, and an account
    /// already made under `Name`.
    /// </summary>
    private static void LogOn(TestWorld w, string password)
    {
        w.Press("ToLogon").StepUntilScene("logon").Step();
        w.Type("UserName", Name).Type("Password", password).Press("Submit").StepUntilScene("dashboard").Step();
    }

    /// <summary>
    /// A missing `dbuserid` is what counts as logged off, so the helper checks that the key is
    /// gone, not that it is 0.
    /// </summary>
    private static void LogOff(TestWorld w)
    {
        w.Press("LogOff").Step(2);
        Assert.False(w.Prefs.HasKey("dbuserid"));
    }

    [Fact]
    public void Settings_made_on_one_device_come_back_when_logging_on_with_a_fresh_device()
    {
        // Declared outside the `using` block because the id must outlive the first device to be
        // compared with the second one's.
        int userId;
        using (var first = Device("phone"))
        {
            ToDashboard(first);
            first.Press("ToProfile").StepUntilScene("profile").Step();
            // `SwitchtoVR` goes on and off again so that the toggle really changes and ends at
            // off. The fresh device later reads 1 under that key, so 1 stands for the toggle left
            // off.
            first.SetToggle("IntroScreen", true).SetToggle("Training", true)
                .SetToggle("SwitchtoVR", true).SetToggle("SwitchtoVR", false);
            // These three are put straight into the preferences, without a screen, and must travel
            // with the account just like the toggles.
            first.Prefs.SetString("behaviour", "alcohol");
            first.Prefs.SetInt("stage", 1);
            first.Prefs.SetString("returnToScene", "everything");
            first.Press("Back").StepUntilScene("dashboard").Step();

            // Registering comes after the settings are made: they are on the device at that
            // moment, and the account takes them along. The later checks on the tablet rest on
            // this order.
            Register(first, "correct horse");
            userId = first.Prefs.GetInt("dbuserid");
            Assert.True(userId > 0);
            LogOff(first);
        }

        using var fresh = Device("tablet");
        ToDashboard(fresh);
        // Shows that the tablet starts without the setting, so the 1 read after logging on must
        // have come from the backend.
        Assert.False(fresh.Prefs.HasKey("IntroScreen"));
        LogOn(fresh, "correct horse");

        Assert.Equal(userId, fresh.Prefs.GetInt("dbuserid"));
        Assert.Equal(1, fresh.Prefs.GetInt("IntroScreen"));
        Assert.Equal(1, fresh.Prefs.GetInt("SwitchtoVR"));
        Assert.Equal(1, fresh.Prefs.GetInt("SkipLearningScreenInt"));
        Assert.Equal(1, fresh.Prefs.GetInt("stage"));
        Assert.Equal("alcohol", fresh.Prefs.GetString("behaviour"));
        Assert.Equal("everything", fresh.Prefs.GetString("returnToScene"));
        // The fallback of -1 tells a stored 0 from a missing key; without it a key that never
        // arrived could pass as 0.
        Assert.Equal(0, fresh.Prefs.GetInt("creditsgiven", -1));

        // The session of this logon lets the device speak for the user.
        fresh.Press("ToFeedback").StepUntilScene("feedback").Step();
        fresh.Type("FeedbackText", "Lovely world").Press("Send").StepUntilScene("feedbackconfirm");

        // Log-off forgets the session as well as the user.
        fresh.Press("ToDashboard").StepUntilScene("dashboard").Step();
        LogOff(fresh);
        Assert.Null(fresh.Platform.Tokens.TokenFor(new Uri(address)));
    }

    /// <summary>
    /// Each row has one bad field: two addresses in one, an address with a display name, a user
    /// name with a trailing space, and a user name with an invisible zero-width space (U+200B). The
    /// other field is valid, so the message shown must belong to the bad one.
    /// </summary>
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
        // A refusal leaves the person on the form and logged off, so the field can be corrected
        // there.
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

        ResetPassword(w, "second password");
        Assert.Equal(userId, w.Prefs.GetInt("dbuserid"));

        // Logged on by the reset: the dashboard's requests are this user's, and none is refused.
        Assert.NotEqual(StatusKind.Failure, w.Runtime.Status.Kind);
        Assert.NotEqual("", w.Text("PluvoBalance"));
        // The dashboard seen before logging on asked nothing for user 0, which the backend refuses with a 403.
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains(" 403 ", StringComparison.Ordinal));
        // The reset logged the user on, so a log-off is needed before the old and new passwords
        // can be tried on the logon screen.
        LogOff(w);
        w.Press("ToLogon").StepUntilScene("logon").Step();
        w.Type("UserName", Name).Type("Password", "first password").Press("Submit")
            .StepUntil(() => w.Text("FailedLogin") == Logon.WrongCredentials, "the old password refused");
        // Only the password is typed again: after a refused logon the screen stays open and the
        // user name is still filled in.
        w.Type("Password", "second password").Press("Submit").StepUntilScene("dashboard");
        Assert.Equal(userId, w.Prefs.GetInt("dbuserid"));
    }

    /// <summary>
    /// The step comes first so that work set off by the last press or load has a chance to start;
    /// without it the task count could still be 0 and the wait would end at once. It then waits for
    /// no running tasks and a quiet status line, and returns the world for chaining.
    /// </summary>
    private static TestWorld Settle(TestWorld w) =>
        w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0 && w.Runtime.Status.Quiet, "the requests to finish");

    /// <summary>From the forgotten-password link on the logon screen to the dashboard, logged on by the reset.</summary>
    private void ResetPassword(TestWorld w, string newPassword)
    {
        // Both reset screens say where this backend, which sends no mail, puts the code.
        w.Settings.KeepResetCodesIn(Path.Combine(BackendDir, "outbox"));
        // Starts from a logged-off dashboard of an account registered with `Name` and `Email`. The
        // request must go out before `MailedCode` is called, since that reads the mail the request
        // leaves in the outbox.
        w.Press("ToLogon").StepUntilScene("logon").Step();
        w.Press("ForgotPassword").StepUntilScene("passwordrequest").Step();
        Assert.Contains(Path.Combine(BackendDir, "outbox"), w.Text("Intro"));
        Assert.DoesNotContain("We will e-mail you", w.Text("Intro"));
        w.Type("EmailAddress", Email).Type("UserName", Name).Press("Submit").StepUntilScene("passwordreset").Step();
        Assert.Contains(Path.Combine(BackendDir, "outbox"), w.Text("Intro"));
        w.Type("Code", MailedCode()).Type("UserName", Name).Type("Password", newPassword)
            .Press("Submit").StepUntilScene("passwordresetcomplete");
        w.Press("ToDashboard").StepUntilScene("dashboard");
        Settle(w);
    }

    [Fact]
    public void An_account_made_on_one_device_and_reset_there_is_the_same_account_on_a_fresh_device()
    {
        int userId;
        string balance;
        using (var phone = Device("phone"))
        {
            ToDashboard(phone);
            phone.Press("ToProfile").StepUntilScene("profile").Step();
            phone.SetToggle("IntroScreen", true).SetToggle("Training", true);
            phone.Press("Back").StepUntilScene("dashboard").Step();
            Register(phone, "first password");
            userId = phone.Prefs.GetInt("dbuserid");

            // The consultation: twelve a day for seven years, two attempts, planning to stop, NRT, the first after 30 minutes.
            phone.Press("ToSmoking").StepUntilScene("habits1db");
            Settle(phone).Press("StartConsultation").StepUntilScene("habitsdb");
            Settle(phone);
            // The values 12, 7 and 2 differ from one another, so a mix-up between the sliders
            // would show when the tablet reads them back.
            phone.Get<Slider>("cigsperday").Value = 12;
            phone.Get<Slider>("yearsSmoked").Value = 7;
            phone.Get<Slider>("previousAttempts").Value = 2;
            phone.SetToggle("prequit", true).SetToggle("NRT", true).SetToggle("TTFCover", true);
            // Waiting here lets the save finish before `Next` leaves the screen.
            Settle(phone.Press("Submit"));
            phone.Press("Next").StepUntilScene("habits1db");
            Assert.Equal(ConsultationState.SavedTitle, Settle(phone).Text("Title"));

            // Your health, which pays once.
            phone.Press("Back").StepUntilScene("dashboard").Step();
            phone.Press("ToQuestionnaires").StepUntilScene("questionnaires").Step();
            phone.Press("ToHealth").StepUntilScene("health");
            Settle(phone).SetToggle("threemonths", true).SetToggle("asthma", true);
            Settle(phone.Press("Submit"));
            // The dashboard is loaded anew and settled after the health answers are saved, so the
            // balance read next includes what they paid.
            phone.Load("dashboard");
            Settle(phone);
            balance = phone.Text("PluvoBalance");
            // Guards the comparisons further on: two empty balances would also be equal.
            Assert.NotEqual("", balance);

            LogOff(phone);
            ResetPassword(phone, "second password");
            Assert.Equal(userId, phone.Prefs.GetInt("dbuserid"));
            // The reset gives back the same user with the same balance, so it changes the password
            // and does not make a new account.
            Assert.Equal(balance, phone.Text("PluvoBalance"));
            LogOff(phone);
        }

        using var tablet = Device("tablet");
        ToDashboard(tablet);
        tablet.Press("ToLogon").StepUntilScene("logon").Step();
        // Trying the old password first shows that the reset reached the backend and not just the
        // phone.
        tablet.Type("UserName", Name).Type("Password", "first password").Press("Submit")
            .StepUntil(() => tablet.Text("FailedLogin") == Logon.WrongCredentials, "the old password refused");
        tablet.Type("Password", "second password").Press("Submit").StepUntilScene("dashboard");
        Settle(tablet);

        // The account's own: its user, the settings it was registered with, its balance.
        Assert.Equal(userId, tablet.Prefs.GetInt("dbuserid"));
        Assert.Equal(1, tablet.Prefs.GetInt("IntroScreen"));
        Assert.Equal(1, tablet.Prefs.GetInt("SkipLearningScreenInt"));
        Assert.Equal(balance, tablet.Text("PluvoBalance"));
        Assert.NotEqual(StatusKind.Failure, tablet.Runtime.Status.Kind);

        // The smoking profile the phone saved: the consultation is done, and its answers come back as given.
        tablet.Press("ToSmoking").StepUntilScene("habits1db");
        Assert.Equal(ConsultationState.SavedTitle, Settle(tablet).Text("Title"));
        tablet.Press("ToConsultation").StepUntilScene("habitsdb");
        Settle(tablet);
        Assert.Equal([12f, 7f, 2f], new[] { "cigsperday", "yearsSmoked", "previousAttempts" }.Select(s => tablet.Get<Slider>(s).Value));
        // `TTFCunder` was never switched on, so its false shows that the answers are restored one
        // by one.
        Assert.Equal([true, true, true, false], new[] { "prequit", "NRT", "TTFCover", "TTFCunder" }.Select(t => tablet.Get<Toggle>(t).IsOn));
        // No target scene is named; it is enough that Back leaves the consultation when nothing
        // was changed.
        tablet.Press("Back").StepUntil(() => tablet.SceneName != "habitsdb", "leaving the consultation unchanged");

        // The habits the phone answered.
        tablet.Load("health");
        Settle(tablet);
        Assert.True(tablet.Get<Toggle>("threemonths").IsOn);
        Assert.True(tablet.Get<Toggle>("asthma").IsOn);
        // `diabetes` was not ticked on the phone; this check fails if the screen simply turns
        // everything on.
        Assert.False(tablet.Get<Toggle>("diabetes").IsOn);

        // The profile screen of this device shows the same smoker, not a profile of its own.
        tablet.Load("smokingprofile");
        Settle(tablet);
        // This screen calls its sliders by other names, but they must show the same 12, 7 and 2 in
        // the same order.
        Assert.Equal([12f, 7f, 2f], new[] { "smokes", "years", "attempts" }.Select(s => tablet.Get<Slider>(s).Value));
    }

    /// <summary>
    /// Expects exactly one mail in the outbox, so a test can ask for one reset before calling it; a
    /// second mail file would make `Assert.Single` fail.
    /// </summary>
    private string MailedCode()
    {
        var mail = Assert.Single(Directory.GetFiles(Path.Combine(BackendDir, "outbox"), "*.eml"));
        var match = CodeInMail().Match(File.ReadAllText(mail));
        Assert.True(match.Success, "the mail carries a code");
        return match.Groups[1].Value;
    }

    /// <summary>
    /// The group catches just the digits after the phrase, which is what gets typed into the `Code`
    /// field. The method body comes from the regex source generator, which is why method and class
    /// are partial.
    /// </summary>
    [GeneratedRegex(@"reset code is (\d+)")]
    private static partial Regex CodeInMail();
}
