/*
 * Keeps typed settings in a SQLite table and answers reads from a dictionary loaded when the store
 * opens. The constructor opens the file through PrefsFile; a store found unusable is set aside and
 * opening is tried once more, with an in-memory database as the last resort. Single writes run a
 * prepared statement and then change the dictionary, while WriteTogether runs its collected steps
 * in one transaction and mirrors them after the commit. One lock covers the dictionary, the shared
 * commands and the disposed flag.
 */
using Microsoft.Data.Sqlite;

namespace Selvaren.Platform;

/// <summary>
/// Preferences kept in one SQLite file. Every write, or batch of writes, is one committed, synced
/// transaction before it returns; reads are served from an in-memory mirror of the file.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>
    /// Guards the commands as well as the cache: their parameters are filled and then executed in
    /// separate steps, so two unsynchronised writers could mix one's key with the other's value.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, PreferenceSlot> cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand deleteOne;
    private readonly SqliteCommand deleteAll;
    private bool disposed;

    /// <param name="damaged">Where a store that cannot be used is set aside; by default a rule that only moves it.</param>
    public SqlitePreferences(string filePath, DamagedFiles? damaged = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var fullPath = System.IO.Path.GetFullPath(filePath);
        var folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) PrivatePaths.Folder(folder);
        FilePath = fullPath;
        damaged ??= new DamagedFiles();
        if (!TryOpen(fullPath, out var store, out var why))
        {
            // A null copy skips the second attempt, leaving store null so that the in-memory
            // fallback below takes over. With a copy made, the path is tried again, and only a
            // second failure reports the file as left in place.
            var copy = damaged.SetAside(fullPath, What, why, "-wal", "-shm");
            if (copy is not null && !TryOpen(fullPath, out store, out why))
                damaged.LeaveInPlace(fullPath, What, why);
            // A store that could not be opened fresh where it belongs lives for this run only; nothing is written over it.
            store ??= PrefsFile.OpenInMemory(cache);
        }
        (connection, upsert, deleteOne, deleteAll) = store;
    }

    public string FilePath { get; }

    private const string What = "your settings";

    /// <summary>
    /// On failure why holds the reason and the cache is empty. Loading fills the cache row by row,
    /// so a failure midway could otherwise leave entries from a rejected file. Only
    /// DamagedException counts as a failed attempt; other exceptions reach the constructor's
    /// caller.
    /// </summary>
    private bool TryOpen(string fullPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Opened? store, out string why)
    {
        store = null;
        cache.Clear();
        why = UnusablePath.AsFile(fullPath, FileAccess.ReadWrite) ?? "";
        if (why.Length > 0) return false;
        try
        {
            store = PrefsFile.Open(fullPath, cache);
            return true;
        }
        catch (PrefsFile.DamagedException e)
        {
            why = e.Message;
            cache.Clear();
            return false;
        }
    }

    /// <summary>
    /// A stored value of another type counts as absent, without conversion: after SetInt("a", 5),
    /// GetFloat("a", 1f) returns 1.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
        => TryRead(key, PreferenceType.Int, out var slot) ? slot.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => TryRead(key, PreferenceType.Float, out var slot) ? slot.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => TryRead(key, PreferenceType.String, out var slot) ? slot.StringValue! : defaultValue;

    public void SetInt(string key, int value) => Write(key, PreferenceSlot.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, PreferenceSlot.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceSlot.OfString(value));
    }

    /// <summary>
    /// Ignores the type, so this can be true for a key whose typed getter still returns its
    /// default.
    /// </summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return cache.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            deleteOne.Parameters[0].Value = key;
            deleteOne.ExecuteNonQuery();
            cache.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            deleteAll.ExecuteNonQuery();
            cache.Clear();
        }
    }

    /// <summary>
    /// The callback only collects steps and runs before the lock is taken, so if it throws, nothing
    /// has been written. An empty batch returns without touching the database.
    /// </summary>
    public void WriteTogether(Action<PreferenceBatch> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var batch = new PreferenceBatch();
        writes(batch);
        if (batch.Steps.Count == 0) return;
        lock (gate)
        {
            ThrowIfDisposed();
            // Leaving this block without a commit rolls back the steps already run.
            using (var transaction = connection.BeginTransaction())
            {
                foreach (var step in batch.Steps) Run(step, transaction);
                transaction.Commit();
            }
            // Runs after the commit, so a failed batch leaves the cache matching the unchanged
            // file.
            foreach (var step in batch.Steps) Mirror(step);
        }
    }

    /// <summary>
    /// Returns a separate list built under the lock, so later writes do not alter it.
    /// </summary>
    public IReadOnlyList<PreferenceEntry> Entries()
    {
        lock (gate)
        {
            return cache
                .OrderBy(pair => pair.Key, StringComparer.Ordinal)
                .Select(pair => new PreferenceEntry(pair.Key, pair.Value.Type, pair.Value.ToText()))
                .ToList();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert.Dispose();
            deleteOne.Dispose();
            deleteAll.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>
    /// Does not check disposed: reads need only the cache, which Dispose leaves filled.
    /// </summary>
    private bool TryRead(string key, PreferenceType type, out PreferenceSlot slot)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return cache.TryGetValue(key, out slot) && slot.Type == type;
        }
    }

    private void Write(string key, PreferenceSlot slot)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            // Positions 0, 1 and 2 follow the order in which PrefsFile.Open names the parameters:
            // $key, $type, $value.
            upsert.Parameters[0].Value = key;
            upsert.Parameters[1].Value = (long)slot.Type;
            upsert.Parameters[2].Value = slot.ToText();
            upsert.ExecuteNonQuery();
            // Only after the file holds the value, so the mirror never runs ahead of the disk.
            cache[key] = slot;
        }
    }

    private void Run(PreferenceBatch.Step step, SqliteTransaction transaction)
    {
        var command = step.Kind switch
        {
            PreferenceBatch.Kind.Set => upsert,
            PreferenceBatch.Kind.Delete => deleteOne,
            _ => deleteAll,
        };
        if (step.Kind == PreferenceBatch.Kind.Set)
        {
            upsert.Parameters[0].Value = step.Key;
            upsert.Parameters[1].Value = (long)step.Slot.Type;
            upsert.Parameters[2].Value = step.Slot.ToText();
        }
        else if (step.Kind == PreferenceBatch.Kind.Delete) deleteOne.Parameters[0].Value = step.Key;
        // The provider refuses a command whose Transaction differs from the connection's active
        // one. It is reset even after a failure, because the same command object later serves
        // single writes outside a transaction.
        command.Transaction = transaction;
        try { command.ExecuteNonQuery(); }
        finally { command.Transaction = null; }
    }

    /// <summary>
    /// Must be applied in batch order: set a, delete all, set b leaves only b, as in the file.
    /// </summary>
    private void Mirror(PreferenceBatch.Step step)
    {
        switch (step.Kind)
        {
            case PreferenceBatch.Kind.Set: cache[step.Key] = step.Slot; break;
            case PreferenceBatch.Kind.Delete: cache.Remove(step.Key); break;
            default: cache.Clear(); break;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
