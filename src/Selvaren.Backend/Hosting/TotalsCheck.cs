/*
 * Audits figures the store keeps against the rows behind them, writes a line for each mismatch and
 * then a summary, and returns 0 when all agree, 1 when something differs or 3 on a database error.
 * RunAsync wraps CheckAsync only to turn a DbException into that 3; other exceptions reach the
 * caller. CheckAsync builds the backend host for its services, without starting it, and runs the
 * migrator before the first read.
 */
using Selvaren.Backend.Features.Ledger;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend;

/// <summary>The --check-totals command: compares every user's kept totals with the sum of their entries.</summary>
public static class TotalsCheck
{
    public static async Task<int> RunAsync(BackendSettings settings, TextWriter output)
    {
        try
        {
            return await CheckAsync(settings, output);
        }
        catch (System.Data.Common.DbException e)
        {
            await output.WriteLineAsync($"The store could not be read: {e.Message}");
            return 3;
        }
    }

    private static async Task<int> CheckAsync(BackendSettings settings, TextWriter output)
    {
        // BackendLogging clears the providers before it calls this delegate, so an empty one
        // leaves no console logger to mix with the report; a delegate already set is kept.
        settings.ConfigureLogging ??= _ => { };
        await using var app = BackendHost.Build(settings);
        await app.Services.GetRequiredService<Migrator>().RunAsync(CancellationToken.None);
        var store = app.Services.GetRequiredService<Store>();
        var mismatches = await TotalsAudit.RunAsync(store);
        foreach (var m in mismatches)
            await output.WriteLineAsync(
                $"user {m.UserId}: kept Earnt {m.Kept.Earnt} Bought {m.Kept.Bought} Spent {m.Kept.Spent}, " +
                $"entries sum to Earnt {m.Summed.Earnt} Bought {m.Summed.Bought} Spent {m.Summed.Spent}");
        // The other kept figures, each against the rows it counts.
        var drinks = await store.ReadAsync(Features.Drinks.DrinkFigures.MismatchedUsersAsync);
        foreach (var user in drinks) await output.WriteLineAsync($"user {user}: kept drink figures differ from the drink counts");
        var films = await store.ReadAsync(Features.Content.FilmScores.MismatchedFilmsAsync);
        foreach (var film in films) await output.WriteLineAsync($"film {film}: kept scores differ from its votes");
        var users = await TotalsAudit.UsersAsync(store);
        // A user with both wrong totals and wrong drink figures counts twice here, which is
        // harmless as only zero or not zero matters; the summary prints the separate counts.
        var bad = mismatches.Count + drinks.Count + films.Count;
        await output.WriteLineAsync(bad == 0
            ? $"Totals match the entries for all {users} users."
            : $"Totals differ from the entries for {mismatches.Count} of {users} users."
              + (drinks.Count + films.Count == 0 ? "" : $" Drink figures differ for {drinks.Count} users, film scores for {films.Count} films."));
        return bad == 0 ? 0 : 1;
    }
}
