/*
 * Checks the register screen: its rules and hints, the ordered fields it posts, and what it stores
 * or shows for each reply. OnRegister loads the scene with prepared keys, Fill types an entry that
 * passes every rule unless a test overrides a value, and the scripted reply decides whether the
 * screen moves to welcome or stays. Success writes the user but not the pluvos counters, and
 * failures are checked by comparing the whole store before and after.
 */
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

public sealed class RegisterTests
{
    /// <summary>
    /// A bare object, with pluvos equal to 10,000 already earned plus the 10,000 bonus.
    /// </summary>
    private const string Created = """{"UserID":"42","User_id":42,"Username":"annabel","Fname":"Ann","pluvos":20000}""";
    /// <summary>
    /// Birth years are worked out from this, so the age rows keep their meaning as years pass.
    /// </summary>
    private static readonly int ThisYear = DateTime.Now.Year;

    /// <summary>
    /// Keys set by the callback are stored before the scene loads, because the screen may leave or
    /// fill its texts from them at the start.
    /// </summary>
    private static TestWorld OnRegister(Action<TestWorld>? before = null)
    {
        var w = AccountWorld.Create();
        before?.Invoke(w);
        return w.Load("register").Step();
    }

    /// <summary>
    /// The year defaults to null because a default argument must be a constant. Null then becomes
    /// thirty years ago, well past the age limit.
    /// </summary>
    private static TestWorld Fill(TestWorld w, string name = "annabel", string password = "correct horse",
        string? year = null, string email = "ann@example.org") =>
        w.Type("UserName", name).Type("Password", password).Type("BirthYear", year ?? (ThisYear - 30).ToString())
            .Type("FirstName", "Ann").Type("LastName", "Bell").Type("Email", email);

