/*
 * Drives the logon screen against a scripted backend and checks when Submit is enabled, what is
 * posted, which settings the reply restores and what a refusal leaves untouched. OnLogon prepares
 * stored keys and loads the scene, TypeCredentials fills both fields, and the test then presses
 * Submit and steps until the outcome shows. Tests that need another backend address build their
 * world directly, because the settings are passed in when it is created. Stored keys are compared
 * before and after to show that a failed logon writes nothing.
 */
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

public sealed class LogonTests
{
    /// <summary>
    /// One user record inside a data array. The appointment test swaps the CTstartpoint value by
    /// exact text, so that part must keep its spelling and its 0.
    /// </summary>
    private const string Reply =
        """{"data":[{"success":"1","dbuserid":42,"IntroScreen":1,"SwitchtoVR":0,"SkipLearningScreenInt":1,"creditsgiven":1,"returnToScene":"everything","stage":3,"CTstartpoint":0,"behaviour":"smoking","habitsdone":1}]}""";

    /// <summary>
    /// The callback runs before the scene loads, so stored keys and tokens are in place when the
    /// screen starts.
    /// </summary>
    private static TestWorld OnLogon(Action<TestWorld>? before = null)
    {
        var w = AccountWorld.Create();
        before?.Invoke(w);
        return w.Load("logon").Step();
    }

    private static TestWorld TypeCredentials(TestWorld w, string name = "annabel", string password = "correct horse") =>
        w.Type("UserName", name).Type("Password", password);

    /// <summary>
    /// The rows sit on both sides of the limits: six characters for the name and eight for the
    /// password. With both fields empty only the name hint shows, because that rule is reported
    /// first.
    /// </summary>
    [Theory]
    [InlineData("annabe", "12345678", true, "")]
    [InlineData("annab", "12345678", false, AccountRules.NameTooShort)]
    [InlineData("annabe", "1234567", false, AccountRules.PasswordTooShort)]
    [InlineData("", "", false, AccountRules.NameTooShort)]
    public void Submit_is_enabled_only_when_both_minimums_are_met_and_the_hint_names_the_first_one_missing(
        string name, string password, bool enabled, string hint)
    {
        using var w = OnLogon();
        TypeCredentials(w, name, password);
        Assert.Equal(enabled, w.Get<Button>("Submit").interactable);
        Assert.Equal(hint, w.Text("RuleHint"));
    }

    [Theory]
    [InlineData(AppSettings.LoopbackDefault, false, true)]
    // The default port was taken: the embedded backend serves another, and its accounts are still this device's.
    [InlineData("http://127.0.0.1:40111", true, true)]
    [InlineData("https://selvaren.example.org", false, false)]
    public void With_its_own_backend_the_logon_screen_says_accounts_live_on_this_device(string backend, bool movedPort, bool told)
    {
        // For a moved port the settings start at the default address and are then told where the
        // embedded backend serves. Assigning the new address directly would not exercise that
        // route.
        var settings = new AppSettings { backendBaseUrl = movedPort ? AppSettings.LoopbackDefault : backend, developmentBaseUrl = AccountWorld.DevBase };
        if (movedPort) settings.EmbeddedBackendServesOn(backend);
        using var w = TestWorld.WithAppScenes(settings: settings).Load("logon").Step();
        Assert.Equal(told, w.Shown("WhereAccountsLive"));
        Assert.Equal(told ? Logon.AccountsOnThisDevice : "", w.Text("WhereAccountsLive"));
        if (told) Assert.Contains("backendBaseUrl", w.Text("WhereAccountsLive"));
    }

    /// <summary>
    /// A stored user id alone is not enough to leave the screen. With id 7 and no token for the
    /// backend's address, the device stays on logon.
    /// </summary>
    [Theory]
    [InlineData(true, "earn pluvos")]
    [InlineData(false, "logon")]
    public void A_registered_device_goes_to_earn_pluvos_unless_its_session_has_ended(bool holdsToken, string scene)
    {
        using var w = OnLogon(x =>
        {
            x.Prefs.SetInt("dbuserid", 7);
            if (holdsToken) x.Platform.Tokens.Save(new Uri(x.Settings.backendBaseUrl), "live-token");
        });
        w.Step();
        Assert.Equal(scene, w.SceneName);
    }

