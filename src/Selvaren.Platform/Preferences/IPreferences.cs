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

    /// <summary>Every key, sorted by key (ordinal).</summary>
    IReadOnlyList<PreferenceEntry> Entries();
}
