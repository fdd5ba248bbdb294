namespace Selvaren.Platform;

/// <summary>
/// Writes collected for <see cref="IPreferences.WriteTogether"/>: nothing reaches the store until the
/// whole batch commits, so a crash keeps all of them or none.
/// </summary>
public sealed class PreferenceBatch
{
    internal enum Kind { Set, Delete, DeleteAll }

    internal readonly record struct Step(Kind Kind, string Key, PreferenceSlot Slot);

    private readonly List<Step> steps = [];

    internal IReadOnlyList<Step> Steps => steps;

    public PreferenceBatch SetInt(string key, int value) => Add(Kind.Set, key, PreferenceSlot.OfInt(value));

    public PreferenceBatch SetFloat(string key, float value) => Add(Kind.Set, key, PreferenceSlot.OfFloat(value));

    public PreferenceBatch SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Add(Kind.Set, key, PreferenceSlot.OfString(value));
    }

    public PreferenceBatch DeleteKey(string key) => Add(Kind.Delete, key, default);

    public PreferenceBatch DeleteAll()
    {
        steps.Add(new Step(Kind.DeleteAll, "", default));
        return this;
    }

    private PreferenceBatch Add(Kind kind, string key, PreferenceSlot slot)
    {
        ArgumentNullException.ThrowIfNull(key);
        steps.Add(new Step(kind, key, slot));
        return this;
    }
}
