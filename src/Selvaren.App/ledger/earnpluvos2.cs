/*
 * Credits pluvoValue to the device's Earnt counter once and records the payment in the
 * preferences, so it still counts when the scene is opened again. Start and EarntPluvos both read
 * that mark, and ShowCollected brings the button into line with it.
 */
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Earning on the device alone, for someone who has not registered: paid once, then its button says so.</summary>
public sealed class earnpluvos2 : Component
{
    public const string NotRegistered = "You aren't registered/logged on. Your pluvos will only be saved on your phone and might be lost. Protect your Pluvos: Register";
    public const string Collected = "Pluvos for exploring: collected";
    public const string CollectedAlready = "You have collected these Pluvos already: they are paid once.";

    public Label? notregistered;
    public int pluvoValue;

    public override void Start()
    {
        if (!Registered.Is(Prefs) && notregistered is not null) notregistered.text = NotRegistered;
        if (Paid) ShowCollected();
    }

    private bool Paid => Prefs.GetInt(PrefKeys.Int.DeviceEarningPaid) == 1;

    public void EarntPluvos()
    {
        // This check, not the disabled button, is what stops a second payment: ShowCollected does
        // nothing when the component's own object has no Button.
        if (Paid)
        {
            Runtime.Status.Confirm(CollectedAlready);
            return;
        }
        PluvoAccount.EarnLocally(Prefs, pluvoValue, batch => batch.SetInt(PrefKeys.Int.DeviceEarningPaid, 1));
        Runtime.Status.Confirm(Confirmations.Pluvos("Earnt", pluvoValue));
        ShowCollected();
    }

    private void ShowCollected()
    {
        if (Object.GetComponent<Button>() is not { } button) return;
        button.text = Collected;
        button.interactable = false;
    }
}
