using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>
/// On My profile, where the system names no currency (such as <c>LANG=C</c>): the currency money is shown in,
/// kept on the device. A system with a currency of its own keeps it, and the row stays hidden.
/// </summary>
public sealed class CurrencyChoice : Component
{
    public SceneObject? row;
    public Dropdown? currency;

    public override void Start()
    {
        var needed = AppCulture.HasNoCurrency(AppCulture.System);
        row?.SetActive(needed);
        currency?.Object.SetActive(needed);
        if (!needed || currency is null) return;
        var index = currency.options.IndexOf(Prefs.GetString(PrefKeys.Text.Currency));
        currency.Value = Math.Max(0, index);
    }

    public void OnChangeCurrency()
    {
        if (currency is null) return;
        // The first option asks for a choice; it stands for none.
        var symbol = currency.Value > 0 ? currency.SelectedText : "";
        if (symbol.Length == 0) Prefs.DeleteKey(PrefKeys.Text.Currency);
        else Prefs.SetString(PrefKeys.Text.Currency, symbol);
        AppCulture.ChooseCurrency(symbol);
    }
}
