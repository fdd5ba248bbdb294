/*
 * Tests that the account screens follow the stored account state: the "dbuserid" preference marks
 * a registered user, and a token saved for the backend's address marks a signed-in one. Where a
 * test depends on that state, it writes it before loading the scene, then steps the world so the
 * scripts run, and reads visibility, label texts, buttons, preferences or the scene name. The
 * first three tests run on the small scenes written below, built by World. The others load the
 * app's own scenes.
 */
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

public sealed class GateTests
{
    /// <summary>
    /// Compared letter for letter with the labels of three different scripts, so a change of
    /// wording must be made in the app and here together.
    /// </summary>
    private const string NotRegistered = "You aren't registered/logged on. Please register to continue";

    /// <summary>
    /// Each script on Logic is wired to objects of its own, told apart by the prefixes Cu, Il and
    /// Bs, so one gate cannot hide or show what another is tested on. The Bs objects start hidden
    /// and the others shown, so both hiding and showing get exercised.
    /// </summary>
    private const string Gates = """
        scene gates
        mode 2d
        object Canvas
          Canvas space=screen
          object Members
          object RegisterNow
          object CuRegister
          object CuLogon
          object CuSelvaren
          object CuText
            Label
          object CuCheck
            Button text="check"
            on click Logic:checkuser.checktheuser
          object IlRegister
          object IlLogon
          object IlSelvaren
          object IlEarn
          object IlText
            Label
          object BsRegister hidden
          object BsHabits hidden
          object Line1
            Label
          object Line3
            Label
        object Logic
          checkregistered registeredgroup=Members registernow=RegisterNow
          checkuser Register=CuRegister Logon=CuLogon Selvaren=CuSelvaren notregistered=CuText
          isloggedon Register=IlRegister Logon=IlLogon Selvaren=IlSelvaren earnpluvos=IlEarn notregistered=IlText
          buttonswap register=BsRegister habits=BsHabits line1=Line1 line3=Line3
        """;

    /// <summary>
    /// Holds the redirecting script and nothing else, so a change of scene can only come from it.
    /// </summary>
    private const string Redirect = """
        scene redirect
        object Logic
          redirectifregistered
        """;

    /// <summary>
    /// The redirect needs a scene of this name to land in. It carries no script, so the world stays
    /// there and the preferences are left as the redirect left them.
    /// </summary>
    private const string Dashboard = """
        scene dashboard
        object Nothing
        """;

