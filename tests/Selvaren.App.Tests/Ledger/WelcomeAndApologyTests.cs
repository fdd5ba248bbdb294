/*
 * Checks the apology panel for VR trouble and the welcome screen's texts by driving a simulated
 * app world, then reading back labels, stored counters and requests. The Apology helper builds a
 * small scene from Panels with a chosen flag and close count, while the dashboard and welcome
 * tests load the app's own scenes. An unregistered user's credit is worked out on the device; a
 * registered user's comes from a scripted ledger reply, which must be in place before the action
 * that asks for it. Counters read earnt, bought, spent, balance: 900 + 0 - 100 = 800.
 */
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

public class WelcomeAndApologyTests
{
    /// <summary>
    /// The Label under Offer has no text of its own, so whatever the tests read there was written
    /// by vrerror. Error starts hidden and Main visible, which is how they must stay when the flag
    /// is down.
    /// </summary>
    private const string Panels = """
        object Main
          Label text="main"
        object Error hidden
          Label text="error"
        object Offer
          Label
        object Ledger
          justSetGetPluvos pluvosValue=20000 description="VR apology"
          vrerror panelerror=Error mainpanel=Main moneyoffer=Offer powerUserAddress="power@selvaren.test"
        """;

    private static TestWorld Apology(int vrMessage, int closes)
    {
        var w = LedgerWorld.With(Panels).Counters(900, 0, 100, 800);
        // With zero closes the key is left absent, so a test can assert that showing the scene
        // does not create it.
        if (closes > 0) w.Prefs.SetInt("VRerror", closes);
        w.Load("s");
        // The flag goes up after the load and before the step, so it is in place when the step
        // decides which panel shows.
        globalvariables.Instance.f_VRmessage = vrMessage;
        return w.Step();
    }

    /// <summary>
    /// The amount in the first text is pluvosValue with a thousands separator, and the address in
    /// the last is powerUserAddress, both taken from Panels.
    /// </summary>
    [Theory]
    [InlineData(0, "We know this is frustrating, so we are crediting you with Po$20,000 by way of apology")]
    [InlineData(1, "This time we don't payout Pluvos; otherwise it would be too easy to game the system")]
    [InlineData(2, "Sorry, we have this ongoing problem with getting back into VR. It is top of our priorities to fix")]
    [InlineData(7, "We would love to talk to you about your use of the app as you are clearly a power user. Get in touch power@selvaren.test")]
    public void The_problem_panel_offers_by_how_often_it_was_closed(int closes, string offer)
    {
        using var w = Apology(vrMessage: 1, closes);
        Assert.True(w.Shown("Error"));
        Assert.False(w.Shown("Main"));
        Assert.Equal(offer, w.Text("Offer"));
    }

    [Fact]
    public void Without_the_flag_the_main_panel_shows_and_nothing_is_paid()
    {
        using var w = Apology(vrMessage: 0, closes: 0);
        Assert.True(w.Shown("Main"));
        Assert.False(w.Shown("Error"));
        Assert.Equal((900, 0, 100, 800), w.Stored());
        Assert.False(w.Prefs.HasKey("VRerror"));
    }

