using System.Globalization;

namespace Selvaren.App.Core;

/// <summary>
/// Sets the culture every screen formats with: the system's (<c>LC_ALL</c>, <c>LC_*</c>, <c>LANG</c>, as the runtime
/// reads them) or the one asked for on the command line, with the person's chosen currency where it has none.
/// </summary>
public static class AppCulture
{
    /// <summary>The invariant culture's currency sign: a system such as <c>LANG=C</c> names no currency.</summary>
    public const string NoCurrency = "\u00a4";

    private static CultureInfo? system;

    /// <summary>The culture as the system (or the command line) gave it, before any chosen currency.</summary>
    public static CultureInfo System => system ?? CultureInfo.CurrentCulture;

    /// <summary>Applies <paramref name="lang"/> (such as "de" or "en-GB"; null keeps the system's) and the stored currency.</summary>
    public static void Apply(string? lang, string chosenCurrency)
    {
        var ui = lang is { Length: > 0 } ? Specific(lang) : CultureInfo.CurrentUICulture;
        system = lang is { Length: > 0 } ? Specific(lang) : CultureInfo.CurrentCulture;
        Use(WithCurrency(system, chosenCurrency), ui);
    }

    /// <summary>A currency chosen on My profile from now on (empty: none).</summary>
    public static void ChooseCurrency(string symbol) => Use(WithCurrency(System, symbol), CultureInfo.CurrentUICulture);

    /// <summary>The culture as it is, or a copy with <paramref name="symbol"/> where it names no currency.</summary>
    public static CultureInfo WithCurrency(CultureInfo culture, string symbol)
    {
        if (symbol.Length == 0 || !HasNoCurrency(culture)) return culture;
        var copy = (CultureInfo)culture.Clone();
        copy.NumberFormat.CurrencySymbol = symbol;
        return copy;
    }

    public static bool HasNoCurrency(CultureInfo culture) => culture.NumberFormat.CurrencySymbol == NoCurrency;

    /// <summary>Sets the culture for this thread and every thread started from now on.</summary>
    public static void Use(CultureInfo formats, CultureInfo ui)
    {
        CultureInfo.DefaultThreadCurrentCulture = formats;
        CultureInfo.DefaultThreadCurrentUICulture = ui;
        CultureInfo.CurrentCulture = formats;
        CultureInfo.CurrentUICulture = ui;
    }

    /// <summary>"de" or "de_DE.UTF-8" as a specific culture ("de-DE"); an unknown name is an error the caller reports.</summary>
    public static CultureInfo Specific(string name)
    {
        var bare = name.Split('.', '@')[0].Replace('_', '-');
        var culture = CultureInfo.GetCultureInfo(bare, predefinedOnly: true);
        return culture.IsNeutralCulture ? CultureInfo.CreateSpecificCulture(culture.Name) : culture;
    }
}
