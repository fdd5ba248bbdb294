/*
 * Drives the app's scenes through key presses and checks the resulting scene, field contents and
 * recorded HTTP requests. Open loads a scene into a TestWorld and wraps it in a KeyboardScreen,
 * whose chained calls move the focus, type and press keys. The tests dispose the world themselves
 * through k.World. Where a result needs more frames, StepUntil runs the world until the condition
 * holds.
 */
using Raylib_cs;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Input;

/// <summary>Every form of the app used with the keyboard alone: Tab, typing, Space, Enter, Escape.</summary>
public sealed class KeyboardFormTests
{
    private static KeyboardScreen Open(string scene, Action<TestWorld>? before = null)
    {
        var w = TestWorld.WithAppScenes(settings: new AppSettings { backendBaseUrl = "https://backend.test", developmentBaseUrl = "https://dev.test" });
        // Runs before the scene loads, so preferences set here are in place when the scene starts.
        before?.Invoke(w);
        w.Load(scene).Step();
        return new KeyboardScreen(w);
    }

    /// <summary>
    /// Leaves the focus in the last field, so an Enter that follows is pressed there.
    /// </summary>
    private static KeyboardScreen Fill(KeyboardScreen k, params (string Field, string Text)[] fields)
    {
        foreach (var (field, text) in fields) k.TabTo(field).Type(text);
        return k;
    }

    [Fact]
    public void Enter_with_a_short_password_sends_nothing_and_loses_nothing_then_sends_once_it_is_long_enough()
    {
        var k = Open("logon");
        using var w = k.World;
        // Seven characters are one too few. Enter is pressed twice to show that repeating it does
        // not get the form through either.
        Fill(k, ("UserName", "annabel"), ("Password", "1234567")).Key(KeyboardKey.Enter).Key(KeyboardKey.Enter);
        Assert.Equal("logon", w.SceneName);
        Assert.Empty(w.Http.Requests);
        Assert.Equal("1234567", w.Get<InputField>("Password").Text);

        // Returning to the field must keep its text and add to the end: "1234567" and then "8"
        // gives the "12345678" expected in the request.
        k.TabTo("Password").Type("8").Key(KeyboardKey.Enter);
        w.StepUntil(() => w.Http.Requests.Count == 1, "the logon request");
        Assert.Equal("12345678", w.Http.Single(Endpoints.Login).Field("c_password"));
    }

    [Fact]
    public void Enter_on_a_registration_under_age_stays_on_the_form_with_what_was_typed()
    {
        var k = Open("register");
        using var w = k.World;
        Fill(k, ("UserName", "annabel"), ("Password", "correct horse"), ("BirthYear", "2020"), ("FirstName", "Ann"),
            ("LastName", "Bel"), ("Email", "ann@example.org")).Key(KeyboardKey.Enter);
        Assert.Equal("register", w.SceneName);
        Assert.Empty(w.Http.Requests);
        Assert.Equal("ann@example.org", w.Get<InputField>("Email").Text);
        // The form stays put, so the user has to be able to see why: the lower edge of the hint
        // must lie within the window height.
        Assert.True(k.BoxOf("RuleHint").Bottom <= KeyboardScreen.Height, "the rule that blocks the button is out of view");
    }

    // The avatar belongs to a registered user; the other forms are used before logging on.
    public static TheoryData<string, (string, string)[], string> Forms => new()
    {
        { "logon", [("UserName", "annabel"), ("Password", "correct horse")], Endpoints.Login },
        { "register", [("UserName", "annabel"), ("Password", "correct horse"), ("BirthYear", "1990"), ("FirstName", "Ann"),
            ("LastName", "Bel"), ("Email", "ann@example.org")], Endpoints.Register },
        { "passwordrequest", [("EmailAddress", "ann@example.org"), ("UserName", "annabel")], Endpoints.PasswordCodeReset },
        { "passwordreset", [("Code", "123456"), ("UserName", "annabel"), ("Password", "a new password")], Endpoints.PasswordResetSubmit },
        { "avatar", [("AvatarUrl", "https://example.org/me.png")], Endpoints.AddAvatar },
    };

    [Theory, MemberData(nameof(Forms))]
    public void A_form_is_filled_with_Tab_and_typing_and_sent_with_Enter(string scene, (string, string)[] fields, string endpoint)
    {
        // The avatar row needs a user id in the preferences before its scene loads; the other rows
        // start without one.
        var k = Open(scene, w => { if (scene == "avatar") w.Prefs.SetInt("dbuserid", 7); });
        using var w = k.World;
        Fill(k, fields).Key(KeyboardKey.Enter);
        w.StepUntil(() => w.Http.To(endpoint).Any(), $"a request to {endpoint}");
    }

    [Fact]
    public void Feedback_takes_lines_with_Enter_a_choice_with_the_arrows_and_is_sent_with_Space_on_its_button()
    {
        var k = Open("feedback");
        using var w = k.World;
        // One step down from the initial choice has to land on "Question", which the sent form is
        // checked for below.
        k.TabTo("Type").Key(KeyboardKey.Down);
        // In this field Enter has to add a line break instead of submitting, hence the check that
        // no request has gone out yet.
        k.TabTo("FeedbackText").Type("Line one").Key(KeyboardKey.Enter).Type("Line two");
        Assert.Empty(w.Http.Requests);
        k.TabTo("Send").Key(KeyboardKey.Space);
        w.StepUntil(() => w.Http.To(Endpoints.Feedback).Any(), "the feedback");
        var sent = w.Http.Single(Endpoints.Feedback);
        Assert.Equal("Line one\nLine two", sent.Field("feedback"));
        Assert.Equal("Question", sent.Field("type"));
    }