    [Fact]
    public void An_unregistered_user_is_credited_on_the_first_close_only()
    {
        using var w = Apology(vrMessage: 1, closes: 0);
        var panel = w.Find<vrerror>();
        panel.closePanel();
        // The 20,000 goes on both the earnt counter and the balance: 900 becomes 20900 and 800
        // becomes 20800, while spent stays at 100.
        Assert.Equal((20900, 0, 100, 20800), w.Stored());
        Assert.Equal(1, w.Prefs.GetInt("VRerror"));
        Assert.Equal(0, globalvariables.Instance.f_VRmessage);
        Assert.True(w.Shown("Main"));
        Assert.False(w.Shown("Error"));

        // A second close in the same visit counts but does not pay again.
        panel.closePanel();
        Assert.Equal((20900, 0, 100, 20800), w.Stored());
        Assert.Equal(2, w.Prefs.GetInt("VRerror"));

        w.Load("s");
        globalvariables.Instance.f_VRmessage = 1;
        w.Step();
        // The count of 2 outlives the reload, so this visit shows the text for two closes, and
        // closing once more pays nothing.
        Assert.Equal(vrerror.Offer(2, ""), w.Text("Offer"));
        w.Find<vrerror>().closePanel();
        Assert.Equal((20900, 0, 100, 20800), w.Stored());
        Assert.Empty(w.Http.Requests);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void A_registered_user_is_credited_by_the_ledger_and_a_failed_credit_still_counts(int status)
    {
        using var w = Apology(vrMessage: 1, closes: 0).Registered(6);
        // The raised counters are in the body for status 500 as well, so unchanged counters there
        // prove that a failed reply's body is not taken over.
        w.Http.On(Endpoints.SetGetPluvos, LedgerWorld.ShortKeys(20900, 0, 100), status);
        w.Find<vrerror>().closePanel();
        w.Settle();
        Assert.Equal([("pluvoType", "Earnt"), ("pluvosValue", "20000"), ("description", "VR apology"), ("userid", "6")],
            w.Http.Single(Endpoints.SetGetPluvos).Fields);
        Assert.Equal(status == 200 ? (20900, 0, 100, 20800) : (900, 0, 100, 800), w.Stored());
        Assert.Equal(1, w.Prefs.GetInt("VRerror"));
        Assert.Equal("s", w.SceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_dashboard_balance_shows_the_apology_once_the_panel_is_closed(bool registered)
    {
        using var w = TestWorld.WithAppScenes().Counters(10000, 0, 0, 10000);
        if (registered) w.Registered(6);
        // Both cases must end at 30,000: a registered user gets it from the ledger's reply, an
        // unregistered one by adding 20,000 to the local 10,000.
        w.Http.On(Endpoints.GetPluvos, "{\"pluvosEarnt\":10000,\"pluvosBought\":0,\"pluvosSpent\":0,\"Earnt\":10000,\"Bought\":0,\"Spent\":0}")
            .On(Endpoints.SetGetPluvos, LedgerWorld.ShortKeys(30000, 0, 0));
        w.Load("dashboard");
        globalvariables.Instance.f_VRmessage = 1;
        w.Settle();
        Assert.False(w.Shown("PluvoBalance"));

        w.Press("CloseVRProblem").Settle();
        Assert.True(w.Shown("PluvoBalance"));
        Assert.Equal("30,000", w.Text("PluvoBalance"));
        Assert.Equal(30000, w.Prefs.GetInt("pluvosBalance"));
        Assert.Equal(registered ? 1 : 0, w.Http.To(Endpoints.SetGetPluvos).Count());
    }

    /// <summary>
    /// A balance of exactly 10000 has a text of its own and 10001 already counts as healthy; 5000
    /// and -20 share the wording on earning more, with the minus sign after "Po$".
    /// </summary>
    [Theory]
    [InlineData(10000, false, LearnTips.FirstJoin)]
    [InlineData(10001, true, "Your Pluvo balance is looking pretty healthy: Po$10,001. Pluvos are the in-world currency and you can either buy these or else earn through completing tasks, consultations and other interactions in the World of Selvaren")]
    [InlineData(5000, false, " Po$5,000 . You can earn more Po$ by adding more information or you can buy them. We will be adding more all the time so check back regularly when you start up the app.")]
    [InlineData(-20, true, " Po$-20 . You can earn more Po$ by adding more information or you can buy them. We will be adding more all the time so check back regularly when you start up the app.")]
    public void The_welcome_texts_follow_registration_and_balance(int balance, bool registered, string second)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("pluvosBalance", balance);
        if (registered) w.Registered();
        w.Load("welcome").Step();
        Assert.Equal(registered ? LearnTips.Registered : LearnTips.NotRegistered, w.Text("Message1"));
        Assert.Equal(second, w.Text("Message2"));
    }

    [Fact]
    public void A_registered_welcome_rewrites_the_balance_text_once_the_backend_answers()
    {
        using var w = TestWorld.WithAppScenes().Registered(2).Counters(11000, 0, 0, 11000);
        // 21000 + 0 - 500 gives 20500, which must replace the stored 11000 in both the text and
        // the preference.
        w.Http.On(Endpoints.GetPluvos, "{\"pluvosEarnt\":21000,\"pluvosBought\":0,\"pluvosSpent\":500,\"Earnt\":21000,\"Bought\":0,\"Spent\":500}");
        w.Load("welcome").Settle();
        Assert.Equal(LearnTips.BalanceText(20500), w.Text("Message2"));
        Assert.Equal(20500, w.Prefs.GetInt("pluvosBalance"));
    }
}
