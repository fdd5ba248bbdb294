using Microsoft.Data.Sqlite;

namespace Selvaren.Testing;

/// <summary>
/// Makes the preferences file refuse any write of one key, from a second connection, as a crash at that
/// write would: what a multi-key write stored before it shows whether the keys went in together.
/// </summary>
public static class PlantedStoreFault
{
    public static void RefuseWritesOf(string prefsFile, string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = prefsFile, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // Triggers take no parameters; the key is quoted as an SQL literal.
        var literal = "'" + key.Replace("'", "''", StringComparison.Ordinal) + "'";
        command.CommandText = $"""
            CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value TEXT NOT NULL);
            CREATE TRIGGER planted_insert BEFORE INSERT ON prefs WHEN NEW.key = {literal} BEGIN SELECT RAISE(ABORT, 'planted fault'); END;
            CREATE TRIGGER planted_update BEFORE UPDATE ON prefs WHEN NEW.key = {literal} BEGIN SELECT RAISE(ABORT, 'planted fault'); END;
            """;
        command.ExecuteNonQuery();
    }
}
