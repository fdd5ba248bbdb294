/*
 * Fills two labels when the scene starts, the first by whether the person is registered, the
 * second by the balance. The stored balance is shown at once; for a registered user a fetch then
 * stores the backend's counters and writes the second label again from them. A failed or
 * unreadable reply leaves the first text standing, since the callback runs only after a store.
 */
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>The welcome screen's two texts, chosen by registration and by the stored balance.</summary>
public sealed class LearnTips : Component
{
    public const string Registered = "Thanks for registering. You will have seen you earnt some Pluvo$. There are plenty of other things you can tell us to further personalise your experience and earn more";
    public const string NotRegistered = "So you jumped right in -that is what we would have done.But to get the most out of our world, you will need to tell us about yourself. Not all at once but there are areas you can't access without giving us some information, for example the hospital. Do tell us about yourself when you feel comfortable so we can better personalise your experience";
    public const string FirstJoin = "We gave you Pluvo$10,000 when you first joined our world. Pluvos are the in-world currency and you can either buy these or else earn through completing tasks, consultations and other interactions in the World of Selvaren";
    private const string Currency = ". Pluvos are the in-world currency and you can either buy these or else earn through completing tasks, consultations and other interactions in the World of Selvaren";

    public Label? message1;
    public Label? message2;

    /// <summary>
    /// A float holds every whole number only up to 16,777,216, so the label's text is built from
    /// the int instead.
    /// </summary>
    public float numPluvos { get; private set; }
    public bool youshallpass { get; private set; }

    public override void Start()
    {
        var balance = PluvoAccount.StoredBalance(Prefs);
        // The constant Registered hides the class of that name inside this type, hence the Core
        // prefix.
        youshallpass = Core.Registered.Is(Prefs);
        if (message1 is not null) message1.text = youshallpass ? Registered : NotRegistered;
        Fill(balance);
        // Straight after registration the backend holds totals the device has not seen yet.
        if (youshallpass)
            StartTask(LedgerRequests.Fetch(this, Core.Registered.UserId(Prefs), CounterReply.LongBare, storeBalance: true, t => Fill(t.Balance)));
    }

    private void Fill(int balance)
    {
        numPluvos = balance;
        if (message2 is not null) message2.text = BalanceText(balance);
    }

    /// <summary>Takes the whole balance, so large balances are written exactly.</summary>
    public static string BalanceText(int balance)
    {
        var b = Formats.Whole(balance);
        // Must come before the 5,000 test, which would take 10,000 as well. The match is on the
        // amount alone: 10,001 gets the healthy text, and exactly 5,000 falls through to the last
        // one.
        if (balance == 10000) return FirstJoin;
        if (balance > 5000) return "Your Pluvo balance is looking pretty healthy: Po$" + b + Currency;
        return " Po$" + b + " . You can earn more Po$ by adding more information or you can buy them. We will be adding more all the time so check back regularly when you start up the app.";
    }
}
