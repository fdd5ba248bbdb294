using System.Globalization;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>
/// Gives stored names the keys of <see cref="NameFolding"/> when they lack one: rows from before a key existed or
/// before its table of look-alikes grew. A name whose key an earlier one holds keeps a key of its own, so older
/// look-alikes keep their accounts and their logons by their own names.
/// </summary>
public static class StoredNameKeys
{
    public static async Task BackfillAsync(Sql sql)
    {
        var missing = await sql.QueryAsync(
            "SELECT id, username, fold_key FROM users WHERE fold_key IS NULL OR capital_key IS NULL ORDER BY id",
            r => (Id: Convert.ToInt64(r.GetValue(0)), Name: r.GetString(1), Before: r.IsDBNull(2) ? null : r.GetString(2)));
        if (missing.Count == 0) return;
        // Given again in order of age, so a key one of them holds now is free for an older name that folds to it.
        await sql.ExecAsync("UPDATE users SET fold_key = NULL, capital_key = NULL WHERE fold_key IS NULL OR capital_key IS NULL");
        var held = await sql.QueryAsync(
            "SELECT fold_key, capital_key FROM users WHERE fold_key IS NOT NULL AND capital_key IS NOT NULL",
            r => (Fold: r.GetString(0), Capital: r.GetString(1)));
        var folds = held.Select(h => h.Fold).ToHashSet(StringComparer.Ordinal);
        var capitals = held.Select(h => h.Capital).ToHashSet(StringComparer.Ordinal);
        foreach (var (id, name, before) in missing)
        {
            var normal = Registration.CanNormalise(name);
            var fold = normal ? NameFolding.Key(name) : name;
            await sql.ExecAsync("UPDATE users SET fold_key = @fold, capital_key = @capital WHERE id = @id",
                ("fold", Unique(folds, fold, id)), ("capital", Unique(capitals, normal ? NameFolding.CapitalKey(name) : name, id)),
                ("id", id));
            if (before is not null) await MoveKnownAddressesAsync(sql, Unsuffixed(before, id), fold);
        }
    }

    private static string Suffix(long id) => "#" + id.ToString(CultureInfo.InvariantCulture);

    private static string Unique(HashSet<string> taken, string key, long id) => taken.Add(key) ? key : key + Suffix(id);

    private static string Unsuffixed(string key, long id) =>
        key.EndsWith(Suffix(id), StringComparison.Ordinal) ? key[..^Suffix(id).Length] : key;

    // The addresses a name logged on from are kept under its key, so they follow the name to its new one.
    private static async Task MoveKnownAddressesAsync(Sql sql, string from, string to)
    {
        if (from == to) return;
        await sql.ExecAsync(
            """
            INSERT INTO logon_addresses (name_key, address, last_at)
            SELECT @to, address, last_at FROM logon_addresses WHERE name_key = @from
            ON CONFLICT (name_key, address) DO NOTHING
            """, ("from", from), ("to", to));
        await sql.ExecAsync("DELETE FROM logon_addresses WHERE name_key = @from", ("from", from));
    }
}