    [Fact]
    public void Success_sends_name_then_password_restores_the_settings_and_opens_the_dashboard()
    {
        using var w = OnLogon();
        w.Http.On(Endpoints.Login, Reply);
        TypeCredentials(w).Press("Submit").StepUntilScene("dashboard");

        var sent = w.Http.Single(Endpoints.Login);
        Assert.Equal([("c_username", "annabel"), ("c_password", "correct horse")], sent.Fields);
        Assert.Equal(42, w.Prefs.GetInt("dbuserid"));
        Assert.Equal(1, w.Prefs.GetInt("IntroScreen"));
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, w.Prefs.GetInt("SwitchtoVR", -1));
        Assert.Equal(1, w.Prefs.GetInt("SkipLearningScreenInt"));
        Assert.Equal(1, w.Prefs.GetInt("creditsgiven"));
        Assert.Equal("everything", w.Prefs.GetString("returnToScene"));
        Assert.Equal(3, w.Prefs.GetInt("stage"));
        Assert.Equal("smoking", w.Prefs.GetString("behaviour"));
        Assert.Equal(1, w.Prefs.GetInt("habitsdone"));
        // The reply's 0 counts as no appointment, so no key is written for it.
        Assert.False(w.Prefs.HasKey("CTstartpoint"));
        Assert.False(w.Prefs.HasKey("pluvosBalance"));
    }

    /// <summary>
    /// habitsdone is the last setting in the reply, so the other values come before the refused
    /// write. An empty store afterwards shows that they, including the user id, are not kept when
    /// one write fails.
    /// </summary>
    [Fact]
    public void A_restore_cut_short_at_its_last_key_leaves_the_device_logged_off_with_nothing_restored()
    {
        using var w = OnLogon();
        w.Http.On(Endpoints.Login, Reply);
        PlantedStoreFault.RefuseWritesOf(Path.Combine(w.DataDir, "prefs.sqlite"), "habitsdone");
        TypeCredentials(w).Press("Submit");
        // The condition is never true, so the stepping can only end in an exception.
        Assert.ThrowsAny<Exception>(() => w.StepUntil(() => false, "the restore fails", maxFrames: 200));
        Assert.Empty(w.Prefs.Entries());
    }

    /// <summary>
    /// The reply says smoking and everything, but the values already held win for behaviour and
    /// returnToScene. Stage has no such protection and goes from 9 to 3.
    /// </summary>
    [Fact]
    public void Routing_the_device_holds_is_kept_while_stage_is_replaced()
    {
        using var w = OnLogon(x =>
        {
            x.Prefs.SetString("behaviour", "alcohol");
            x.Prefs.SetString("returnToScene", "dashboard");
            x.Prefs.SetInt("stage", 9);
        });
        w.Http.On(Endpoints.Login, Reply);
        TypeCredentials(w).Press("Submit").StepUntilScene("dashboard");

        Assert.Equal("alcohol", w.Prefs.GetString("behaviour"));
        Assert.Equal("dashboard", w.Prefs.GetString("returnToScene"));
        Assert.Equal(3, w.Prefs.GetInt("stage"));
    }

    /// <summary>
    /// The code is inserted into the JSON as it stands, so the escaped quotes make it a string, and
    /// both forms must give the same digits. Eighteen digits are more than a double holds exactly,
    /// so a detour through one would alter the last digits. Zero and 1234.5 store nothing, and a
    /// code already held is kept.
    /// </summary>
    [Theory]
    [InlineData("638712345678901234", null, "638712345678901234")]
    [InlineData("\"638712345678901234\"", null, "638712345678901234")]
    [InlineData("0", null, null)]
    [InlineData("1234.5", null, null)]
    [InlineData("638712345678901234", "638000000000000000", "638000000000000000")]
    public void The_appointment_is_restored_only_as_a_whole_code_onto_a_device_without_one(string replyCode, string? held, string? expected)
    {
        using var w = OnLogon(x => { if (held is not null) x.Prefs.SetString("CTstartpoint", held); });
        w.Http.On(Endpoints.Login, Reply.Replace("\"CTstartpoint\":0", "\"CTstartpoint\":" + replyCode));
        TypeCredentials(w).Press("Submit").StepUntilScene("dashboard");

        Assert.Equal(expected is not null, w.Prefs.HasKey("CTstartpoint"));
        // Read as text because the code is far beyond the range of a 32-bit integer.
        if (expected is not null) Assert.Equal(expected, w.Prefs.GetString("CTstartpoint"));
    }

    /// <summary>
    /// The wrong-credentials text must match exactly: with a line break added it is treated as an
    /// unreadable reply. A record without a user id, or with id 0, restores nothing even when it
    /// carries other settings. Status 0 stands for a connection that fails.
    /// </summary>
    [Theory]
    [InlineData(200, Logon.WrongCredentials, "", Logon.WrongCredentials)]
    [InlineData(500, "{\"data\":[]}", "login.php failed", "")]
    [InlineData(0, "", "login.php failed", "")]
    [InlineData(200, "<html>Service unavailable</html>", "did not map", "")]
    [InlineData(200, "{\"data\":[]}", "no user record", "")]
    [InlineData(200, "{\"data\":[{\"success\":\"1\",\"stage\":3}]}", "no user record", "")]
    [InlineData(200, "{\"data\":[{\"dbuserid\":0,\"IntroScreen\":1}]}", "no user record", "")]
    [InlineData(200, Logon.WrongCredentials + "\n", "did not map", "")]
    public void A_refused_or_failed_logon_changes_no_key_and_stays(int status, string body, string logged, string shown)
    {
        using var w = OnLogon(x => x.Prefs.SetInt("pluvosBalance", 300));
        w.Http.On(Endpoints.Login, _ => status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, body));
        var before = w.Snapshot();
        TypeCredentials(w).Press("Submit");
        // An empty logged value marks the row whose outcome is seen on the screen, while the other
        // rows wait for their log line.
        if (logged == "") w.StepUntil(() => w.Text("FailedLogin") == shown, "the wrong-credentials text");
        else w.StepUntilLogged(logged);
        w.Step(3);

        Assert.Equal(before, w.Snapshot());
        Assert.Equal(shown, w.Text("FailedLogin"));
        Assert.Equal("logon", w.SceneName);
    }

    /// <summary>
    /// Plain http is refused for a private network address as well as for a public name. The
    /// loopback address may use it, and https is accepted for another host.
    /// </summary>
    [Theory]
    [InlineData("http://backend.example.org", true)]
    [InlineData("http://10.0.0.8:8080", true)]
    [InlineData("http://127.0.0.1:5180", false)]
    [InlineData("https://backend.example.org", false)]
    public void A_password_never_goes_over_plain_http_to_another_host_and_the_screen_says_why(string baseUrl, bool refused)
    {
        using var w = TestWorld.WithAppScenes(settings: new AppSettings { backendBaseUrl = baseUrl });
        // Scripted for the refused rows too, so an empty request list there comes from the screen
        // holding back and not from a missing reply.
        w.Http.On(Endpoints.Login, Logon.WrongCredentials);
        w.Load("logon").Step();
        TypeCredentials(w).Press("Submit");
        if (!refused)
        {
            w.StepUntil(() => w.Text("FailedLogin") == Logon.WrongCredentials, "the backend's answer");
            return;
        }
        // Five frames give a request time to go out, so the empty list means none was made.
        w.Step(5);
        Assert.Empty(w.Http.Requests);
        Assert.Contains("secure (https)", w.Text("FailedLogin"));
        Assert.False(w.Prefs.HasKey("dbuserid"));
    }
}
