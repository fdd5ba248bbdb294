/*
 * Drives the app's scenes through button presses and gaze clicks, then asserts an answer a person
 * can see: a status message, a sign's text, a panel, a new scene or a new place for the camera.
 * Tests of the 3D world mostly start from World, use signs through Click and read the camera's
 * place through Place. Preferences, account and headset state are set before the load that has to
 * see them.
 */
using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.Records;
using Selvaren.App.Risk;
using Selvaren.App.Tests.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

/// <summary>Controls and signs that once did nothing a person could see now answer with what happened, or why not.</summary>
public sealed class EveryUseAnswersTests
{
    /// <summary>
    /// Each row gives scene, button, whether an account exists, and the expected status message.
    /// The biodb and smokingprofile scenes come twice, because Send has two reasons to do nothing:
    /// no account, or an account with nothing to send.
    /// </summary>
    public static TheoryData<string, string, bool, string> ScreenAnswers() => new()
    {
        { "earn pluvos", "EarnOnPhone", false, "500 Pluvos paid to you" },
        { "results", "Done", false, smokinghabitsdone.Done },
        { "biodb", "Send", false, Registered.SendNeedsAccount },
        { "biodb", "Send", true, updateDB.NothingToSend },
        { "smokingprofile", "Send", false, Registered.SendNeedsAccount },
        { "smokingprofile", "Send", true, dbhabitsinsert.NothingToSend },
        // The backend refuses a device without an account; the refusal is said, not swallowed.
        { "environmentbool", "Submit", false, Registered.SendNeedsAccount },
    };

    [Theory, MemberData(nameof(ScreenAnswers))]
    public void A_press_says_what_it_did(string scene, string button, bool registered, string says)
    {
        using var w = TestWorld.WithAppScenes();
        if (registered) w.Registered(6);
        // The refusal is scripted before the scene loads, so a request to this endpoint gets a 403
        // whether it comes from the loading scene or from the press.
        w.Http.On(Endpoints.HabitValuesJson, _ => new ScriptedReply(403, "not this user's session"));
        w.Load(scene).Settle();
        // Read after the scene has settled and before the press, so the 500 checked below can come
        // from the press alone.
        var balance = PluvoAccount.StoredBalance(w.Prefs);
        w.Press(button).Settle();
        Assert.Equal(says, w.Runtime.Status.Message);
        if (scene == "earn pluvos") Assert.Equal(balance + 500, PluvoAccount.StoredBalance(w.Prefs));
    }

    [Fact]
    public void A_minus_at_zero_cannot_be_used()
    {
        using var w = TestWorld.WithAppScenes().Registered(6);
        w.Load("drinkrecord").Settle();
        // The count starts at zero, so minus is disabled. One plus brings it to 1 and must enable
        // minus again.
        Assert.False(w.Get<Button>("Minus1").interactable);
        w.Press("Plus1").Step();
        Assert.True(w.Get<Button>("Minus1").interactable);
    }

    /// <summary>
    /// Opens the everything scene and runs two frames so its scripts have started. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    private static TestWorld World()
    {
        var w = TestWorld.WithAppScenes();
        w.Load("everything").Step(2);
        return w;
    }

    /// <summary>
    /// One step lets the gaze reach the sign before the click lands. Looking away afterwards ends
    /// the look, so a second Click on the same sign counts as a new one, and the three frames give
    /// the action time to finish.
    /// </summary>
    private static void Click(TestWorld w, string sign)
    {
        w.LookAt(sign).Step();
        w.Runtime.Pointer.Click();
        w.LookAway().Step(3);
    }

    /// <summary>
    /// The view moves by hanging the camera under another object, so the parent's name tells the
    /// place. The result is null without a tagged camera or without a parent.
    /// </summary>
    private static string? Place(TestWorld w) => w.Runtime.FindByTag("MainCamera")?.Transform.Parent?.Object.Name;

    [Fact]
    public void The_headset_problem_sign_helps_and_pays_nothing_where_nothing_failed()
    {
        using var w = World();
        var balance = PluvoAccount.StoredBalance(w.Prefs);
        Click(w, "SkipLevel");
        // Checked while still hidden, so that its showing further down proves the sign opened it.
        Assert.False(w.Shown("SignVrProblemHelp"));
        Click(w, "SignVrProblem");
        w.Step(2);
        Assert.Equal("everything", w.SceneName);
        Assert.True(w.Shown("SignVrProblemHelp"));
        Assert.Equal(setErrorFlag.Help, w.Text("SignVrProblemHelpText"));
        // The flag still at 0 is what keeps the dashboard from showing its apology panel below.
        Assert.Equal(0, globalvariables.Instance.g_VRMessage);

        // The dashboard then has no apology to make.
        w.Load("dashboard").Step(2);
        Assert.False(w.Shown("VRProblem"));
        Assert.Equal(balance, PluvoAccount.StoredBalance(w.Prefs));
    }

