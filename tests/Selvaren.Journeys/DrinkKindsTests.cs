/*
 * Starts each kind of store StoreBackend lists, reads its drink_kinds rows and compares them with
 * the app's DrinkKinds.All, so a drink changed on one side alone fails.
 */
using Selvaren.App.Records;

namespace Selvaren.Journeys;

/// <summary>The app shows each drink's units from its own table; it must say what the backend counts.</summary>
public sealed class DrinkKindsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvaren-drinkkinds-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory, MemberData(nameof(StoreBackend.Kinds), MemberType = typeof(StoreBackend))]
    public async Task The_apps_drink_kinds_are_the_backends_seed(string store)
    {
        await using var backend = await StoreBackend.StartAsync(store, dir);
        var seeded = await backend.Store.ReadAsync(sql => sql.QueryAsync(
            "SELECT drink_id, name, unit_tenths FROM drink_kinds ORDER BY drink_id",
            r => new DrinkKind(Convert.ToInt32(r.GetValue(0)), r.GetString(1), Convert.ToInt32(r.GetValue(2)))));
        // Order counts as well: DrinkKinds.All has to be sorted by drink_id, as the query is.
        Assert.Equal(seeded, DrinkKinds.All);
    }
}