    /// <summary>
    /// Age is the difference between calendar years, so in 2030 a birth year of 2012 passes and
    /// 2013 does not. An address needs an @ that is not its first character. The last two rows
    /// break several rules at once and fix the order of the hints: name before age, and age before
    /// email.
    /// </summary>
    [Theory]
    [InlineData("annabe", "12345678", 18, "a@b", "")]
    [InlineData("annab", "12345678", 18, "a@b", AccountRules.NameTooShort)]
    [InlineData("annabe", "1234567", 18, "a@b", AccountRules.PasswordTooShort)]
    [InlineData("annabe", "12345678", 17, "a@b", AccountRules.TooYoung)]
    [InlineData("annabe", "12345678", 18, "@ab", AccountRules.EmailInvalid)]
    [InlineData("annabe", "12345678", 18, "ab", AccountRules.EmailInvalid)]
    [InlineData("annab", "12345678", 17, "ab", AccountRules.NameTooShort)]
    [InlineData("annabe", "12345678", 17, "ab", AccountRules.TooYoung)]
    public void Submit_is_enabled_exactly_when_every_rule_is_met_and_the_hint_names_the_first_unmet(
        string name, string password, int yearsAgo, string email, string hint)
    {
        using var w = OnRegister();
        Fill(w, name, password, (ThisYear - yearsAgo).ToString(), email);
        Assert.Equal(hint == "", w.Get<Button>("Submit").interactable);
        Assert.Equal(hint, w.Text("RuleHint"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("19x0")]
    public void A_missing_or_unreadable_birth_year_does_not_pass_the_age_rule(string year)
    {
        using var w = OnRegister();
        Fill(w);
        // Shows that the form is valid first, so the year typed next is the only thing that can
        // disable the button.
        Assert.True(w.Get<Button>("Submit").interactable);

        w.Type("BirthYear", year);

        Assert.False(w.Get<Button>("Submit").interactable);
        Assert.Equal(AccountRules.BirthYearMissing, w.Text("RuleHint"));
    }

    [Fact]
    public void The_form_carries_the_devices_settings_and_totals_plus_the_bonus_in_order()
    {
        using var w = OnRegister(x =>
        {
            x.Prefs.SetInt("IntroScreen", 1);
            x.Prefs.SetInt("SwitchtoVR", 2);
            x.Prefs.SetInt("SkipLearningScreenInt", 1);
            x.Prefs.SetInt("stage", 2);
            x.Prefs.SetString("behaviour", "alcohol");
            x.Prefs.SetInt("pluvosEarnt", 10000);
            x.Prefs.SetInt("pluvosSpent", 250);
            x.Prefs.SetInt("creditsGiven", 1);
        });
        Assert.Equal("Earn 10,000 Pluvos when you register", w.Text("EarnPluvosText"));
        w.Http.On(Endpoints.Register, Created);
        Fill(w).SetToggle("ReceiveEmail", true).Press("Submit").StepUntilScene("welcome");

        // The order of the fields is compared too. pluvosEarnt is the stored 10,000 plus 10,000.
        // Some stored values are not passed on: SwitchtoVR 2, stage 2 and creditsGiven 1 all go
        // out as 0, while IntroScreen and behaviour are sent as held. returnscene is 0 because no
        // returnToScene key is set.
        Assert.Equal(
        [
            ("c_username", "annabel"), ("c_password", "correct horse"), ("c_dob", (ThisYear - 30).ToString()),
            ("c_fname", "Ann"), ("c_lname", "Bell"), ("c_email", "ann@example.org"),
            ("creditgiven", "0"), ("introscreen", "1"), ("switchtoVr", "0"), ("SkipLearning", "1"),
            ("description", "Registration"), ("behaviour", "alcohol"), ("stage", "0"),
            ("pluvosEarnt", "20000"), ("pluvosSpent", "250"), ("returnscene", "0"), ("c_optin", "1"),
            ("registrationBonus", "10000"),
        ], w.Http.Single(Endpoints.Register).Fields);
        // The welcome screen says the payout was seen: the status line is where.
        Assert.Equal("Registered: 10,000 Pluvos paid to you for registering", w.Runtime.Status.Message);
    }

    [Fact]
    public void Success_stores_the_new_user_and_leaves_the_counters_to_the_ledger()
    {
        using var w = OnRegister(x =>
        {
            x.Prefs.SetInt("pluvosEarnt", 10000);
            x.Prefs.SetInt("pluvosBalance", 10000);
            x.Prefs.SetString("returnToScene", "everything");
        });
        w.Http.On(Endpoints.Register, Created);
        Fill(w).Press("Submit").StepUntilScene("welcome");

        // With returnToScene stored, its text is sent in place of the 0 used when the key is
        // missing.
        Assert.Equal("everything", w.Http.Single(Endpoints.Register).Field("returnscene"));
        Assert.Equal("0", w.Http.Single(Endpoints.Register).Field("c_optin"));
        Assert.Equal(42, w.Prefs.GetInt("dbuserid"));
        Assert.Equal("annabel", w.Prefs.GetString("username"));
        // Both counters stay at 10,000 although the reply reports 20,000, so the screen must not
        // add the bonus to them itself.
        Assert.Equal(10000, w.Prefs.GetInt("pluvosEarnt"));
        Assert.Equal(10000, w.Prefs.GetInt("pluvosBalance"));
        Assert.Equal("welcome", globalvariables.Instance.nextScene);
    }

    /// <summary>
    /// The text replies arrive with status 200, so the body has to be examined even when the
    /// request succeeds. Only the taken name gets its own sentence, and the other status texts
    /// share one. The 500 row holds a valid user and must still not register it.
    /// </summary>
    [Theory]
    [InlineData(200, "3: name already exists", "That username already exists. Please choose a different one")]
    [InlineData(200, "2:name check query failed", FailureTexts.Mothership)]
    [InlineData(200, "4: Registration failed", FailureTexts.Mothership)]
    [InlineData(200, "4: User Settings failed to update", FailureTexts.Mothership)]
    [InlineData(200, "5: Pluvo entry failed", FailureTexts.Mothership)]
    [InlineData(500, Created, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(0, "", "Connection refused (scripted)")]
    public void Status_replies_and_failures_are_shown_and_keep_the_user_unregistered(int status, string body, string shown)
    {
        using var w = OnRegister(x => x.Prefs.SetInt("pluvosEarnt", 10000));
        w.Http.On(Endpoints.Register, _ => status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, body));
        // Taken before typing and sending, so any key written along the way would make the
        // comparison fail.
        var before = w.Snapshot();
        Fill(w).Press("Submit").StepUntil(() => w.Text("ErrorMessage") != "", "a message");

        Assert.Equal(shown, w.Text("ErrorMessage"));
        Assert.Equal(before, w.Snapshot());
        // Two more frames would reveal a scene change that was still pending when the message
        // appeared.
        w.Step(2);
        Assert.Equal("register", w.SceneName);
    }

    /// <summary>
    /// The id must be a whole number above zero. Text, 0, -42 and a missing UserID all end in the
    /// same log line, while a reply that is not JSON fails earlier, when it is mapped.
    /// </summary>
    [Theory]
    [InlineData("""{"UserID":"forty-two","Username":"annabel"}""", "no whole user id")]
    [InlineData("""{"UserID":"0","Username":"annabel"}""", "no whole user id")]
    [InlineData("""{"UserID":"-42","Username":"annabel"}""", "no whole user id")]
    [InlineData("""{"Username":"annabel"}""", "no whole user id")]
    [InlineData("<html>oops</html>", "did not map")]
    public void A_reply_without_a_whole_user_id_stores_nothing(string body, string logged)
    {
        using var w = OnRegister();
        w.Http.On(Endpoints.Register, body);
        var before = w.Snapshot();
        Fill(w).Press("Submit").StepUntilLogged(logged).Step(2);

        Assert.Equal(before, w.Snapshot());
        Assert.Equal("register", w.SceneName);
    }

    /// <summary>
    /// The stored user id is enough here: no token is saved, and the screen still leaves.
    /// </summary>
    [Fact]
    public void A_registered_device_leaves_for_earn_pluvos()
    {
        using var w = OnRegister(x => x.Prefs.SetInt("dbuserid", 3));
        w.Step();
        Assert.Equal("earn pluvos", w.SceneName);
    }

    [Fact]
    public void Over_plain_http_to_another_host_nothing_is_sent_and_the_screen_says_why()
    {
        using var w = TestWorld.WithAppScenes(settings: new AppSettings { backendBaseUrl = "http://backend.example.org" });
        w.Load("register").Step();
        // The entry passes every rule, so validation is not what keeps the request from going out.
        Fill(w).Press("Submit").Step(3);

        Assert.Empty(w.Http.Requests);
        Assert.Contains("secure (https)", w.Text("ErrorMessage"));
    }
}
