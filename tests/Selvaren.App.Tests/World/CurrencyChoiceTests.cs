/*
 * Checks how money is written from the process culture and from the currency picked on the profile
 * scene. Each test saves the current cultures, applies its own through AppCulture.Apply before
 * building a TestWorld, and passes the saved ones to Restore in a finally block. Culture belongs
 * to the process, so disposing the world does not put it back.
 */
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Risk;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World;

[CollectionDefinition(nameof(ProcessCulture), DisableParallelization = true)]
public sealed class ProcessCulture;

/// <summary>Choosing a currency sets the culture of the whole process, so these run alone.</summary>
[Collection(nameof(ProcessCulture))]
public class CurrencyChoiceTests
{
    [Fact]
    public void Where_the_system_names_no_currency_the_one_chosen_on_my_profile_writes_the_money_saved()
    {
        var (formats, ui, defaults) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentCulture);
        try
        {
            AppCulture.Apply("", "");
            using var w = TestWorld.WithAppScenes();
            // The habits file is written before a scene is loaded. One pack of 20 a day at 10 a
            // pack saves 10 a day, a sum that grows with the clock, so the assertions check its
            // start and end.
            w.Platform.Files.WriteText(habit1.File, "{\"JSONcigsPerDay\":20,\"JSONquitAt\":\"2020-01-01T08:00:00Z\",\"JSONpackPrice\":10,\"JSONpackSize\":20}");
            w.Load("profile").Step();
            Assert.True(w.Shown("Currency"));

            var currency = w.Get<Dropdown>("Currency");
            currency.Value = currency.options.IndexOf("€");
            w.Step();
            Assert.Equal("€", w.Prefs.GetString(PrefKeys.Text.Currency));
            w.Load("quitprogress").Step(2);
            Assert.StartsWith("€", w.Text("Money"));
            Assert.EndsWith(" saved", w.Text("Money"));

            // Back to no choice: the bare amount, and where to choose.
            w.Load("profile").Step();
            // Entry 0 is the no-choice entry: picking it removes the stored key.
            w.Get<Dropdown>("Currency").Value = 0;
            w.Step();
            Assert.False(w.Prefs.HasKey(PrefKeys.Text.Currency));
            w.Load("quitprogress").Step(2);
            Assert.EndsWith("(choose your currency in My profile to see it here)", w.Text("Money"));
        }
        finally
        {
            Restore(formats, ui, defaults);
        }
    }

    private static void Restore(CultureInfo formats, CultureInfo ui, CultureInfo? defaults)
    {
        AppCulture.Use(formats, ui);
        AppCulture.Apply(null, "");
        // The thread defaults go last, so they end at the saved value whatever the two calls above
        // did.
        CultureInfo.DefaultThreadCurrentCulture = defaults;
        CultureInfo.DefaultThreadCurrentUICulture = defaults;
    }

    [Fact]
    public void A_system_with_its_own_currency_keeps_it_and_shows_no_choice()
    {
        var (formats, ui, defaults) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture, CultureInfo.DefaultThreadCurrentCulture);
        try
        {
            // The pound of en-GB wins over the euro passed as the choice: 12.5 becomes £12.50.
            AppCulture.Apply("en-GB", "€");
            Assert.Equal("£12.50", Formats.Money(12.5m));
            using var w = TestWorld.WithAppScenes();
            w.Load("profile").Step();
            Assert.False(w.Shown("Currency"));
        }
        finally
        {
            Restore(formats, ui, defaults);
        }
    }
}
