namespace Selvaren.Platform;

public enum PreferenceType { Int, Float, String }

/// <summary>One stored key; <see cref="Value"/> is the value as invariant text.</summary>
public sealed record PreferenceEntry(string Key, PreferenceType Type, string Value);

/// <summary>
/// Typed key-value store. A key remembers the type it was written with; a read with another
/// type yields the reader's default exactly as if the key were missing.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Applies every write the callback adds to the batch in one transaction, in order: after a crash the
    /// store holds all of them or none. A callback that throws writes nothing.
    /// </summary>
    void WriteTogether(Action<PreferenceBatch> writes);

    /// <summary>Every key, sorted by key (ordinal).</summary>
    IReadOnlyList<PreferenceEntry> Entries();
}
