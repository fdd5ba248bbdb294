/*
 * Runs the GoToRegister form in a small text scene against a scripted backend, and checks its
 * validation, the fields it posts and what the device keeps after each kind of reply. OnForm
 * builds and loads the world, Fill types a valid entry, and a test then scripts the register
 * reply, presses Submit and steps frames until a scene, message or log line appears. The reply has
 * to be scripted before the stepping that consumes it. Stored keys and files belong to the world
 * each test creates and disposes, so they are compared within one test only.
 */
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

public sealed class GoToRegisterTests
{
    /// <summary>
    /// Indentation gives the nesting, and the Logic line binds the component's fields to objects by
    /// name, so renaming an object means changing both. Submit starts disabled. The names and the
    /// toggles have no changed handler, so editing them does not rerun Validation. The prefill test
    /// searches for exact lines and indentation in this text.
    /// </summary>
    private const string Form = """
        scene signup
        mode 2d
        object Canvas
          Canvas space=screen
          object UserName
            InputField
            on changed Logic:GoToRegister.Validation
          object Password
            InputField password=true
            on changed Logic:GoToRegister.Validation
          object Birth
            InputField
            on changed Logic:GoToRegister.Validation
          object FirstName
            InputField
          object LastName
            InputField
          object Email
            InputField
            on changed Logic:GoToRegister.Validation
          object ReceiveEmail
            Toggle
          object Terms
            Toggle
          object Submit
            Button interactable=false
            on click Logic:GoToRegister.CallRegisterCoroutine
          object Hint
            Label
          object Error
            Label
        object Logic
          GoToRegister nameField=UserName passwordField=Password dob=Birth fname=FirstName lname=LastName email=Email receiveEmail=ReceiveEmail TsandCs=Terms acceptSubmissionButton=Submit errorMessage=Error ruleHint=Hint
        """;

    private const string Dashboard = """
        scene dashboard
        object Nothing
        """;

    /// <summary>
    /// The reply is an array holding one user. Its pluvos value is the 10,000 that OnForm presets
    /// plus the 5,000 bonus.
    /// </summary>
    private const string Created = """[{"User_id":42,"UserID":"42","Username":"annabel","Fname":"Ann","pluvos":15000}]""";

    /// <summary>
    /// The callback runs after the two default totals are set, so it can override them, and before
    /// the scene loads, so the component starts with its values. The caller disposes the returned
    /// world.
    /// </summary>
    private static TestWorld OnForm(Action<TestWorld>? before = null)
    {
        var w = AccountWorld.Fixture(Form, Dashboard);
        w.Prefs.SetInt("pluvosEarnt", 10000);
        w.Prefs.SetInt("pluvosBalance", 10000);
        before?.Invoke(w);
        return w.Load("signup").Step();
    }

    /// <summary>
    /// Email comes last and has a changed handler, so Validation runs once more when every field is
    /// filled. Only the birth date varies between tests.
    /// </summary>
    private static TestWorld Fill(TestWorld w, string birth = "1990-03-21") =>
        w.Type("UserName", "annabel").Type("Password", "correct horse").Type("Birth", birth)
            .Type("FirstName", "Ann").Type("LastName", "Bell").Type("Email", "ann@example.org");

    /// <summary>
    /// Null means the file was never written, which keeps that case apart from an empty file.
    /// </summary>
    private static string? UserInfo(TestWorld w) =>
        w.Platform.Files.Exists(GoToRegister.UserInfoFile) ? w.Platform.Files.ReadText(GoToRegister.UserInfoFile) : null;

    /// <summary>
    /// Fill makes everything else valid, so the birth entry alone decides the button and the hint.
    /// 31/02/1990 has the right shape but no such day exists, and 1/3/1990 shows that leading zeros
    /// are optional.
    /// </summary>
    [Theory]
    [InlineData("1990-03-21", true)]
    [InlineData("", false)]
    [InlineData("someday", false)]
    [InlineData("31/02/1990", false)]
    [InlineData("03/21/1990", false)]   // month first is not the hint's order
    [InlineData("1/3/1990", true)]
    public void The_birth_entry_must_be_a_date(string birth, bool enabled)
    {
        using var w = OnForm();
        Fill(w, birth);
        Assert.Equal(enabled, w.Get<Button>("Submit").interactable);
        Assert.Equal(enabled ? "" : AccountRules.BirthDateMissing, w.Text("Hint"));
    }

