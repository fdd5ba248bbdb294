/*
 * Credits pluvoValue to the counters in the device's preferences through PluvoAccount and confirms
 * it to the person, without a backend request; Start only sets the warning text.
 */
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Earning on the device alone, for someone who has not registered.</summary>
public sealed class earnpluvos2 : Component
{
    public const string NotRegistered = "You aren't registered/logged on. Your pluvos will only be saved on your phone and might be lost. Protect your Pluvos: Register";

    public Label? notregistered;
    public int pluvoValue;

    public override void Start()
    {
        if (!Registered.Is(Prefs) && notregistered is not null) notregistered.text = NotRegistered;
    }

    /// <summary>
    /// Registration is not checked here, and each call credits pluvoValue again.
    /// </summary>
    public void EarntPluvos()
    {
        PluvoAccount.EarnLocally(Prefs, pluvoValue);
        Runtime.Status.Confirm(Confirmations.Pluvos("Earnt", pluvoValue));
    }
}