    /// <summary>
    /// Stores the user id before any scene is loaded, so the scripts find it at their first step.
    /// The id 31 is expected again in the first test; change both together. The caller disposes the
    /// world.
    /// </summary>
    private static TestWorld World(bool registered)
    {
        var w = AccountWorld.Fixture(Gates, Redirect, Dashboard);
        if (registered) w.Prefs.SetInt("dbuserid", 31);
        return w;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_gates_show_the_objects_of_the_users_state(bool registered)
    {
        using var w = World(registered);
        // A single step must be enough: these gates act on their own, without a press.
        w.Load("gates").Step();

        Assert.Equal(registered, w.Shown("Members"));
        Assert.Equal(!registered, w.Shown("RegisterNow"));
        Assert.Equal(registered, w.Find<checkregistered>().registered);
        // With no id stored the field must be 0, the same value GetInt gives for a missing key.
        Assert.Equal(registered ? 31 : 0, w.Find<checkregistered>().DBuser);

        Assert.Equal(!registered, w.Shown("IlRegister"));
        Assert.Equal(!registered, w.Shown("IlLogon"));
        Assert.Equal(registered, w.Shown("IlSelvaren"));
        Assert.Equal(registered, w.Shown("IlEarn"));
        Assert.Equal(registered ? "" : NotRegistered, w.Text("IlText"));

        // Both objects start hidden, so exactly one must be brought up: BsHabits for a registered
        // user, BsRegister otherwise.
        Assert.Equal(registered, w.Shown("BsHabits"));
        Assert.Equal(!registered, w.Shown("BsRegister"));
        Assert.Equal(registered
            ? "It looks like you decided not to fill out the information about your smoking habits"
            : "It looks like you decided not to register and fill out the information about your smoking habits", w.Text("Line1"));
        Assert.Equal(registered ? "" : "You need to register so we can save your profile information so it can be used in the future", w.Text("Line3"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void checkuser_acts_only_when_its_event_fires(bool registered)
    {
        using var w = World(registered);
        w.Load("gates").Step();
        // A gate that had run would have hidden one of these two in either case, so seeing both
        // shown proves that loading and stepping alone do not trigger it.
        Assert.True(w.Shown("CuSelvaren") && w.Shown("CuRegister"), "the gate has not run yet");

        w.Press("CuCheck");

        Assert.Equal(!registered, w.Shown("CuRegister"));
        Assert.Equal(!registered, w.Shown("CuLogon"));
        Assert.Equal(registered, w.Shown("CuSelvaren"));
        Assert.Equal(registered ? "" : NotRegistered, w.Text("CuText"));
        Assert.Equal(registered, w.Find<checkuser>().isUser);
    }

    [Theory]
    [InlineData(true, "dashboard")]
    [InlineData(false, "redirect")]
    public void A_registered_user_is_sent_on_to_the_dashboard_and_nextscene_forgotten(bool registered, string scene)
    {
        using var w = World(registered);
        w.Prefs.SetString("nextscene", "film");
        w.Load("redirect").Step(2);

        Assert.Equal(scene, w.SceneName);
        // The key is removed only along with the redirect: an unregistered user stays on the scene
        // and keeps "nextscene".
        Assert.Equal(!registered, w.Prefs.HasKey("nextscene"));
    }

    [Theory]
    [InlineData(true, "earn pluvos")]
    [InlineData(false, "register")]
    public void The_earn_pluvos_screen_shows_the_users_state_and_its_button_leads_on(bool registered, string next)
    {
        using var w = AccountWorld.Create();
        if (registered) w.Prefs.SetInt("dbuserid", 8);
        w.Load("earn pluvos").Step();

        Assert.Equal(!registered, w.Shown("Register"));
        Assert.Equal(!registered, w.Shown("Logon"));
        Assert.Equal(registered, w.Shown("Selvaren"));
        Assert.Equal(registered ? "" : NotRegistered, w.Text("NotRegistered"));
        // Switchscene and the scene reached are checked apart because they differ for an
        // unregistered user: the field says "preregister", yet the world ends in "register".
        Assert.Equal(registered ? "earn pluvos" : "preregister", w.Find<hasRegistered2d>().Switchscene);

        w.Find<hasRegistered2d>().ChangeSceneNow();
        w.Step();
        Assert.Equal(next, w.SceneName);
    }

    [Theory]
    // registered, signed in: log off; registered whose sign-in was dropped: log on again; neither: register or log on.
    [InlineData(true, true, true, false, false)]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, false, true, true)]
    public void The_dashboard_offers_log_off_only_to_a_logged_on_user(bool registered, bool signedIn, bool logOff, bool register, bool logOn)
    {
        using var w = AccountWorld.Create();
        if (registered) w.Prefs.SetInt("dbuserid", 8);
        // Tokens are kept per address, so this must be the address the world uses as its backend,
        // or the user would not count as signed in.
        if (signedIn) w.Platform.Tokens.Save(new Uri(AccountWorld.Base), "token-of-user-8");
        w.Load("dashboard").Step();

        // Comparing the three buttons as one tuple makes a failure show the whole combination at
        // once. Across the rows, log on is the opposite of log off, and register is offered only
        // without a user id.
        Assert.Equal((logOff, register, logOn),
            (w.Get<Button>("LogOff").interactable, w.Get<Button>("ToRegister").interactable, w.Get<Button>("ToLogon").interactable));
    }

    [Fact]
    public void After_a_damaged_sign_in_file_the_dashboard_leads_to_logging_on_again()
    {
        // The new GUID gives each run its own folder, which two worlds then use one after the
        // other.
        var dir = Path.Combine(Path.GetTempPath(), "selvaren-damaged-token-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new AppSettings { backendBaseUrl = AccountWorld.Base, developmentBaseUrl = AccountWorld.DevBase };
            // This world is disposed at the end of the block, before its token file is overwritten
            // and a second world opens the same folder.
            using (var before = TestWorld.WithAppScenes(dataDir: dir, settings: settings))
            {
                before.Prefs.SetInt("dbuserid", 8);
                before.Platform.Tokens.Save(new Uri(AccountWorld.Base), "token-of-user-8");
            }
            // Replaces only the sign-in; the user id in the preferences survives, leaving a
            // registered user without a usable token.
            File.WriteAllBytes(Path.Combine(dir, "session.token"), [0xff, 0xfe, 0x00, 0x13]);

            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder.
            using var w = TestWorld.WithAppScenes(dataDir: dir, settings: settings);
            w.Load("dashboard").Step();
            Assert.Equal((false, true), (w.Get<Button>("LogOff").interactable, w.Get<Button>("ToLogon").interactable));
            // The two extra steps show that the logon screen stays up once reached.
            w.Press("ToLogon").StepUntilScene("logon").Step(2);
            Assert.Equal("logon", w.SceneName);
        }
        finally
        {
            // A folder that cannot be removed must not fail the test or hide its real error.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Log_off_forgets_the_user_and_the_session_but_keeps_everything_else()
    {
        using var w = AccountWorld.Create();
        w.Prefs.SetInt("dbuserid", 8);
        // This value and the two after it have nothing to do with the account, so they show that
        // log off deletes single keys and does not clear the store.
        w.Prefs.SetInt("pluvosBalance", 12500);
        w.Prefs.SetInt("IntroScreen", 1);
        w.Prefs.SetString("behaviour", "alcohol");
        var origin = new Uri(AccountWorld.Base);
        w.Platform.Tokens.Save(origin, "token-of-user-8");
        w.Load("dashboard").Step();

        w.Press("LogOff").Step(2);

        Assert.False(w.Prefs.HasKey("dbuserid"));
        Assert.Null(w.Platform.Tokens.TokenFor(origin));
        Assert.Equal(12500, w.Prefs.GetInt("pluvosBalance"));
        Assert.Equal(1, w.Prefs.GetInt("IntroScreen"));
        Assert.Equal("alcohol", w.Prefs.GetString("behaviour"));
        Assert.Equal("dashboard", w.SceneName);
        // The buttons must change over within the two steps after the press, without the test
        // loading the dashboard again.
        Assert.False(w.Get<Button>("LogOff").interactable);
        Assert.True(w.Get<Button>("ToLogon").interactable);
    }

    /// <summary>
    /// No user is stored here, so these buttons must work for someone who is neither registered nor
    /// signed in.
    /// </summary>
    [Theory]
    [InlineData("ToLogon", "logon")]
    [InlineData("ToRegister", "register")]
    [InlineData("ToProfile", "profile")]
    [InlineData("ToFeedback", "feedback")]
    [InlineData("ToEarnPluvos", "earn pluvos")]
    public void The_account_screens_are_reached_from_the_dashboard(string button, string scene)
    {
        using var w = AccountWorld.Create();
        w.Load("dashboard").Step();
        w.Press(button).Step();
        Assert.Equal(scene, w.SceneName);
    }

    /// <summary>
    /// Each screen is loaded directly, with no screen visited before it, so its way back must lead
    /// to a fixed target and cannot depend on where the person came from.
    /// </summary>
    [Theory]
    [InlineData("logon", "Back", "dashboard")]
    [InlineData("register", "Back", "dashboard")]
    [InlineData("passwordrequest", "Back", "logon")]
    [InlineData("passwordreset", "Back", "logon")]
    [InlineData("passwordresetcomplete", "ToDashboard", "dashboard")]
    [InlineData("feedback", "Back", "dashboard")]
    [InlineData("feedbackconfirm", "ToDashboard", "dashboard")]
    [InlineData("avatar", "Back", "profile")]
    [InlineData("profile", "Back", "dashboard")]
    [InlineData("earn pluvos", "Back", "dashboard")]
    public void Every_account_screen_has_a_way_back(string scene, string button, string target)
    {
        using var w = AccountWorld.Create();
        w.Load(scene).Step();
        w.Press(button).Step();
        Assert.Equal(target, w.SceneName);
    }
}