    /// <summary>
    /// The empty name selects the invariant culture. Both en-US and the invariant culture put the
    /// month first, so parsing with the machine's culture would reject 21/03/1990 and accept
    /// 03/21/1990.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("")]
    public void The_date_the_hint_suggests_is_accepted_on_any_machine(string culture)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            // Takes whatever follows the last space of the hint, so the sample date must stay the
            // hint's last word, with no full stop after it.
            var example = AccountRules.BirthDateMissing[(AccountRules.BirthDateMissing.LastIndexOf(' ') + 1)..];
            Assert.Equal("21/03/1990", example);
            Assert.True(GoToRegister.IsDateTime(example));
            Assert.False(GoToRegister.IsDateTime("03/21/1990"));
        }
        finally
        {
            // Restored even when an assertion fails, so that the changed culture does not leak
            // into code that runs afterwards.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The rows pin the rounding of JCP: 3.6 gives 4, which rules out cutting off the fraction, and
    /// 2.5 gives 2, which rules out rounding halves up. Null leaves the key unset, and the form
    /// then sends 0.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData(2.5f, "2")]
    [InlineData(3.6f, "4")]
    [InlineData(61.49f, "61")]
    public void The_form_sends_totals_with_the_bonus_and_the_risk_as_a_whole_number(float? jcp, string jc)
    {
        using var w = OnForm(x =>
        {
            if (jcp is { } v) x.Prefs.SetFloat("JCP", v);
            x.Prefs.SetInt("creditsGiven", 1);
            x.Prefs.SetInt("pluvosBought", 700);
            x.Prefs.SetInt("pluvosSpent", 200);
            x.Prefs.SetInt("SwitchtoVR", 1);
            x.Prefs.SetInt("hospitalScene", 4);
        });
        w.Http.On(Endpoints.Register, Created);
        Fill(w).Press("Submit").StepUntilScene("dashboard");

        // The comparison covers order as well as values. pluvosEarnt is the stored 10,000 plus the
        // 5,000 bonus. The keys this test leaves unset go out as 0, or as empty text for
        // returnscene, and the untouched toggle gives c_optin 0.
        Assert.Equal(
        [
            ("c_username", "annabel"), ("c_password", "correct horse"), ("c_dob", "1990-03-21"), ("c_fname", "Ann"),
            ("c_lname", "Bell"), ("c_email", "ann@example.org"), ("creditgiven", "1"), ("pluvosEarnt", "15000"),
            ("pluvosBought", "700"), ("pluvosSpent", "200"), ("introscreen", "0"), ("switchtoVr", "1"),
            ("SkipLearning", "0"), ("JC", jc), ("hospscene", "4"), ("returnscene", ""), ("c_optin", "0"),
            ("registrationBonus", "5000"),
        ], w.Http.Single(Endpoints.Register).Fields);
        Assert.Equal("Registered: 5,000 Pluvos paid to you for registering", w.Runtime.Status.Message);
    }

    [Fact]
    public void Success_keeps_the_reply_in_userinfo_and_adds_the_bonus_to_the_balance_only()
    {
        using var w = OnForm();
        w.Http.On(Endpoints.Register, Created);
        Fill(w).Press("Submit").StepUntilScene("dashboard");

        // The stored text is the single user object without the array brackets around it in the
        // reply.
        Assert.Equal("""{"User_id":42,"UserID":"42","Username":"annabel","Fname":"Ann","pluvos":15000}""", UserInfo(w));
        Assert.Equal(42, w.Prefs.GetInt("dbuserid"));
        Assert.Equal("annabel", w.Prefs.GetString("username"));
        Assert.Equal("Ann", w.Prefs.GetString("fname"));
        // The balance goes from 10,000 to 15,000, while pluvosEarnt stays at 10,000 although the
        // form sent 15,000 for it.
        Assert.Equal(15000, w.Prefs.GetInt("pluvosBalance"));
        Assert.Equal(10000, w.Prefs.GetInt("pluvosEarnt"));
    }

    /// <summary>
    /// A 200 reply can still be a refusal, told by its text. The 503 row carries a valid user and
    /// must still fail, so the HTTP status outranks the body. A 400 with a known rule gets its own
    /// sentence, and an unknown one falls back to the status line.
    /// </summary>
    [Theory]
    [InlineData(200, "3: name already exists", "That username already exists. Please choose a different one")]
    [InlineData(200, "4: Registration failed", FailureTexts.Mothership)]
    [InlineData(200, "5: Pluvo entry failed", FailureTexts.Mothership)]
    [InlineData(503, Created, "HTTP/1.1 503 Service Unavailable")]
    [InlineData(400, "field c_email is not one e-mail address", "Enter just one e-mail address, such as name@example.org")]
    [InlineData(400, "user name starts or ends with a space", "Your username cannot start or end with a space")]
    [InlineData(400, "field c_fname holds control or format characters", "Your username and first name can only hold characters that can be seen")]
    [InlineData(400, "some other rule", "HTTP/1.1 400 Bad Request")]
    public void Status_replies_and_failures_are_shown_and_no_file_is_written(int status, string body, string shown)
    {
        using var w = OnForm();
        w.Http.On(Endpoints.Register, body, status);
        // Taken after OnForm has stored its totals and before typing, so the later comparison
        // covers the typing as well as the failed request.
        var before = w.Snapshot();
        Fill(w).Press("Submit").StepUntil(() => w.Text("Error") != "", "a message");

        Assert.Equal(shown, w.Text("Error"));
        Assert.Null(UserInfo(w));
        Assert.Equal(before, w.Snapshot());
    }

    [Theory]
    [InlineData("<html>Bad gateway</html>", "did not map")]
    [InlineData("""{"Username":"annabel"}""", "no user id")]
    public void A_reply_that_names_no_user_leaves_no_file_and_no_key(string body, string logged)
    {
        using var w = OnForm();
        w.Http.On(Endpoints.Register, body);
        var before = w.Snapshot();
        // The two extra frames give a late write or scene change time to show before the checks.
        Fill(w).Press("Submit").StepUntilLogged(logged).Step(2);

        Assert.Null(UserInfo(w));
        Assert.Equal(before, w.Snapshot());
        Assert.Equal("signup", w.SceneName);
    }

    [Fact]
    public void Sending_again_after_a_failure_adds_the_bonus_once()
    {
        using var w = OnForm();
        w.Http.On(Endpoints.Register, "", 502);
        Fill(w).Press("Submit").StepUntilSent(Endpoints.Register).StepUntil(() => w.Text("Error") != "", "the failure");
        w.Http.On(Endpoints.Register, Created);
        w.Press("Submit").StepUntilScene("dashboard");

        // Both requests carry 10,000 plus 5,000. Had the failed attempt stored its sum, the second
        // would have sent 20,000.
        Assert.Equal(["15000", "15000"], w.Http.To(Endpoints.Register).Select(r => r.Field("pluvosEarnt")));
        Assert.Equal(15000, w.Prefs.GetInt("pluvosBalance"));
    }

    [Fact]
    public void The_form_starts_empty_whatever_the_scene_put_in_it()
    {
        var prefilled = Form.Replace("  object UserName\n    InputField", "  object UserName\n    InputField text=\"someone\"")
            .Replace("  object Email\n    InputField", "  object Email\n    InputField text=\"old@example.org\"");
        // Replace returns the text unchanged when nothing matches, so this stops the test from
        // passing on a form that was never prefilled.
        Assert.NotEqual(Form, prefilled);
        using var w = AccountWorld.Fixture(prefilled, Dashboard);
        w.Load("signup").Step();

        Assert.Equal("", w.Get<InputField>("UserName").text);
        Assert.Equal("", w.Get<InputField>("Email").text);
        Assert.False(w.Get<Button>("Submit").interactable);
    }

    [Fact]
    public void A_registered_device_leaves_for_the_dashboard()
    {
        using var w = OnForm(x => x.Prefs.SetInt("dbuserid", 3));
        w.Step();
        Assert.Equal("dashboard", w.SceneName);
    }
}
