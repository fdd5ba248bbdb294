/*
 * Asks the backend at scene start whether one category has been paid to this user, and on the
 * answer "0" shows the explanation and recolours the button on the same object. Awake has to run
 * before the reply is handled, because it finds that button and saves the colours that Check
 * writes back. A failed request, an unreadable reply or another value leaves label and button as
 * they were.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Turns its information button green while the backend says that category has not paid yet.</summary>
public sealed class paidOut : Component
{
    public const string Explanation = "Green buttons indicate you are yet to provide information and can earn pluvos";
    public static readonly Rgba YetToPay = new(72, 173, 66, 255);

    public string category = "";
    public Label? explanation;

    public sealed class pluvos
    {
        public string Paid = "";
    }

    public int DBuser { get; private set; }
    private Button? button;
    private (Rgba Normal, Rgba Disabled, Rgba Text) colours;

    public override void Awake()
    {
        button = Object.GetComponent<Button>();
        if (button is not null) colours = (button.normalColor, button.disabledColor, button.textColor);
    }

    public override void Start() => checkPayment();

    public void checkPayment()
    {
        DBuser = Registered.UserId(Prefs);
        StartTask(Check());
    }

    private IEnumerator Check()
    {
        var request = Backend.Post(this, Endpoints.PaidOut, new Form().Add("userid", DBuser).Add("description", category));
        yield return request;
        if (request.Failed) yield break;
        if (!request.TryMap<pluvos>(out var state) || state.Paid != "0") yield break;
        if (explanation is not null) explanation.text = Explanation;
        // The explanation is set before this test, so it appears even when the object has no
        // button.
        if (button is null) yield break;
        // Only the normal colour changes; the rest of the copied colour settings stay as they were.
        button.normalColor = YetToPay;
        button.disabledColor = colours.Disabled;
        button.textColor = colours.Text;
    }
}
