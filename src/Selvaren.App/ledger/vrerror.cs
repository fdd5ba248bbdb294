using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Apologises once with Pluvos when the app failed to get back into VR; later closes only count.</summary>
public sealed class vrerror : Component
{
    public const int ApologyPluvos = 20000;

    public SceneObject? panelerror;
    public SceneObject? mainpanel;
    public Label? moneyoffer;
    /// <summary>Quoted to power users; the app's payout support address when left empty.</summary>
    public string powerUserAddress = "";

    public int VRerror { get; private set; }
    public int showMessage { get; private set; }

    public override void Start()
    {
        VRerror = Prefs.GetInt(PrefKeys.Int.VRerror);
        showMessage = globalvariables.Instance.f_VRmessage;
        if (showMessage != 1)
        {
            ShowMain();
            return;
        }
        panelerror?.SetActive(true);
        mainpanel?.SetActive(false);
        if (moneyoffer is not null) moneyoffer.text = Offer(VRerror, Address());
    }

    public void closePanel()
    {
        ShowMain();
        if (VRerror == 0) PayApology();
        // The count moves on here too, so closing twice in one visit cannot pay twice.
        VRerror++;
        Prefs.SetInt(PrefKeys.Int.VRerror, VRerror);
        globalvariables.Instance.f_VRmessage = 0;
    }

    public static string Offer(int closes, string address) => closes switch
    {
        <= 0 => "We know this is frustrating, so we are crediting you with Po$20,000 by way of apology",
        1 => "This time we don't payout Pluvos; otherwise it would be too easy to game the system",
        2 => "Sorry, we have this ongoing problem with getting back into VR. It is top of our priorities to fix",
        _ => "We would love to talk to you about your use of the app as you are clearly a power user. Get in touch " + address,
    };

    // The balance row stays on screen after the close, so it is brought up to date with the credit.
    private void PayApology()
    {
        if (!Registered.Is(Prefs))
        {
            PluvoAccount.EarnLocally(Prefs, ApologyPluvos);
            BalanceLabels.ShowStored(this);
        }
        else if (FindByType<justSetGetPluvos>() is { } ledger)
        {
            StartTask(ShowWhenBooked(ledger.PostAs(EntryTypes.Earnt)));
        }
    }

    private IEnumerator ShowWhenBooked(RunningTask credit)
    {
        yield return credit;
        BalanceLabels.ShowStored(this);
    }

    private void ShowMain()
    {
        mainpanel?.SetActive(true);
        panelerror?.SetActive(false);
    }

    private string Address() => powerUserAddress.Length > 0 ? powerUserAddress : Runtime.Get<AppSettings>().payoutSupportAddress;
}