    [Fact]
    public void Where_the_headset_view_did_not_come_back_the_sign_leads_to_the_apology_once()
    {
        using var w = TestWorld.WithAppScenes().PutHeadsetOn();
        w.Load("everything").Step(2);
        Assert.True(w.Platform.Xr.HeadsetOn);
        w.Load("dashboard").Step();
        // The headset view drops while the person is on a screen, and the world cannot start it again.
        var xr = (StereoXrRuntime)w.Platform.Xr;
        // Availability goes first and the running loader second, so the world finds no headset
        // when it loads again and tries to start one.
        xr.Available = false;
        xr.DeinitializeLoader();
        w.Load("everything").Step(3);
        Assert.False(xr.HeadsetOn);

        Click(w, "SkipLevel");
        Click(w, "SignVrProblem");
        w.StepUntilScene("dashboard").Step(2);
        Assert.True(w.Shown("VRProblem"));
        Assert.Equal(vrerror.Offer(0, ""), w.Text("MoneyOffer"));

        // The failure opened the panel once; another look at the sign only helps.
        w.Load("everything").Step(2);
        // The same two clicks as before now leave the scene at everything, which shows that the
        // failure was used up by the first visit to the dashboard.
        Click(w, "SkipLevel");
        Click(w, "SignVrProblem");
        w.Step(2);
        Assert.Equal("everything", w.SceneName);
        Assert.True(w.Shown("SignVrProblemHelp"));
    }

    [Fact]
    public void From_the_training_the_film_signposts_are_in_the_square_and_shown()
    {
        using var w = World();
        Assert.Equal("targetTrainingPos", Place(w));
        Click(w, "TrainingToVehicles");
        Click(w, "VehiclesToSignposts");
        Assert.Equal("targetMainSmall", Place(w));
        Assert.True(w.Shown("Main"));
        Assert.False(w.Shown("TrainingLevel"));
    }

    [Fact]
    public void Back_to_the_square_goes_to_the_square_whatever_way_back_into_the_hospital_was_kept()
    {
        using var w = World();
        // A stored route into the hospital is planted to show that the back sign ignores it and
        // still ends at targetMainSmall.
        w.Prefs.SetString(PrefKeys.Text.ReturnToSceneRoute, "hospital");
        Click(w, "SkipLevel");
        Click(w, "SignHospitalAlcohol");
        Click(w, "alcoholintroBack");
        Assert.Equal("targetMainSmall", Place(w));
        Assert.True(w.Shown("Main"));
    }

    [Fact]
    public void The_pulpit_sign_looked_at_from_inside_says_what_comes_next()
    {
        using var w = World();
        Click(w, "SkipLevel");
        Click(w, "SignHeights");
        Click(w, "PulpitSign");
        Assert.Equal("PulpitSeat", Place(w));
        // The camera already sits at PulpitSeat, so this second click has nowhere to move it and
        // must answer with a message.
        Click(w, "PulpitSign");
        Assert.Equal(MoveCameraHeights.AlreadyIn, w.Runtime.Status.Message);
    }

    [Fact]
    public void A_film_control_with_no_film_on_says_so()
    {
        using var w = World();
        Click(w, "SkipLevel");
        Click(w, "SignFilms");
        w.Step(2);
        w.Press("FilmControlPlayButton").Step(2);
        Assert.Equal(videocontrollerff.NoFilm, w.Runtime.Status.Message);
    }

    [Fact]
    public void A_tip_topic_without_an_account_says_tips_need_one()
    {
        using var w = World();
        // World has already loaded the scene once without this preference, so it is loaded again
        // to start with the tip topics.
        w.Prefs.SetString(PrefKeys.Text.NextScene, "tip");
        w.Load("everything").Step(2);
        Click(w, "TipTopicFood");
        Assert.Equal(TipTexts.ReservedOnScreen, w.Text("TipTopicFoodText"));
        // The answer is given locally: no request for tips goes out.
        Assert.Empty(w.Http.To(Endpoints.AllMyTips));
    }

    [Fact]
    public void The_switch_screen_keeps_the_headset_on()
    {
        using var w = TestWorld.WithAppScenes();
        ((StereoXrRuntime)w.Platform.Xr).SetHeadset(true);
        w.Load("switchtoVR").Step(5);
        Assert.True(w.Platform.Xr.HeadsetOn);
    }

    [Fact]
    public void The_start_screen_asked_for_again_shows_though_it_is_skipped_at_the_start()
    {
        using var w = TestWorld.WithAppScenes();
        // With 1 stored, loading start moves on to the dashboard. ToStart must get past that
        // without clearing the choice, which is why the HideStart toggle is still on at the end.
        w.Prefs.SetInt(PrefKeys.Int.IntroScreen, 1);
        w.Load("start").Step(2);
        Assert.Equal("dashboard", w.SceneName);
        w.Press("ToStart").Step(2);
        Assert.Equal("start", w.SceneName);
        Assert.True(w.Get<Toggle>("HideStart").IsOn);
    }
}
