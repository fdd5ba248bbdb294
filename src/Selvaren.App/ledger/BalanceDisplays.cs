using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Ledger;

/// <summary>Shows the stored balance beside the scene's <see cref="justGetPluvos"/>, which fetches the backend's.</summary>
public sealed class Pluvos : Component
{
    public Label? textPluvos;

    public override void Start()
    {
        var fetcher = FindByType<justGetPluvos>();
        // Without the fetcher of its scene this label has nothing to stand beside, so it stays empty.
        if (fetcher is null) return;
        // The fetcher asks the backend itself when its scene starts, and only for a registered person: asking
        // again here sent a second request, and for nobody (user 0) one the backend always refuses.
        displayPluvos();
    }

    public void displayPluvos()
    {
        if (textPluvos is not null) textPluvos.text = Formats.Whole(PluvoAccount.StoredBalance(Prefs));
    }
}

/// <summary>Shows the stored balance when its scene starts, without asking the backend.</summary>
public sealed class pluvofromprefs : Component
{
    public Label? pluvos;

    public override void Start()
    {
        if (pluvos is not null) pluvos.text = Formats.Whole(PluvoAccount.StoredBalance(Prefs));
    }
}

/// <summary>Puts the stored balance on the scene's balance labels after a change that no fetch brought.</summary>
internal static class BalanceLabels
{
    public static void ShowStored(Component owner)
    {
        foreach (var fetcher in owner.Runtime.FindAllByType<justGetPluvos>(includeHidden: true)) fetcher.ShowStored();
        foreach (var shown in owner.Runtime.FindAllByType<Pluvos>(includeHidden: true)) shown.displayPluvos();
    }
}
