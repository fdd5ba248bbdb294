using SQLitePCL;

namespace Selvaren.Backend.Storage;

/// <summary>The SQLite library's process-wide settings, made once before the backend opens its first connection.</summary>
public static class SqliteEngine
{
    private const int ConfigMultiThread = 2, ConfigMemStatus = 9;

    // Refused once the library has started (a host that opened SQLite first): the count and the locks then stay
    // on, which only costs time.
    static SqliteEngine()
    {
        Batteries_V2.Init();
        raw.sqlite3_config(ConfigMultiThread);
        raw.sqlite3_config(ConfigMemStatus, 0);
    }

    /// <summary>
    /// SQLite's own count of the memory it holds takes one mutex on every allocation of every connection: with
    /// readers side by side it was a tenth of a light read's time, spent waiting on that lock. Nothing here reads it.
    /// </summary>
    /// <remarks>
    /// Each connection is used by one read or write at a time (the reader pool lends it, the writer owns its
    /// own), so the lock SQLite takes around every call on a connection guards nothing here either.
    /// </remarks>
    public static void EnsureConfigured()
    {
        // The static constructor above runs once, before the first call.
    }
}