    [Fact]
    public void Text_typed_in_the_frame_of_a_Tab_or_Enter_stays_in_the_field_it_was_typed_in()
    {
        var k = Open("logon");
        using var w = k.World;
        // Text and key arrive in one frame, so the text must be applied before the key moves the
        // focus; otherwise "annabel" would be lost or end up in the password.
        k.TabTo("UserName").Frame(f => f.Typed("annabel").Key(KeyboardKey.Tab));
        k.Frame(f => f.Typed("correct horse").Key(KeyboardKey.Enter));
        Assert.Equal("annabel", w.Get<InputField>("UserName").Text);
        w.StepUntil(() => w.Http.Requests.Count == 1, "the logon request");
        Assert.Equal("correct horse", w.Http.Single(Endpoints.Login).Field("c_password"));
    }

    [Theory]
    [InlineData("logon", "ForgotPassword", KeyboardKey.Space, "passwordrequest")]
    [InlineData("logon", "ToRegister", KeyboardKey.Enter, "register")]
    [InlineData("profile", "IntroScreen", KeyboardKey.Space, "profile")]
    public void Space_and_Enter_press_the_focused_control(string scene, string control, KeyboardKey key, string after)
    {
        var k = Open(scene);
        using var w = k.World;
        // Fetched before the key press, because the press may replace the scene. It is null for a
        // control without a Toggle, and then only the scene is checked.
        var toggle = w.Object(control).GetComponent<Toggle>();
        k.TabTo(control).Key(key);
        w.Step();
        Assert.Equal(after, w.SceneName);
        if (toggle is not null) Assert.True(toggle.isOn);
    }

    [Theory]
    [InlineData("logon", "dashboard")]
    [InlineData("register", "dashboard")]
    [InlineData("avatar", "profile")]
    [InlineData("passwordreset", "logon")]
    public void Escape_takes_the_screens_way_back(string scene, string back)
    {
        var k = Open(scene);
        using var w = k.World;
        // Steps back off the Back button before pressing Escape, so the key is shown to work
        // without the focus being on that button.
        k.TabTo("Back").Tab(back: true).Key(KeyboardKey.Escape);
        w.Step();
        Assert.Equal(back, w.SceneName);
    }

    [Fact]
    public void Moving_the_focus_scrolls_the_focused_control_into_view()
    {
        var k = Open("register");
        using var w = k.World;
        // The view is checked after each of two moves in the same scene, so the second starts from
        // wherever the first left the scroll position.
        foreach (var name in new[] { "Back", "UserName" })
        {
            k.TabTo(name);
            var box = k.BoxOf(name);
            Assert.True(box.Y >= 0 && box.Bottom <= KeyboardScreen.Height, $"{name} is out of view at {box}");
        }
    }
}

/// <summary>The question about unsaved answers, with the keyboard alone.</summary>
public sealed class UnsavedAnswersKeyTests
{
    /// <summary>
    /// Follows one changed answer through three presses of Escape: the first opens the question,
    /// the second closes it with the change kept, and the third opens it again so that the leave
    /// button can be used.
    /// </summary>
    [Fact]
    public void Escape_after_a_change_asks_escape_again_keeps_editing_and_the_leave_button_leaves()
    {
        using var w = TestWorld.WithAppScenes(settings: new AppSettings { backendBaseUrl = "https://backend.test", developmentBaseUrl = "https://dev.test" });
        w.Prefs.SetInt("dbuserid", 7);
        // An empty list stands for a user without saved answers, so the toggle turned on below is
        // a real change.
        w.Http.On(Endpoints.GetHabits, "{\"data\":[]}");
        w.Load("health").Step();
        // Loading has to be over before the toggle is changed, so that the change is made to
        // loaded answers.
        w.StepUntil(() => w.Runtime.Tasks.Count == 0, "the answers to load");
        var k = new KeyboardScreen(w);
        k.TabTo("asthma").Key(KeyboardKey.Space);
        Assert.True(w.Get<Toggle>("asthma").IsOn);

        // The empty frame gives the screen one more update without input before its state is
        // checked.
        k.Key(KeyboardKey.Escape).Frame(_ => { });
        Assert.Equal("health", w.SceneName);
        Assert.True(w.Shown("LeaveQuestion"));
        // Enter sends no form while the question stands in for the screen.
        k.Key(KeyboardKey.Enter);
        Assert.DoesNotContain(w.Http.Requests, r => r.Path.EndsWith(Endpoints.HabitValuesJson, StringComparison.Ordinal));

        k.Key(KeyboardKey.Escape).Frame(_ => { });
        Assert.False(w.Shown("LeaveQuestion"));
        Assert.True(w.Get<Toggle>("asthma").IsOn);

        // The question was closed above, so it has to be raised again before its button can take
        // the focus.
        k.Key(KeyboardKey.Escape).Frame(_ => { }).TabTo("LeaveWithoutSaving").Key(KeyboardKey.Enter);
        w.StepUntilScene("questionnaires");
    }
}
