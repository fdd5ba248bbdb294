using Microsoft.Data.Sqlite;

namespace Selvaren.Platform;

/// <summary>The preference store's open connection and the statements every write uses.</summary>
internal sealed record Opened(SqliteConnection Connection, SqliteCommand Upsert, SqliteCommand DeleteOne, SqliteCommand DeleteAll);

/// <summary>
/// Opens the preferences file and proves it usable before the app relies on it: a SQLite database that
/// passes a quick check and whose prefs table has the columns and key every statement needs.
/// </summary>
internal static class PrefsFile
{
    private const int SqliteError = 1, SqlitePermission = 3, SqliteReadOnly = 8, SqliteIoError = 10, SqliteCorrupt = 11, SqliteCantOpen = 14,
        SqliteNotADatabase = 26;

    /// <summary>The file is not a store this app can use; its message says why.</summary>
    public sealed class DamagedException(string message, Exception? inner = null) : Exception(message, inner);

    /// <summary>Opens the store and fills <paramref name="cache"/> with its entries.</summary>
    /// <exception cref="DamagedException">The file is no usable store; nothing was changed in it.</exception>
    public static Opened Open(string fullPath, Dictionary<string, PreferenceSlot> cache)
    {
        // SQLite gives its -wal and -shm files the mode of the database file, so that one is made first.
        try
        {
            PrivatePaths.EnsureFile(fullPath);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new DamagedException("it cannot be opened: " + e.Message, e);
        }
        return Open(fullPath, cache, inMemory: false);
    }

    /// <summary>A store for this run alone, when the file cannot be used and cannot be moved aside.</summary>
    public static Opened OpenInMemory(Dictionary<string, PreferenceSlot> cache) => Open(":memory:", cache, inMemory: true);

    private static Opened Open(string fullPath, Dictionary<string, PreferenceSlot> cache, bool inMemory)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = inMemory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        var commands = new List<SqliteCommand>();
        try
        {
            connection.Open();
            Check(connection);
            Execute(connection, "PRAGMA journal_mode=WAL;");
            // FULL: the WAL is synced at every commit, so a write that returned survives a crash.
            Execute(connection, "PRAGMA synchronous=FULL;");
            if (!inMemory)
            {
                PrivatePaths.CloseUp(fullPath + "-wal");
                PrivatePaths.CloseUp(fullPath + "-shm");
            }
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value TEXT NOT NULL);");
            var opened = new Opened(connection,
                Prepare(connection, commands, "INSERT INTO prefs(key, type, value) VALUES ($key, $type, $value) "
                    + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;", "$key", "$type", "$value"),
                Prepare(connection, commands, "DELETE FROM prefs WHERE key = $key;", "$key"),
                Prepare(connection, commands, "DELETE FROM prefs;"));
            Load(connection, cache);
            return opened;
        }
        // Besides damaged content: a companion file that is a folder or may not be opened, or a file only readable.
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteNotADatabase
                                            or SqlitePermission or SqliteReadOnly or SqliteIoError or SqliteCantOpen)
        {
            Close(connection, commands);
            throw new DamagedException(e.Message, e);
        }
        catch
        {
            Close(connection, commands);
            throw;
        }
    }

    /// <summary>Reads only, so a file found damaged is set aside as it was; random bytes fail here with "file is not a database".</summary>
    private static void Check(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var verdict = check.ExecuteScalar() as string;
        if (verdict != "ok") throw new DamagedException("quick_check: " + verdict);
        check.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%';";
        var tables = (long)check.ExecuteScalar()!;
        check.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs';";
        var prefs = (long)check.ExecuteScalar()! > 0;
        if (tables > 0 && !prefs) throw new DamagedException("a database of another kind: it has no prefs table");
        if (prefs) CheckColumns(connection);
    }

    private static void CheckColumns(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid;";
        var columns = new List<string>();
        using (var reader = info.ExecuteReader())
            while (reader.Read()) columns.Add(reader.GetString(0) + (reader.GetInt64(1) == 1 ? "*" : ""));
        if (!columns.Order(StringComparer.Ordinal).SequenceEqual(["key*", "type", "value"]))
            throw new DamagedException($"the prefs table has the columns ({string.Join(", ", columns)}), not (key*, type, value)");
    }

    private static void Load(SqliteConnection connection, Dictionary<string, PreferenceSlot> cache)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM prefs WHERE key IS NOT NULL AND type IS NOT NULL AND value IS NOT NULL;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (PreferenceSlot.TryParse(reader.GetInt64(1), reader.GetString(2), out var slot))
                cache[reader.GetString(0)] = slot;
        }
    }

    private static SqliteCommand Prepare(SqliteConnection connection, List<SqliteCommand> made, string sql, params string[] parameterNames)
    {
        var command = connection.CreateCommand();
        made.Add(command);
        command.CommandText = sql;
        foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter(name, null));
        // Compiling now finds a table that cannot take these statements before the first write would.
        command.Prepare();
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Close(SqliteConnection connection, List<SqliteCommand> commands)
    {
        foreach (var command in commands) command.Dispose();
        connection.Dispose();
    }
}
